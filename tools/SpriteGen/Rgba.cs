namespace SpriteGen;

/// <summary>A colour with straight alpha, channels 0 to 1.</summary>
internal readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static readonly Rgba White = new(1, 1, 1);

    public static Rgba Bytes(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f);

    public static Rgba Grey(float v, float a = 1f) => new(v, v, v, a);
}
