/*
 * Drives a horizontal scroll view and its scrollbar, partly through setters and partly through
 * mouse presses, on a headless 1920 x 1080 screen. The constructor makes the event system and
 * canvas that the presses depend on, and each test then builds its own view under that canvas.
 * Results are read in two forms that must agree: the normalized position from 0 to 1 and the
 * content's anchored X in canvas units. xUnit makes a new instance for each test, so no world is
 * shared between them.
 */
using System.Numerics;

namespace Engine.Tests.UI;

public sealed class ScrollTests : IDisposable
{
    private readonly UiWorld world = new();
    private readonly Canvas canvas;

    public ScrollTests()
    {
        world.EventSystem();
        canvas = world.Canvas();
    }

    public void Dispose() => world.Dispose();

    /// <summary>A 1000 x 200 viewport in the middle of the screen with content of the given width, left-aligned.</summary>
    private (ScrollRect View, RectTransform Content) ScrollView(float contentWidth)
    {
        var viewport = UiWorld.Image("View", canvas, Vector2.Zero, new Vector2(1000, 200)).RectTransform;
        // Both anchors sit on the viewport's left edge and the pivot on the content's own, so
        // AnchoredPosition.X is the distance between the two left edges: 0 at the start and 1000 -
        // contentWidth at the end. The height delta of 0 makes the content as tall as the
        // viewport.
        var content = UiWorld.Rect("Content", viewport, Vector2.Zero, new Vector2(contentWidth, 0),
            anchorMin: new Vector2(0, 0), anchorMax: new Vector2(0, 1), pivot: new Vector2(0, 0.5f));
        var view = viewport.SceneObject.AddComponent<ScrollRect>();
        view.Content = content;
        return (view, content);
    }

    /// <summary>
    /// Content of 3000 in a viewport of 1000 leaves 2000 units of travel, so 0.5 puts the content
    /// at -1000. The last two rows ask for values outside 0 to 1 and expect the nearest end.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, -1000f)]
    [InlineData(1f, 1f, -2000f)]
    [InlineData(1.5f, 1f, -2000f)]
    [InlineData(-0.2f, 0f, 0f)]
    public void NormalizedPositionIsHeldBetweenTheEnds(float asked, float held, float contentX)
    {
        var (view, content) = ScrollView(3000);
        view.HorizontalNormalizedPosition = asked;
        Assert.Equal(held, view.HorizontalNormalizedPosition, 0.001f);
        Assert.Equal(contentX, content.AnchoredPosition.X, 0.01f);
    }

    [Fact]
    public void ContentThatFitsStaysAtItsStart()
    {
        var (view, content) = ScrollView(600);
        view.HorizontalNormalizedPosition = 1f;
        Assert.Equal(0f, view.HorizontalNormalizedPosition);
        Assert.Equal(0f, content.AnchoredPosition.X);
    }

    [Fact]
    public void DraggingScrollsAndStopsAtTheEndWithoutClickingWhatWasPressed()
    {
        var (view, content) = ScrollView(3000);
        var (_, clicks) = UiWorld.Button("Tile", content, new Vector2(300, 0), new Vector2(200, 150));
        var start = new Vector2(960, 540);
        // At this screen size a pixel is one canvas unit, so 400 pixels of the 2000 travel give
        // 0.2.
        world.Press(start, start - new Vector2(400, 0));
        Assert.Empty(clicks);
        Assert.Equal(-400f, content.AnchoredPosition.X, 0.01f);
        Assert.Equal(0.2f, view.HorizontalNormalizedPosition, 0.001f);

        // The content is still at -400 from the first drag; 5000 pixels would carry it far past
        // the end, and it must stop at -2000.
        world.Press(start, start - new Vector2(5000, 0));
        Assert.Equal(1f, view.HorizontalNormalizedPosition, 0.001f);
        Assert.Equal(-2000f, content.AnchoredPosition.X, 0.01f);
        world.Press(start, start + new Vector2(5000, 0));
        Assert.Equal(0f, view.HorizontalNormalizedPosition, 0.001f);
    }

    [Fact]
    public void TheViewportClipsItsContent()
    {
        var (_, content) = ScrollView(3000);
        var (_, clicks) = UiWorld.Button("FarTile", content, new Vector2(1500, 0), new Vector2(200, 150));
        world.Press(new Vector2(960 - 500 + 1500, 540));   // where the tile is, outside the viewport
        Assert.Empty(clicks);
    }

    [Fact]
    public void ScrollbarDragMovesTheViewAndReportsItself()
    {
        var (view, content) = ScrollView(3000);
        var bar = UiWorld.Image("Bar", canvas, new Vector2(0, -200), new Vector2(1000, 40)).SceneObject.AddComponent<Scrollbar>();
        // A size delta of zero leaves the handle's rectangle to its anchors, which the bar moves
        // to show size and value.
        var handle = UiWorld.Rect("Handle", bar, Vector2.Zero, Vector2.Zero);
        handle.SceneObject.AddComponent<Image>();
        bar.HandleRect = handle;
        view.HorizontalScrollbar = bar;
        var reported = new List<(Scrollbar Bar, float Value)>();
        bar.OnValueChanged.AddListener(b => reported.Add((b, b.Value)));
        world.Host.Step();
        Assert.Equal(1000f / 3000f, bar.Size, 0.001f);
        Assert.Equal(new Vector2(0, 0), handle.AnchorMin);

        // Grab the handle in its middle and pull it halfway along the free travel.
        var grab = UiWorld.Centre(handle);
        // The handle fills a third of the 1000-unit bar, so about 667 units are free; half of
        // that, 333, must bring the value to 0.5.
        var travel = 1000f * (1f - bar.Size);
        world.Press(grab, grab + new Vector2(travel / 2f, 0));
        Assert.Equal(0.5f, bar.Value, 0.01f);
        Assert.Same(bar, reported[^1].Bar);
        Assert.Equal(0.5f, view.HorizontalNormalizedPosition, 0.01f);
        Assert.Equal(-1000f, content.AnchoredPosition.X, 1f);
        Assert.Equal(0.5f * (1f - bar.Size), handle.AnchorMin.X, 0.01f);
    }

    [Fact]
    public void ScrollbarValueIsHeldBetweenZeroAndOneAndSilentWhenAsked()
    {
        var bar = UiWorld.Image("Bar", canvas, Vector2.Zero, new Vector2(400, 40)).SceneObject.AddComponent<Scrollbar>();
        var calls = 0;
        bar.OnValueChanged.AddListener(_ => calls++);
        bar.Value = 7f;
        Assert.Equal(1f, bar.Value);
        // This changes the value but not the count, so the one call is from the clamped assignment
        // above.
        bar.SetValueWithoutNotify(0.25f);
        Assert.Equal(0.25f, bar.Value);
        Assert.Equal(1, calls);
    }
}
