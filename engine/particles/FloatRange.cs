/*
 * Holds a pair of bounds that is read from JSON or made from a plain number, and sampled with the
 * caller's random generator.
 */
using System.Text.Json;

namespace Engine;

/// <summary>A value picked at random between two bounds (equal bounds: a constant). Scene files write 2 or [1, 3].</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public FloatRange(float value)
        : this(value, value)
    {
    }

    public static implicit operator FloatRange(float value) => new(value);

    /// <summary>
    /// NextSingle gives 0 up to but not including 1, so [1, 3] with a draw of 0.5 yields 2; equal
    /// bounds return without using up a draw.
    /// </summary>
    public float Sample(Random random) => Min == Max ? Min : Min + (Max - Min) * random.NextSingle();

    internal static object Read(JsonElement json)
    {
        if (json.ValueKind == JsonValueKind.Number)
            return new FloatRange(json.GetSingle());
        if (json.ValueKind == JsonValueKind.Array && json.GetArrayLength() == 2 && json[0].ValueKind == JsonValueKind.Number && json[1].ValueKind == JsonValueKind.Number)
            return new FloatRange(json[0].GetSingle(), json[1].GetSingle());
        throw new FormatException("a range is a number or [min, max]");
    }

    public override string ToString() => Min == Max ? Min.ToString(System.Globalization.CultureInfo.InvariantCulture) : $"[{Min}, {Max}]";
}
