/*
 * Checks how a label measures, wraps, aligns and auto-sizes its text and how it reads rich text
 * tags. The tests set properties and then read results such as PreferredWidth, FontSizeResult,
 * LineCount or PlacedGlyphs. No test steps the host, so these results must be up to date whenever
 * they are read after a change. Expected widths come from the font's own advances, which are given
 * per unit of font size.
 */
using System.Numerics;

namespace Engine.Tests.UI;

public sealed class LabelTests : IDisposable
{
    private readonly UiWorld world = new();
    private readonly Canvas canvas;

    public LabelTests() => canvas = world.Canvas();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Puts a label in a centred rectangle on the shared canvas. The default font size of 36 is
    /// relied on by tests that compute expected widths and heights.
    /// </summary>
    private Label Label(string text, Vector2 size, float fontSize = 36f)
    {
        var label = UiWorld.Rect("Label", canvas, Vector2.Zero, size).SceneObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        return label;
    }

    [Fact]
    public void MeasuresWithTheFontsOwnAdvanceWidths()
    {
        // DejaVu Sans: "A" advances 1401 of its 2048 units per em.
        var label = Label("A", new Vector2(5000, 5000), fontSize: 2048f);
        // At font size 2048 one font unit equals one layout unit, so the advance can be compared
        // directly.
        Assert.Equal(1401f, label.PreferredWidth, 0.01f);
        label.Text = "AA";
        Assert.Equal(2802f, label.PreferredWidth, 0.01f);
    }

    [Fact]
    public void PreferredWidthGrowsWithTextAndSize()
    {
        var label = Label("Hi", new Vector2(100, 50));
        var widths = new List<float>();
        foreach (var text in new[] { "Hi", "Hello", "Hello world", "Hello world, again" })
        {
            label.Text = text;
            widths.Add(label.PreferredWidth);
        }
        // Equality with the sorted list shows that no width falls; the distinct count below adds
        // that no two are equal, so the growth is strict.
        Assert.Equal(widths.OrderBy(w => w), widths);
        Assert.Equal(widths.Count, widths.Distinct().Count());
        var atSize36 = label.PreferredWidth;
        label.FontSize = 72f;
        Assert.Equal(atSize36 * 2f, label.PreferredWidth, 0.01f);
    }

    [Fact]
    public void AutoSizePicksTheLargestSizeThatFits()
    {
        var label = Label("Größenänderung bei langen Zeilen, die umbrechen müssen", new Vector2(400, 120));
        label.EnableAutoSizing = true;
        label.FontSizeMin = 10;
        label.FontSizeMax = 80;
        var chosen = label.FontSizeResult;
        // A result strictly inside the range shows that the text decided the size and not one of
        // the limits.
        Assert.InRange(chosen, 10.01f, 79.99f);

        // With auto-sizing off the label measures at FontSize, so the chosen size can be checked
        // by hand: it must fit, and a size 0.01 larger must not.
        label.EnableAutoSizing = false;
        label.FontSize = chosen;
        Assert.True(label.PreferredHeight <= 120.001f, $"{label.PreferredHeight} at {chosen}");
        label.FontSize = chosen + 0.01f;
        Assert.True(label.PreferredHeight > 120f, $"{label.PreferredHeight} at {chosen + 0.01f}");
    }

    [Fact]
    public void AutoSizeShrinksAWordTooLongForTheLineRatherThanBreakingItInside()
    {
        var label = Label("3 Würfel-Verwandlungen", new Vector2(290, 120));
        label.EnableWordWrapping = true;
        label.EnableAutoSizing = true;
        label.FontSizeMin = 18;
        label.FontSizeMax = 34;
        var chosen = label.FontSizeResult;
        Assert.InRange(chosen, 18.01f, 33.99f);   // at 34 the two lines fit only with the word cut in two

        // A second label in a very large rectangle measures the long word alone. Its width against
        // the 290 units of the first label shows that the word, not the height, set the limit.
        var word = Label("Würfel-Verwandlungen", new Vector2(5000, 5000), fontSize: chosen);
        Assert.True(word.PreferredWidth <= 290.001f, $"the word is {word.PreferredWidth} wide at {chosen}");
        word.FontSize = chosen + 0.01f;
        Assert.True(word.PreferredWidth > 290f, $"{chosen} is not the largest size the word fits at");
    }

