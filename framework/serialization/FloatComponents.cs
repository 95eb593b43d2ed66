using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Framework.Data.Serialization;

/// <summary>
/// The one core of the vector and rotation serializers: a value of <typeparamref name="T"/> is its float
/// components in field order (x, y, z, w) as one float array.
/// </summary>
internal static class FloatComponents<T>
    where T : unmanaged
{
    public static readonly int Count = Unsafe.SizeOf<T>() / sizeof(float);

    /// <summary>The payload's fixed size in the binary format.</summary>
    public static readonly int Size = Count * sizeof(float);

    public static void Write(ISerializationContext context, T value) =>
        context.WriteFloatArray(MemoryMarshal.Cast<T, float>(new ReadOnlySpan<T>(in value)).ToArray());

    /// <summary>Needs at least <see cref="Count"/> components; extra ones (an XML text can hold more) are ignored.</summary>
    public static T Read(ISerializationContext context)
    {
        var components = context.ReadFloatArray(Count);
        if (components.Length < Count)
            throw new InvalidDataException("Expected " + Count + " components, the data holds " + components.Length + ".");
        return MemoryMarshal.Cast<float, T>(components.AsSpan(0, Count))[0];
    }
}
