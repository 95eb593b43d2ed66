using System.Numerics;

namespace Engine;

/// <summary>A character placed on its line: X from the line's start, Baseline down from the block's top.</summary>
internal readonly record struct PlacedGlyph(int Codepoint, float X, float Baseline, float Size, Color? Color, bool Bold, int Line);

/// <summary>
/// Lays styled characters out in lines: breaks at line feeds and, when wrapping, at the last space before the
/// line would overflow (inside a word when the word alone is too wide). Advances and line heights come from
/// the font's own metrics, so the result is the same with or without a window. Units are canvas units.
/// </summary>
internal sealed class TextLayout
{
    private readonly List<(int Start, int End)> ranges = new();

    public List<PlacedGlyph> Glyphs { get; } = new();

    /// <summary>Each line's width (trailing spaces not counted), top (down from the block's top) and height.</summary>
    public List<(float Width, float Top, float Height)> Lines { get; } = new();

    public float Width { get; private set; }

    /// <summary>A word alone was too wide for a line and was broken inside.</summary>
    public bool SplitAWord { get; private set; }

    public float Height { get; private set; }

    public void Build(List<StyledChar> chars, Font font, float baseSize, float maxWidth, bool wrap)
    {
        Glyphs.Clear();
        Lines.Clear();
        ranges.Clear();
        SplitAWord = false;
        var bold = font.Bold ?? font;

        float Advance(int i)
        {
            var c = chars[i];
            return (c.Bold ? bold : font).Advance(c.Codepoint) * c.SizeAt(baseSize);
        }

        var start = 0;
        var x = 0f;
        var lastSpace = -1;
        for (var i = 0; i < chars.Count; i++)
        {
            var cp = chars[i].Codepoint;
            if (cp == '\n')
            {
                ranges.Add((start, i));
                start = i + 1;
                x = 0f;
                lastSpace = -1;
                continue;
            }
            var advance = Advance(i);
            if (wrap && cp != ' ' && i > start && x + advance > maxWidth + 1e-3f)
            {
                if (lastSpace >= start)
                {
                    ranges.Add((start, lastSpace));
                    start = lastSpace + 1;
                    x = 0f;
                    for (var k = start; k < i; k++)
                        x += Advance(k);
                }
                else
                {
                    ranges.Add((start, i));
                    start = i;
                    x = 0f;
                    SplitAWord = true;
                }
                lastSpace = -1;
            }
            if (cp == ' ')
                lastSpace = i;
            x += advance;
        }
        ranges.Add((start, chars.Count));

        var top = 0f;
        var widest = 0f;
        for (var line = 0; line < ranges.Count; line++)
        {
            var (from, to) = ranges[line];
            var height = 0f;
            var ascent = 0f;
            for (var i = from; i < to; i++)
            {
                var size = chars[i].SizeAt(baseSize);
                height = MathF.Max(height, size * font.LineHeight);
                ascent = MathF.Max(ascent, size * font.Ascent);
            }
            if (from == to)
            {
                // An empty line is as tall as a line of the text's base size.
                var size = from < chars.Count ? chars[from].SizeAt(baseSize) : from > 0 ? chars[from - 1].SizeAt(baseSize) : baseSize;
                height = size * font.LineHeight;
                ascent = size * font.Ascent;
            }
            var pen = 0f;
            var width = 0f;
            for (var i = from; i < to; i++)
            {
                var c = chars[i];
                Glyphs.Add(new PlacedGlyph(c.Codepoint, pen, top + ascent, c.SizeAt(baseSize), c.Color, c.Bold, line));
                pen += Advance(i);
                if (c.Codepoint != ' ')
                    width = pen;
            }
            Lines.Add((width, top, height));
            widest = MathF.Max(widest, width);
            top += height;
        }
        Width = widest;
        Height = top;
    }

    /// <summary>Whether the block fits a rectangle of this size.</summary>
    public bool Fits(Vector2 size) => Width <= size.X + 1e-3f && Height <= size.Y + 1e-3f;
}