    [Fact]
    public void AutoSizeStaysWithinItsRange()
    {
        var label = Label("Ok", new Vector2(1000, 1000));
        label.EnableAutoSizing = true;
        label.FontSizeMin = 12;
        label.FontSizeMax = 40;
        // Short text in a large rectangle would fit at far more than 40, so the maximum holds.
        Assert.Equal(40f, label.FontSizeResult);
        // Here nothing in the range fits, and the minimum is returned although the text overflows.
        label.Text = string.Concat(Enumerable.Repeat("Слишком длинный текст ", 500));
        Assert.Equal(12f, label.FontSizeResult);
    }

    [Theory]
    [InlineData(12f, 36.6f, false)]
    [InlineData(10.1f, 40f, true)]
    public void AutoSizeReachesTheEndsOfARangeGivenInFractions(float min, float max, bool tooLong)
    {
        var label = Label(tooLong ? string.Concat(Enumerable.Repeat("word ", 2000)) : "Ok", new Vector2(500, 500));
        label.EnableAutoSizing = true;
        label.FontSizeMin = min;
        label.FontSizeMax = max;
        // The comparison has no tolerance: the search has to return the limit itself, such as
        // 36.6, and not a nearby size it happened to try.
        Assert.Equal(tooLong ? min : max, label.FontSizeResult);
    }

    [Fact]
    public void AutoSizeFollowsTheRectangle()
    {
        var label = Label("Привет, мир", new Vector2(600, 100));
        label.EnableAutoSizing = true;
        // A line of size 200 is taller than the 100 units available, so the rectangle decides the
        // size and not this maximum.
        label.FontSizeMax = 200;
        var wide = label.FontSizeResult;
        label.RectTransform.SizeDelta = new Vector2(300, 100);
        Assert.True(label.FontSizeResult < wide);
    }

    [Fact]
    public void WrapsAtSpacesWithinTheWidthAndAtLineFeeds()
    {
        var label = Label("one two three four five six seven", new Vector2(200, 500));
        Assert.True(label.LineCount > 1);
        // The rectangle is 200 wide and centred, so its right edge is at 100. A glyph ends at its
        // pen position plus advance times size; spaces at a line's end may hang over.
        foreach (var (glyph, pen) in label.PlacedGlyphs())
            Assert.True(pen.X + label.Font.Advance(glyph.Codepoint) * glyph.Size <= 100.01f || glyph.Codepoint == ' ');
        label.EnableWordWrapping = false;
        Assert.Equal(1, label.LineCount);
        label.Text = "first\nsecond\n\nfourth";
        // The empty line between the two line feeds counts, which gives four.
        Assert.Equal(4, label.LineCount);
        label.Text = "first\r\nsecond";
        // A carriage return with a line feed is one break. The carriage return must not become a
        // glyph either, or it would show as the question mark used for missing characters.
        Assert.Equal(2, label.LineCount);
        Assert.DoesNotContain(label.PlacedGlyphs(), g => g.Glyph.Codepoint == '?');
    }

    [Theory]
    [InlineData(TextAlignment.UpperLeft, -200f, 100f)]
    [InlineData(TextAlignment.MiddleCenter, 0f, 0f)]
    [InlineData(TextAlignment.LowerRight, 200f, -100f)]
    public void AlignmentPlacesTheTextBlockInItsRectangle(TextAlignment alignment, float x, float y)
    {
        var label = Label("Wide", new Vector2(400, 200));
        label.Alignment = alignment;
        var glyphs = label.PlacedGlyphs().ToList();
        var left = glyphs[0].Pen.X;
        var right = left + label.PreferredWidth;
        // The alignment values run row by row with three columns each: the remainder picks left,
        // centre or right, and the quotient further down picks upper, middle or lower.
        var column = (int)alignment % 3;
        var anchor = column == 0 ? left : column == 1 ? (left + right) / 2 : right;
        Assert.Equal(x, anchor, 0.01f);
        // The pen sits on the baseline, so the top of the block is one ascent above it, scaled by
        // the helper's default size of 36.
        var top = glyphs[0].Pen.Y + label.Font.Ascent * 36f;
        var bottom = top - label.PreferredHeight;
        var row = (int)alignment / 3;
        Assert.Equal(y, row == 0 ? top : row == 1 ? (top + bottom) / 2 : bottom, 0.01f);
    }

