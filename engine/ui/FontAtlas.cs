using System.Numerics;
using Raylib_cs;

namespace Engine;

/// <summary>
/// One font rasterised at one size by raylib, with each glyph's box. Raylib sizes a font by the height from
/// descender to ascender, and places each glyph's box from the top of that span; positions along the line
/// come from our own metrics, so only the glyph shapes come from here. Main thread, with a window.
/// </summary>
internal sealed unsafe class FontAtlas
{
    private readonly Dictionary<int, int> index = new();
    private Raylib_cs.Font font;

    public FontAtlas(TrueTypeFont metrics, int pixelHeight)
    {
        var codepoints = FontCharset.Codepoints;
        font = Raylib.LoadFontEx(metrics.File, pixelHeight, codepoints, codepoints.Length);
        if (font.Texture.Id == 0 || font.GlyphCount == 0)
            throw new AssetException($"font {metrics.File} could not be rasterised at {pixelHeight} px");
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        for (var i = 0; i < font.GlyphCount; i++)
            index[font.Glyphs[i].Value] = i;
        BaseSize = font.BaseSize;
        // Canvas units per atlas pixel at one em: the atlas spans ascender to descender in BaseSize pixels.
        EmPerPixel = (metrics.Ascender - metrics.Descender) / (float)metrics.UnitsPerEm / BaseSize;
    }

    public int BaseSize { get; }

    /// <summary>Ems per atlas pixel: multiply by the font size for canvas units per atlas pixel.</summary>
    public float EmPerPixel { get; }

    public Texture2D Texture => font.Texture;

    /// <summary>The glyph's box in the atlas and its offset from the pen and the ascender line, in atlas pixels; padding included.</summary>
    public bool TryGlyph(int codepoint, out Vector4 source, out Vector2 offset)
    {
        if (!index.TryGetValue(codepoint, out var i) && !index.TryGetValue('?', out i))
        {
            source = default;
            offset = default;
            return false;
        }
        var pad = font.GlyphPadding;
        var rec = font.Recs[i];
        var glyph = font.Glyphs[i];
        source = new Vector4(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
        offset = new Vector2(glyph.OffsetX - pad, glyph.OffsetY - pad);
        return true;
    }

    public void Unload()
    {
        if (font.Texture.Id != 0 && Screen.HasGraphics)
            Raylib.UnloadFont(font);
        font = default;
    }
}
