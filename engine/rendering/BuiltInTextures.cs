/*
 * Paints small RGBA images pixel by pixel and hands them to Texture.FromPixels. Make picks the
 * painter by the name after the prefix and throws for an unknown one.
 */
namespace Engine;

/// <summary>Textures generated in code, reached as "textures/builtin/NAME": White, Checker (4 x 4 squares, repeating), Particle (a soft round spot).</summary>
internal static class BuiltInTextures
{
    public const string Prefix = "textures/builtin/";

    public static Texture Make(string path)
    {
        // The path must already start with the prefix, since it is cut by length without a check;
        // the names are case-sensitive.
        var name = path[Prefix.Length..];
        return name switch
        {
            "White" => Solid(name, 255, 255, 255),
            "Checker" => Checker(),
            "Particle" => Particle(),
            _ => throw new AssetException($"no built-in texture '{path}' (White, Checker, Particle)"),
        };
    }

    private static Texture Solid(string name, byte r, byte g, byte b)
    {
        // 4 x 4 pixels of four bytes each.
        var pixels = new byte[4 * 4 * 4];
        for (var i = 0; i < pixels.Length; i += 4)
            (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (r, g, b, 255);
        return Texture.FromPixels(name, 4, 4, pixels);
    }

    private static Texture Checker()
    {
        const int size = 64, square = 16;
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Pixel (20, 5) is in square (1, 0), an odd sum, so it is grey 190; (20, 20) is in
                // (1, 1) and white.
                var light = ((x / square) + (y / square)) % 2 == 0;
                var v = (byte)(light ? 255 : 190);
                var i = (y * size + x) * 4;
                (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (v, v, v, 255);
            }
        }
        var texture = Texture.FromPixels("Checker", size, size, pixels);
        // With an even four squares per side, the pattern continues unbroken across the edge when
        // repeated.
        texture.Repeat = true;
        texture.Smooth = false;
        return texture;
    }

    /// <summary>White with alpha falling smoothly from the centre to the edge.</summary>
    private static Texture Particle()
    {
        const int size = 64;
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Maps pixel centres to -1..1; the half-pixel shift keeps the spot symmetric, with
                // the outermost centres at about -0.984 and 0.984.
                var dx = (x + 0.5f) / size * 2f - 1f;
                var dy = (y + 0.5f) / size * 2f - 1f;
                // Corners lie beyond distance 1; without the cap the power below would get a
                // negative base and return NaN.
                var r = MathF.Min(1f, MathF.Sqrt(dx * dx + dy * dy));
                // Halfway out, 0.5 to the power 1.5 is about 0.354, stored as alpha 90. Only alpha
                // varies, so the colour stays white up to the edge.
                var a = MathF.Pow(1f - r, 1.5f);
                var i = (y * size + x) * 4;
                (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (255, 255, 255, (byte)(a * 255));
            }
        }
        return Texture.FromPixels("Particle", size, size, pixels);
    }
}
