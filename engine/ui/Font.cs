namespace Engine;

/// <summary>
/// A shipped TrueType font. Its metrics are read from the file, so text measures the same with and without a
/// window; glyph atlases are rasterised on first draw at a few sizes. A bold face is the file named
/// NAME-Bold beside it. Scene files: {"asset": "fonts/DejaVuSans"} loads content/fonts/DejaVuSans.ttf.
/// </summary>
public sealed class Font
{
    public const string DefaultPath = "fonts/DejaVuSans";

    private static readonly HashSet<Font> rasterised = new();
    private readonly object gate = new();
    private readonly Dictionary<int, FontAtlas> atlases = new();
    private Font? bold;
    private bool boldLooked;

    private Font(string assetPath, TrueTypeFont metrics)
    {
        AssetPath = assetPath;
        Metrics = metrics;
        Name = Path.GetFileNameWithoutExtension(metrics.File);
    }

    public string Name { get; }

    public string AssetPath { get; }

    /// <summary>The font every label uses unless it names another.</summary>
    public static Font Default => Assets.Load<Font>(DefaultPath);

    internal TrueTypeFont Metrics { get; }

    /// <summary>The bold face, or null when the font ships none (bold text then draws in the regular face).</summary>
    internal Font? Bold
    {
        get
        {
            lock (gate)
            {
                if (!boldLooked)
                {
                    boldLooked = true;
                    var path = AssetPath + "-Bold";
                    if (Resources.FullPath(path + ".ttf") is not null)
                        bold = Assets.Load<Font>(path);
                }
                return bold;
            }
        }
    }

    /// <summary>Line height of one em, as a fraction of the em.</summary>
    internal float LineHeight => (Metrics.Ascender - Metrics.Descender + Metrics.LineGap) / (float)Metrics.UnitsPerEm;

    internal float Ascent => Metrics.Ascender / (float)Metrics.UnitsPerEm;

    /// <summary>Descender to ascender, as a fraction of the em: what raylib calls the font's size.</summary>
    internal float Span => (Metrics.Ascender - Metrics.Descender) / (float)Metrics.UnitsPerEm;

    public bool HasCharacter(int codepoint) => Metrics.HasGlyph(codepoint);

    /// <summary>Advance of a character at a size of one em.</summary>
    internal float Advance(int codepoint) => Metrics.Advance(codepoint) / (float)Metrics.UnitsPerEm;

    /// <summary>The atlas sharp enough for glyphs <paramref name="pixelHeight"/> pixels tall (main thread, window only).</summary>
    internal FontAtlas Atlas(float pixelHeight)
    {
        var size = pixelHeight <= 24f ? 24 : pixelHeight <= 48f ? 48 : 96;
        if (!atlases.TryGetValue(size, out var atlas))
        {
            atlas = new FontAtlas(Metrics, size);
            atlases[size] = atlas;
            rasterised.Add(this);
        }
        return atlas;
    }

    /// <summary>Frees every font's atlases; the window's graphics context is about to go.</summary>
    internal static void UnloadAllAtlases()
    {
        foreach (var font in rasterised)
        {
            foreach (var atlas in font.atlases.Values)
                atlas.Unload();
            font.atlases.Clear();
        }
        rasterised.Clear();
    }

    internal static Font Load(string path)
    {
        var file = Resources.FullPath(path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) ? path : path + ".ttf")
                   ?? throw new AssetException($"font '{path}' not found under {AppPaths.ContentRoot}");
        var assetPath = path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) ? path[..^4] : path;
        return new Font(assetPath, TrueTypeFont.Read(file));
    }

    public override string ToString() => Name;
}
