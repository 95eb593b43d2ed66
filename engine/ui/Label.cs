using System.Numerics;

namespace Engine;

/// <summary>
/// Text in a rectangle, in a shipped TrueType font. Sizes are canvas units per em. Lines break at line feeds
/// and, with word wrapping, at the rectangle's width. With auto-sizing the label takes the largest size
/// between <see cref="FontSizeMin"/> and <see cref="FontSizeMax"/> at which the text fits the rectangle with no word
/// broken inside (<see cref="FontSizeResult"/>). Rich text: &lt;size=N&gt;, &lt;size=N%&gt;, &lt;color=#RRGGBB&gt; or a name, &lt;b&gt;.
/// Layout is measured from the font file, so it is the same with and without a window.
/// </summary>
public sealed class Label : Graphic
{
    private readonly List<StyledChar> chars = new();
    private readonly TextLayout layout = new();
    private readonly TextLayout measure = new();
    private string text = "";
    private Font? font;
    private float fontSize = 36f;
    private float fontSizeMin = 18f;
    private float fontSizeMax = 72f;
    private bool autoSize;
    private bool wrap = true;
    private bool rich = true;
    private bool parsed;
    private bool laidOut;
    private float result;
    private Vector2 laidOutFor;

    public string Text
    {
        get => text;
        set
        {
            value ??= "";
            if (value == text)
                return;
            text = value;
            parsed = laidOut = false;
        }
    }

    public Font Font
    {
        get => font ??= Font.Default;
        set { font = value; laidOut = false; }
    }

    public float FontSize
    {
        get => fontSize;
        set { fontSize = Math.Max(0f, value); laidOut = false; }
    }

    public TextAlignment Alignment { get; set; } = TextAlignment.UpperLeft;

    public bool EnableWordWrapping
    {
        get => wrap;
        set { wrap = value; laidOut = false; }
    }

    public bool RichText
    {
        get => rich;
        set { rich = value; parsed = laidOut = false; }
    }

    public bool EnableAutoSizing
    {
        get => autoSize;
        set { autoSize = value; laidOut = false; }
    }

    public float FontSizeMin
    {
        get => fontSizeMin;
        set { fontSizeMin = Math.Max(0f, value); laidOut = false; }
    }

    public float FontSizeMax
    {
        get => fontSizeMax;
        set { fontSizeMax = Math.Max(0f, value); laidOut = false; }
    }

    /// <summary>Tints the text on top of its colour; greyed-out lines swap in a grey one.</summary>
    public Material? FontMaterial { get; set; }

    /// <summary>The size the text is drawn at: <see cref="FontSize"/>, or the auto-size's choice.</summary>
    public float FontSizeResult
    {
        get
        {
            EnsureLayout();
            return result;
        }
    }

    /// <summary>The width of the widest line at the drawn size, without wrapping.</summary>
    public float PreferredWidth
    {
        get
        {
            EnsureLayout();
            measure.Build(chars, Font, result, float.PositiveInfinity, wrap: false);
            return measure.Width;
        }
    }

    /// <summary>The height of the text at the drawn size, wrapped to the rectangle's width when wrapping is on.</summary>
    public float PreferredHeight
    {
        get
        {
            EnsureLayout();
            return layout.Height;
        }
    }

    public int LineCount
    {
        get
        {
            EnsureLayout();
            return layout.Lines.Count;
        }
    }

    /// <summary>Lays the text out now (after changing the rectangle or auto-size range), so the results read current.</summary>
    public void ForceLayoutUpdate()
    {
        laidOut = false;
        EnsureLayout();
    }

    internal override void SetLayoutDirty() => laidOut = false;

