using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>Splits a value into float parts for curves and joins the driven parts back into it.</summary>
internal interface IValueCodec<T>
{
    static abstract int Width { get; }

    static abstract void Split(T value, Span<float> parts);

    /// <summary><paramref name="current"/> with the parts whose bit is set in <paramref name="mask"/> replaced.</summary>
    static abstract T Join(T current, ReadOnlySpan<float> parts, int mask);
}

internal readonly struct FloatCodec : IValueCodec<float>
{
    public static int Width => 1;

    public static void Split(float value, Span<float> parts) => parts[0] = value;

    public static float Join(float current, ReadOnlySpan<float> parts, int mask) => parts[0];
}

/// <summary>Whole numbers and enums take the nearest whole value of the curve.</summary>
internal readonly struct IntCodec : IValueCodec<int>
{
    public static int Width => 1;

    public static void Split(int value, Span<float> parts) => parts[0] = value;

    public static int Join(int current, ReadOnlySpan<float> parts, int mask) => (int)MathF.Round(parts[0]);
}

/// <summary>A curve at 0.5 or above is true.</summary>
internal readonly struct BoolCodec : IValueCodec<bool>
{
    public static int Width => 1;

    public static void Split(bool value, Span<float> parts) => parts[0] = value ? 1f : 0f;

    public static bool Join(bool current, ReadOnlySpan<float> parts, int mask) => parts[0] >= 0.5f;
}

/// <summary>Vectors and colours: their float fields in declaration order, each one a part driven on its own.</summary>
internal readonly struct FloatsCodec<T> : IValueCodec<T>
    where T : unmanaged
{
    public static int Width => Unsafe.SizeOf<T>() / sizeof(float);

    public static void Split(T value, Span<float> parts) => MemoryMarshal.Cast<T, float>(new ReadOnlySpan<T>(in value)).CopyTo(parts);

    public static T Join(T current, ReadOnlySpan<float> parts, int mask)
    {
        var fields = MemoryMarshal.Cast<T, float>(new Span<T>(ref current));
        for (var i = 0; i < fields.Length; i++)
            if ((mask & (1 << i)) != 0)
                fields[i] = parts[i];
        return current;
    }
}
