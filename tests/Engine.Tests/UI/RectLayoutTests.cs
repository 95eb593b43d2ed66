/*
 * Checks where rectangles end up from their anchors, pivots, sizes and parents, in local units and
 * on screen. Unlike the other UI tests here, each test creates its own world, because the screen
 * size varies. Screen positions count from the bottom left in pixels, local rectangles from the
 * element's pivot in canvas units. Apart from a change of screen size, changes are expected to
 * show without stepping the host.
 */
using System.Numerics;

namespace Engine.Tests.UI;

public sealed class RectLayoutTests
{
    /// <summary>
    /// Scales such as 2/3 are not exact in floating point, so results may differ by a hundredth.
    /// </summary>
    private static void Near(float expected, float actual) => Assert.Equal(expected, actual, 0.01f);

    private static void Near(Rect expected, Rect actual)
    {
        Near(expected.X, actual.X);
        Near(expected.Y, actual.Y);
        Near(expected.Width, actual.Width);
        Near(expected.Height, actual.Height);
    }

    /// <summary>
    /// The scales follow from a 1920 by 1080 reference: match 0 compares widths, 2560 / 1920 = 4/3,
    /// and match 1 compares heights, 1080 / 1080 = 1. They are passed as fractions because thirds
    /// have no exact literal.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0f, 2, 3)]
    [InlineData(1280, 720, 1f, 2, 3)]
    [InlineData(1920, 1080, 0f, 1, 1)]
    [InlineData(1920, 1080, 1f, 1, 1)]
    [InlineData(2560, 1080, 0f, 4, 3)]   // wide screen matched by width: everything grows
    [InlineData(2560, 1080, 1f, 1, 1)]   // matched by height: sizes stay, the canvas gets wider
    public void AnchorsAndPivotsPlaceRectsOnEveryScreen(int width, int height, float match, int scaleTimes, int scaleOver)
    {
        var scale = scaleTimes / (float)scaleOver;
        using var world = new UiWorld(width, height);
        var canvas = world.Canvas(match: match);
        Assert.Equal(scale, canvas.ScaleFactor, 0.001f);
        // In canvas units the screen size is divided by the scale: 1280 by 720 at 2/3 is 1920 by
        // 1080, running from (-960, -540).
        Near(new Rect(-width / 2f / scale, -height / 2f / scale, width / scale, height / scale), canvas.RectTransform.Rect);

        var corner = UiWorld.Rect("TopRight", canvas, new Vector2(-20, -30), new Vector2(200, 100), anchorMin: Vector2.One, pivot: Vector2.One);
        // The anchors span the full width, so -40 is added to that width; with the pivot in the
        // middle this leaves 20 units free on each side.
        var bar = UiWorld.Rect("BottomBar", canvas, new Vector2(0, 10), new Vector2(-40, 120), anchorMin: Vector2.Zero, anchorMax: new Vector2(1, 0), pivot: new Vector2(0.5f, 0));
        var middle = UiWorld.Rect("Middle", canvas, new Vector2(100, 0), new Vector2(300, 300));
        // Stretched over its parent and 10 smaller each way, it sits 5 units inside each edge.
        var inset = UiWorld.Rect("Inset", corner, Vector2.Zero, new Vector2(-10, -10), anchorMin: Vector2.Zero, anchorMax: Vector2.One);

        // The left edge is the 20 offset plus the 200 width from the right of the screen, and the
        // bottom edge is 30 + 100 from the top.
        Near(new Rect(width - 220 * scale, height - 130 * scale, 200 * scale, 100 * scale), corner.ScreenBounds());
        Near(new Rect(20 * scale, 10 * scale, width - 40 * scale, 120 * scale), bar.ScreenBounds());
        Near(width / 2f + 100 * scale, middle.Position.X);
        Near(height / 2f, middle.Position.Y);
        Near(new Rect(width - 215 * scale, height - 125 * scale, 190 * scale, 90 * scale), inset.ScreenBounds());
        // The local rectangle stays in canvas units, so no scale enters it.
        Near(new Rect(-95, -45, 190, 90), inset.Rect);
    }

    [Fact]
    public void ResizingTheScreenRelaysTheCanvasAtTheNextFrame()
    {
        using var world = new UiWorld(1920, 1080);
        var canvas = world.Canvas(match: 1f);
        var bar = UiWorld.Rect("Bar", canvas, Vector2.Zero, new Vector2(0, 100), anchorMin: Vector2.Zero, anchorMax: new Vector2(1, 0), pivot: Vector2.Zero);
        Screen.SetHeadlessSize(2560, 1080);
        // The canvas takes up the new screen size during a frame, so the bar is measured after
        // this step.
        world.Host.Step();
        // Matched by height the scale stays 1, so width in pixels and width in units are both
        // 2560.
        Near(2560, bar.ScreenBounds().Width);
        Near(2560, bar.Rect.Width);
    }

    [Fact]
    public void CornersRunBottomLeftTopLeftTopRightBottomRight()
    {
        using var world = new UiWorld();
        var canvas = world.Canvas();
        var rt = UiWorld.Rect("R", canvas, new Vector2(10, 20), new Vector2(100, 50), pivot: new Vector2(0, 0));
        var local = new Vector3[4];
        rt.GetLocalCorners(local);
        // With the pivot at the bottom left corner, the local corners start at the origin.
        Assert.Equal([new Vector3(0, 0, 0), new Vector3(0, 50, 0), new Vector3(100, 50, 0), new Vector3(100, 0, 0)], local);
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        // The canvas centre (960, 540) plus the offset (10, 20).
        Assert.Equal(new Vector3(970, 560, 0), corners[0]);
        Assert.Equal(new Vector3(970, 610, 0), corners[1]);
        Assert.Equal(new Vector3(1070, 610, 0), corners[2]);
        Assert.Equal(new Vector3(1070, 560, 0), corners[3]);
        Assert.Equal(rt.LocalToWorld.Translation, rt.Position);
    }