    /// <summary>The placed characters in the rectangle's local space: pen position on the baseline, y up.</summary>
    internal IEnumerable<(PlacedGlyph Glyph, Vector2 Pen)> PlacedGlyphs()
    {
        EnsureLayout();
        var rect = RectTransform.Rect;
        var column = (int)Alignment % 3;
        var row = (int)Alignment / 3;
        var top = row switch
        {
            0 => rect.YMax,
            1 => rect.Center.Y + layout.Height / 2f,
            _ => rect.YMin + layout.Height,
        };
        foreach (var g in layout.Glyphs)
        {
            var width = layout.Lines[g.Line].Width;
            var left = column switch
            {
                0 => rect.XMin,
                1 => rect.Center.X - width / 2f,
                _ => rect.XMax - width,
            };
            yield return (g, new Vector2(left + g.X, top - g.Baseline));
        }
    }

    internal override void Fill(UiMesh mesh)
    {
        var tint = TintColor * (FontMaterial?.Color ?? Color.White) * (Material?.Color ?? Color.White);
        var regular = Font;
        var boldFace = regular.Bold;
        foreach (var (g, pen) in PlacedGlyphs())
        {
            if (g.Codepoint is ' ' or '\t' or '\u00A0')
                continue;
            var face = g.Bold && boldFace is not null ? boldFace : regular;
            var atlas = face.Atlas(g.Size * face.Span * mesh.PixelsPerUnit);
            if (!atlas.TryGlyph(g.Codepoint, out var source, out var offset))
                continue;
            var unit = atlas.EmPerPixel * g.Size;
            var ascender = pen.Y + face.Ascent * g.Size;
            var quad = new Rect(pen.X + offset.X * unit, ascender - (offset.Y + source.W) * unit, source.Z * unit, source.W * unit);
            var texture = new Vector2(atlas.Texture.Width, atlas.Texture.Height);
            var uvTopLeft = new Vector2(source.X, source.Y) / texture;
            var uvBottomRight = new Vector2(source.X + source.Z, source.Y + source.W) / texture;
            // A colour tag sets the colour; the label's own alpha still fades it.
            var color = (g.Color is { } tagged ? tagged with { A = tagged.A * Color.A } : Color) * tint;
            mesh.SetTexture(atlas);
            mesh.Rect(quad, uvTopLeft, uvBottomRight, color);
            // Faces without a bold file are thickened by a second pass a hair to the right.
            if (g.Bold && boldFace is null)
                mesh.Rect(quad with { X = quad.X + g.Size * 0.04f }, uvTopLeft, uvBottomRight, color);
        }
    }

    private void EnsureLayout()
    {
        if (!parsed)
        {
            Engine.RichText.Parse(text, rich, chars);
            parsed = true;
            laidOut = false;
        }
        var size = Transform is RectTransform rt ? rt.Rect.Size : Vector2.Zero;
        if (laidOut && size == laidOutFor)
            return;
        laidOutFor = size;
        laidOut = true;
        var fontFace = Font;
        if (!autoSize)
        {
            result = fontSize;
            layout.Build(chars, fontFace, result, size.X, wrap);
            return;
        }
        // The largest size, in steps of 0.01, at which the text fits without breaking a word inside; the minimum
        // when even that does not. A long word (German compounds) shrinks the text rather than losing its end to the next line.
        var low = Hundredths(MathF.Min(fontSizeMin, fontSizeMax), up: true);
        var high = Hundredths(MathF.Max(fontSizeMin, fontSizeMax), up: false);
        var best = low;
        while (low <= high)
        {
            var mid = low + (high - low) / 2;
            layout.Build(chars, fontFace, mid / 100f, size.X, wrap);
            if (layout.Fits(size) && !layout.SplitAWord)
            {
                best = mid;
                low = mid + 1;
            }
            else
            {
                high = mid - 1;
            }
        }
        result = best / 100f;
        layout.Build(chars, fontFace, result, size.X, wrap);
    }

    /// <summary>A size in whole hundredths; float error (36.6 × 100 = 3659.9998) must not push the ends of the range a step inward.</summary>
    private static int Hundredths(float size, bool up)
    {
        var steps = size * 100f;
        var nearest = MathF.Round(steps);
        if (MathF.Abs(steps - nearest) < 1e-2f)
            return (int)nearest;
        return (int)(up ? MathF.Ceiling(steps) : MathF.Floor(steps));
    }
}