    [Fact]
    public void RichTextChangesSizeColourAndWeight()
    {
        var label = Label("<size=20>x</size>3", new Vector2(2000, 200));
        var font = label.Font;
        // The closing tag restores the label's own size, so the 3 is measured at 36 again.
        Assert.Equal(font.Advance('x') * 20 + font.Advance('3') * 36, label.PreferredWidth, 0.01f);

        label.Text = "<color=#FF0000>red</color> <color=yellow>and</color> plain";
        var glyphs = label.PlacedGlyphs().Select(g => g.Glyph).ToList();
        Assert.Equal(Color.Red, glyphs[0].Color);
        // Tags take up no glyphs but spaces do: "red" is 0 to 2, the space is 3, and "and" starts
        // at 4.
        Assert.Equal(Color.Yellow, glyphs[4].Color);
        // A null colour marks a glyph that no colour tag covers.
        Assert.Null(glyphs[^1].Color);

        label.Text = "Hello";
        var regular = label.PreferredWidth;
        label.Text = "<b>Hello</b>";
        // Bold text is measured with wider advances, so the weight affects layout and not just
        // drawing.
        Assert.True(label.PreferredWidth > regular);
        Assert.All(label.PlacedGlyphs(), g => Assert.True(g.Glyph.Bold));
    }

    [Fact]
    public void UnknownTagsAndPlainModeShowTheTagsAsText()
    {
        var label = Label("<i>a</i>", new Vector2(2000, 200));
        // Three characters of opening tag, the letter and four of closing tag make eight, so
        // nothing was swallowed.
        Assert.Equal(8, label.PlacedGlyphs().Count());
        label.Text = "<b>a</b>";
        label.RichText = false;
        Assert.Equal(8, label.PlacedGlyphs().Count());
        label.RichText = true;
        label.Text = "<size=abc>a";
        // A known tag with a value that does not parse is text too: ten characters and the letter.
        Assert.Equal(11, label.PlacedGlyphs().Count());
    }

    /// <summary>
    /// 1e39 is beyond the largest float, about 3.4e38, so as a float it is no more finite than the
    /// other two. Accepting any of them would spoil the measurements.
    /// </summary>
    [Theory]
    [InlineData("<size=NaN>a")]
    [InlineData("<size=Infinity>a")]
    [InlineData("<size=1e39>a")]
    public void SizeTagsThatAreNotANumberOfUnitsShowAsText(string text)
    {
        var label = Label(text, new Vector2(2000, 200));
        Assert.Equal(text.Length, label.PlacedGlyphs().Count());
        Assert.True(float.IsFinite(label.PreferredWidth) && float.IsFinite(label.PreferredHeight));
    }

    [Fact]
    public void CharactersTheAtlasesLackMeasureAsTheQuestionMarkTheyShowAs()
    {
        var label = Label("\u4E2D", new Vector2(2000, 200));   // a Chinese character
        var unknown = label.PreferredWidth;
        label.Text = "?";
        Assert.Equal(label.PreferredWidth, unknown);
    }

    [Fact]
    public void ShippedFontsCoverEveryCharacterTheAtlasesCarry()
    {
        var regular = Font.Default;
        var bold = regular.Bold;
        Assert.NotNull(bold);
        // The two space characters are exempt; any other codepoint must be in both the regular and
        // the bold font. Missing ones are listed by code, so that a failure names them.
        var missing = FontCharset.Codepoints.Where(c => c != 0x20 && c != 0xA0 && (!regular.HasCharacter(c) || !bold!.HasCharacter(c))).Select(c => $"U+{c:X4}").ToList();
        Assert.Empty(missing);
        // The check above passes for a set that is too small, so these letters and signs pin down
        // what it must contain.
        foreach (var c in "ÄÖÜäöüßéèêàçñõŁłŒœЁёЖжЩщЪъЫыЭэЮюЯя€№…«»„“–—×")
            Assert.True(FontCharset.Contains(c), $"{c} is not in the atlas set");
    }
}
