using System.Globalization;
using System.Text;

namespace Engine;

/// <summary>A character with its style; its size is Absolute + Relative × the label's size, so auto-sizing need not parse again.</summary>
internal readonly record struct StyledChar(int Codepoint, float Absolute, float Relative, Color? Color, bool Bold)
{
    public float SizeAt(float baseSize) => Absolute + Relative * baseSize;
}

/// <summary>
/// The rich-text subset labels understand: &lt;size=N&gt; (canvas units) or &lt;size=N%&gt;, &lt;color=#RRGGBB[AA]&gt; or a
/// colour name, and &lt;b&gt;, each closed by its end tag. A tag it does not know, or cannot read, shows as text.
/// </summary>
internal static class RichText
{
    private static readonly Dictionary<string, Color> names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["black"] = Color.Black,
        ["white"] = Color.White,
        ["red"] = Color.Red,
        ["green"] = Color.Green,
        ["blue"] = Color.Blue,
        ["yellow"] = Color.Yellow,
        ["grey"] = Color.Gray,
        ["gray"] = Color.Gray,
        ["orange"] = new(1f, 0.5f, 0f),
        ["purple"] = new(0.63f, 0.13f, 0.94f),
    };

    public static void Parse(string text, bool rich, List<StyledChar> output)
    {
        output.Clear();
        var sizes = new List<(float Absolute, float Relative)> { (0f, 1f) };
        var colors = new List<Color?> { null };
        var bold = 0;
        var i = 0;
        while (i < text.Length)
        {
            if (rich && text[i] == '<')
            {
                var close = text.IndexOf('>', i + 1);
                if (close > i && ApplyTag(text.AsSpan(i + 1, close - i - 1), sizes, colors, ref bold))
                {
                    i = close + 1;
                    continue;
                }
            }
            Rune.DecodeFromUtf16(text.AsSpan(i), out var rune, out var used);
            if (rune.Value == '\r')
            {
                // Texts written on Windows end lines with CR LF; the LF alone breaks the line.
                i += used;
                continue;
            }
            var (absolute, relative) = sizes[^1];
            output.Add(new StyledChar(Drawable(rune.Value), absolute, relative, colors[^1], bold > 0));
            i += Math.Max(1, used);
        }
    }

    /// <summary>Characters the atlases lack are measured and drawn as '?', so layout matches what shows.</summary>
    private static int Drawable(int codepoint) => codepoint switch
    {
        '\n' => '\n',
        '\t' => ' ',
        _ => FontCharset.Contains(codepoint) ? codepoint : '?',
    };

    private static bool ApplyTag(ReadOnlySpan<char> tag, List<(float, float)> sizes, List<Color?> colors, ref int bold)
    {
        switch (tag)
        {
            case "b":
                bold++;
                return true;
            case "/b":
                bold = Math.Max(0, bold - 1);
                return true;
            case "/size":
                if (sizes.Count > 1)
                    sizes.RemoveAt(sizes.Count - 1);
                return true;
            case "/color":
                if (colors.Count > 1)
                    colors.RemoveAt(colors.Count - 1);
                return true;
        }
        if (tag.StartsWith("size="))
        {
            var value = Unquote(tag[5..]);
            var percent = value.EndsWith("%");
            if (percent)
                value = value[..^1];
            if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var number) || !float.IsFinite(number) || number < 0f)
                return false;
            var (absolute, relative) = sizes[^1];
            sizes.Add(percent ? (absolute * number / 100f, relative * number / 100f) : (number, 0f));
            return true;
        }
        if (tag.StartsWith("color="))
        {
            var value = Unquote(tag[6..]).ToString();
            Color color;
            if (value.StartsWith('#'))
            {
                try
                {
                    color = Color.Parse(value.Length == 4 ? $"#{value[1]}{value[1]}{value[2]}{value[2]}{value[3]}{value[3]}" : value);
                }
                catch (FormatException)
                {
                    return false;
                }
            }
            else if (!names.TryGetValue(value, out color))
            {
                return false;
            }
            colors.Add(color);
            return true;
        }
        return false;
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> value) =>
        value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0] ? value[1..^1] : value;
}