    [Fact]
    public void ScreenPointsComeBackInLocalSpaceThroughScaleAndRotation()
    {
        using var world = new UiWorld();
        var canvas = world.Canvas();
        var rt = UiWorld.Rect("R", canvas, new Vector2(200, 100), new Vector2(100, 50));
        rt.LocalScale = new Vector3(2, 2, 1);
        rt.LocalEulerAngles = new Vector3(0, 0, 90);
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        // The third corner is the top right. Back in local space it must be half the unscaled
        // size, (50, 25), whatever the scale and rotation.
        Assert.True(rt.ScreenPointToLocal(new Vector2(corners[2].X, corners[2].Y), out var topRight));
        Assert.Equal(50f, topRight.X, 0.01f);
        Assert.Equal(25f, topRight.Y, 0.01f);
        Assert.True(rt.ContainsScreenPoint(new Vector2(rt.Position.X, rt.Position.Y + 90)));   // 45 units up the rotated long side
        // Doubled and turned by 90 degrees, the rectangle reaches 100 up and down but just 50
        // sideways, so 90 to the right misses it.
        Assert.False(rt.ContainsScreenPoint(new Vector2(rt.Position.X + 90, rt.Position.Y)));
    }

    [Fact]
    public void SettingPositionsDirectlyMovesTheAnchoredPosition()
    {
        using var world = new UiWorld();
        var canvas = world.Canvas();
        var rt = UiWorld.Rect("R", canvas, new Vector2(10, 10), new Vector2(100, 100), anchorMin: Vector2.Zero, pivot: Vector2.Zero);
        rt.Position = new Vector3(300, 400, 0);
        // Anchor and pivot are both at the bottom left, so the anchored position equals the screen
        // position.
        Assert.Equal(new Vector2(300, 400), rt.AnchoredPosition);
        rt.LocalPosition = new Vector3(-900, -500, 5);
        // LocalPosition counts from the centre of the canvas and the anchor is its bottom left:
        // -900 + 960 = 60 and -500 + 540 = 40.
        Assert.Equal(new Vector2(60, 40), rt.AnchoredPosition);
        Assert.Equal(5f, rt.LocalPosition.Z);
    }

    [Fact]
    public void ReparentingKeepsWorldPlacementOrLocalValuesAsAsked()
    {
        using var world = new UiWorld();
        var canvas = world.Canvas();
        var left = UiWorld.Rect("Left", canvas, new Vector2(-400, 0), new Vector2(300, 300));
        var right = UiWorld.Rect("Right", canvas, new Vector2(400, 0), new Vector2(300, 300));
        var item = UiWorld.Rect("Item", left, new Vector2(50, 20), new Vector2(40, 40));
        var before = item.ScreenBounds();

        item.SetParent(right, worldPositionStays: true);
        Near(before, item.ScreenBounds());
        // The item stays at x = 960 - 400 + 50 = 610. Measured from its new parent at 1360 that is
        // -750.
        Assert.Equal(new Vector2(-750, 20), item.AnchoredPosition);

        item.SetParent(left, worldPositionStays: false);
        Assert.Equal(new Vector2(-750, 20), item.AnchoredPosition);
        Assert.Equal(new Vector2(40, 40), item.SizeDelta);
        // Keeping the local values moves the item on screen by the distance between the parents;
        // its left edge is now at -210, outside the screen.
        Near(new Rect(960 - 400 - 750 - 20, 540 + 20 - 20, 40, 40), item.ScreenBounds());
    }

    [Fact]
    public void ACopyMadeUnderAnotherParentCanKeepItsWorldPlacement()
    {
        using var world = new UiWorld();
        var canvas = world.Canvas();
        var holder = UiWorld.Rect("Holder", canvas, new Vector2(300, -200), new Vector2(50, 50));
        var original = UiWorld.Rect("Original", canvas, new Vector2(-100, 100), new Vector2(80, 30));
        // The holder is offset from the canvas centre, so the copy's local values must change for
        // it to stay in place on screen.
        var copy = (RectTransform)SceneObject.Instantiate(original.SceneObject, holder, worldPositionStays: true).Transform;
        Near(original.ScreenBounds(), copy.ScreenBounds());
        var local = (RectTransform)SceneObject.Instantiate(original.SceneObject, holder, worldPositionStays: false).Transform;
        // Without that, the values are taken over unchanged and count from the holder instead.
        Assert.Equal(original.AnchoredPosition, local.AnchoredPosition);
        Assert.Equal(original.SizeDelta, local.SizeDelta);
    }

    [Fact]
    public void StretchedChildrenFollowTheirParentsSize()
    {
        using var world = new UiWorld();
        var canvas = world.Canvas();
        var panel = UiWorld.Rect("Panel", canvas, Vector2.Zero, new Vector2(400, 200));
        var fill = UiWorld.Rect("Fill", panel, Vector2.Zero, Vector2.Zero, anchorMin: Vector2.Zero, anchorMax: new Vector2(0.5f, 1));
        // The anchors cover the left half of the panel, 200 of 400 units, and the rectangle is
        // centred on its own pivot.
        Near(new Rect(-100, -100, 200, 200), fill.Rect);
        panel.SizeDelta = new Vector2(800, 100);
        Near(new Rect(-200, -50, 400, 100), fill.Rect);
        // The left half of an 800 wide panel starts 400 left of the screen centre.
        Near(new Rect(960 - 400, 540 - 50, 400, 100), fill.ScreenBounds());
    }
}
