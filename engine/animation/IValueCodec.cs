using System.Numerics;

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

internal readonly struct Vector2Codec : IValueCodec<Vector2>
{
    public static int Width => 2;

    public static void Split(Vector2 value, Span<float> parts)
    {
        parts[0] = value.X;
        parts[1] = value.Y;
    }

    public static Vector2 Join(Vector2 c, ReadOnlySpan<float> p, int mask) =>
        new((mask & 1) != 0 ? p[0] : c.X, (mask & 2) != 0 ? p[1] : c.Y);
}

internal readonly struct Vector3Codec : IValueCodec<Vector3>
{
    public static int Width => 3;

    public static void Split(Vector3 value, Span<float> parts)
    {
        parts[0] = value.X;
        parts[1] = value.Y;
        parts[2] = value.Z;
    }

    public static Vector3 Join(Vector3 c, ReadOnlySpan<float> p, int mask) =>
        new((mask & 1) != 0 ? p[0] : c.X, (mask & 2) != 0 ? p[1] : c.Y, (mask & 4) != 0 ? p[2] : c.Z);
}

internal readonly struct Vector4Codec : IValueCodec<Vector4>
{
    public static int Width => 4;

    public static void Split(Vector4 value, Span<float> parts)
    {
        parts[0] = value.X;
        parts[1] = value.Y;
        parts[2] = value.Z;
        parts[3] = value.W;
    }

    public static Vector4 Join(Vector4 c, ReadOnlySpan<float> p, int mask) =>
        new((mask & 1) != 0 ? p[0] : c.X, (mask & 2) != 0 ? p[1] : c.Y, (mask & 4) != 0 ? p[2] : c.Z, (mask & 8) != 0 ? p[3] : c.W);
}

internal readonly struct ColorCodec : IValueCodec<Color>
{
    public static int Width => 4;

    public static void Split(Color value, Span<float> parts)
    {
        parts[0] = value.R;
        parts[1] = value.G;
        parts[2] = value.B;
        parts[3] = value.A;
    }

    public static Color Join(Color c, ReadOnlySpan<float> p, int mask) =>
        new((mask & 1) != 0 ? p[0] : c.R, (mask & 2) != 0 ? p[1] : c.G, (mask & 4) != 0 ? p[2] : c.B, (mask & 8) != 0 ? p[3] : c.A);
}
