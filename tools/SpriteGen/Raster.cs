namespace SpriteGen;

/// <summary>
/// An image painted shape by shape, y down from the top-left. Edges are antialiased from signed distances
/// (pixels, negative inside) or by 4x4 samples; only arithmetic and square roots are used, so the output is
/// the same on every machine.
/// </summary>
internal sealed class Raster
{
    private readonly float[] pixels;

    public Raster(int width, int height)
    {
        Width = width;
        Height = height;
        pixels = new float[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Paints a shape given by its signed distance (pixels) at each pixel centre.</summary>
    public void Shape(Func<float, float, float> distance, Rgba color)
    {
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
                Blend(x, y, color, Math.Clamp(0.5f - distance(x + 0.5f, y + 0.5f), 0f, 1f));
    }

    /// <summary>Paints where <paramref name="inside"/> holds, from 16 samples per pixel.</summary>
    public void Sampled(Func<float, float, bool> inside, Rgba color)
    {
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var hits = 0;
                for (var sy = 0; sy < 4; sy++)
                    for (var sx = 0; sx < 4; sx++)
                        if (inside(x + (sx + 0.5f) / 4f, y + (sy + 0.5f) / 4f))
                            hits++;
                Blend(x, y, color, hits / 16f);
            }
        }
    }

    /// <summary>Paints with a coverage (0 to 1) computed per pixel centre.</summary>
    public void Coverage(Func<float, float, float> coverage, Rgba color)
    {
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
                Blend(x, y, color, Math.Clamp(coverage(x + 0.5f, y + 0.5f), 0f, 1f));
    }

    public void Fill(float x0, float y0, float x1, float y1, Rgba color) =>
        Sampled((x, y) => x >= x0 && x < x1 && y >= y0 && y < y1, color);

    public byte[] ToRgba8()
    {
        var bytes = new byte[pixels.Length];
        for (var i = 0; i < pixels.Length; i++)
            bytes[i] = (byte)Math.Clamp((int)MathF.Round(pixels[i] * 255f), 0, 255);
        return bytes;
    }

    private void Blend(int x, int y, Rgba color, float coverage)
    {
        var a = color.A * coverage;
        if (a <= 0f)
            return;
        var i = (y * Width + x) * 4;
        var below = pixels[i + 3];
        var outA = a + below * (1f - a);
        pixels[i] = (color.R * a + pixels[i] * below * (1f - a)) / outA;
        pixels[i + 1] = (color.G * a + pixels[i + 1] * below * (1f - a)) / outA;
        pixels[i + 2] = (color.B * a + pixels[i + 2] * below * (1f - a)) / outA;
        pixels[i + 3] = outA;
    }
}
