/*
 * Exercises the small layout components and helpers on a bare canvas from PanelWorld, without
 * loading any game scene. A test builds the rectangles and labels it needs, steps the host so the
 * components can run, and compares sizes, scales or points with values worked out by hand. xUnit
 * creates the class anew for each case, so a case has its own world and Dispose ends it.
 */
using System.Numerics;
using Engine;
using Game.UI;

namespace Game.Tests.UI;

public sealed class LayoutHelperTests : IDisposable
{
    private readonly PanelWorld world = new();

    public void Dispose() => world.Dispose();

    [Theory]
    [InlineData(2000, 1080, 2, 1)]   // 1.85, wider than 16:9
    [InlineData(2560, 1080, 2, 1)]
    [InlineData(1920, 1080, 2, 0)]   // exactly 16:9
    [InlineData(1080, 1920, 2, 0)]   // portrait
    [InlineData(2560, 1080, 1, 0)]   // a wide screen with only one preset takes it instead of reading past the list
    public void Canvas_config_picks_the_wide_preset_only_above_16_to_9(int width, int height, int presets, int expected)
    {
        Screen.SetHeadlessSize(width, height);
        var marker = PanelWorld.Rect("Marker", world.Canvas, Vector2.Zero, new Vector2(10f), new Vector2(0.5f));
        // The canvas is off while the component is added and filled, so its start-up code runs
        // only when the presets are in place.
        world.Canvas.SceneObject.SetActive(false);
        var config = world.Canvas.SceneObject.AddComponent<CanvasConfig>();
        // Preset 0 scales the marker to 2 and preset 1 to 3. Neither is the default scale of 1, so
        // a preset that was not applied is noticed too.
        config.canvasConfigValues = Enumerable.Range(0, presets).Select(i => new CanvasConfig.CanvasConfigPreset
        {
            name = $"preset {i}",
            matchValue = i == 0 ? 0.25f : 1f,
            transformsToScale = [new CanvasConfig.TransformContainer { theTransform = marker, scale = new Vector3(i + 2) }],
        }).ToArray();
        world.Canvas.SceneObject.SetActive(true);
        world.Host.Step();

        Assert.Equal(expected == 0 ? 0.25f : 1f, world.Scaler.MatchWidthOrHeight);
        Assert.Equal(new Vector3(expected + 2), marker.LocalScale);
    }

    [Fact]
    public void Canvas_helper_bounds_are_the_screen_in_pixels_with_the_canvas_scale()
    {
        var helper = world.Canvas.SceneObject.AddComponent<CanvasHelper>();
        var b = helper.canvasBounds;
        Assert.Equal((0f, 1280f, 0f, 720f), (b.xMin, b.xMax, b.yMin, b.yMax));
        // The screen is 1280 wide and the canvas is laid out for 1920, which gives a scale of
        // about 0.667.
        Assert.Equal(1280f / 1920f, b.scale, 1e-5f);

        Screen.SetHeadlessSize(2560, 1080);
        world.Host.Step(2);
        Assert.Equal(2560f, helper.canvasBounds.xMax, 0.01f);
    }

    [Fact]
    public void Text_size_fitter_gives_a_long_and_a_short_label_the_size_the_long_one_needs()
    {
        var group = PanelWorld.Rect("Group", world.Canvas, Vector2.Zero, new Vector2(400f, 200f), new Vector2(0.5f));
        Label MakeLabel(string name, string text)
        {
            var label = PanelWorld.Rect(name, group, Vector2.Zero, new Vector2(300f, 60f), new Vector2(0.5f)).SceneObject.AddComponent<Label>();
            label.Text = text;
            // Without wrapping the long text cannot move to a second line; it can only fit the 300
            // wide box by a smaller font.
            label.EnableWordWrapping = false;
            return label;
        }
        var longLabel = MakeLabel("Long", "A label with far too much text for its box");
        var shortLabel = MakeLabel("Short", "Hi");
        var fitter = group.SceneObject.AddComponent<TextSizeFitter>();
        fitter.Labels = [longLabel, shortLabel];
        world.Host.Step();

        Assert.True(longLabel.FontSizeResult < 72f);
        // "Hi" would fit at a much larger size, so equal sizes show that the group follows its
        // most demanding label.
        Assert.Equal(longLabel.FontSizeResult, shortLabel.FontSizeResult);

        longLabel.Text = "Short";
        world.Host.Step();
        Assert.True(shortLabel.FontSizeResult > 40f, "a shorter text refits the group");
    }

    /// <summary>
    /// The object goes in frame skip + 1: with 0 in the first, with 2 in the third.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 3)]
    public void Deactivate_on_start_hides_its_object_after_the_frames_it_skips(int skip, int hiddenAfterFrames)
    {
        var o = new SceneObject("Hidden");
        // Inactive until SkipFrames is set, so the component does not start with its default.
        o.SetActive(false);
        o.AddComponent<DeactivateOnStart>().SkipFrames = skip;
        o.SetActive(true);
        // Stops one frame short to show that the object is not hidden too early; for a skip of 0
        // this is no step at all.
        world.Host.Step(hiddenAfterFrames - 1);
        Assert.True(o.ActiveSelf);
        world.Host.Step();
        Assert.False(o.ActiveSelf);
        // The component removes itself as well, so an object shown again later is not hidden a
        // second time.
        Assert.Null(o.GetComponent<DeactivateOnStart>());
    }

    [Fact]
    public void Screen_points_of_a_rectangle_are_measured_from_the_top_of_the_screen()
    {
        // At 1920 wide the canvas scale is 1, so canvas units and pixels are the same in the sums
        // below.
        Screen.SetHeadlessSize(1920, 1080);
        world.Host.Step();
        var rect = PanelWorld.Rect("R", world.Canvas, new Vector2(100f, -200f), new Vector2(300f, 100f), new Vector2(0f, 1f));
        Assert.Equal(new Vector2(-50f, 150f), rect.ToScreenPoint(Vector2.Zero));    // top-left: x 100 - 150, 200 - 50 below the top
        Assert.Equal(new Vector2(250f, 250f), rect.ToScreenPoint(Vector2.One));     // bottom-right
    }

    /// <summary>
    /// The text takes half of the box, so its place depends on the alignment. Aligned right it
    /// covers 0.5 to 1 and fraction 0 lands on 0.5; centred it covers 0.25 to 0.75 and 0 lands on
    /// 0.25; aligned left it covers 0 to 0.5 and 1 lands on 0.5.
    /// </summary>
    [Theory]
    [InlineData(TextAlignment.UpperRight, 0f, 0.5f)]
    [InlineData(TextAlignment.MiddleCenter, 0f, 0.25f)]
    [InlineData(TextAlignment.LowerLeft, 1f, 0.5f)]
    public void A_fraction_of_a_half_full_label_maps_onto_the_printed_text(TextAlignment alignment, float fraction, float expected)
    {
        var label = PanelWorld.Rect("L", world.Canvas, Vector2.Zero, new Vector2(400f, 80f), new Vector2(0.5f)).SceneObject.AddComponent<Label>();
        label.Text = "Half";
        label.EnableWordWrapping = false;
        label.Alignment = alignment;
        var width = label.PreferredWidth;
        // Twice the measured width makes the label exactly half full, whatever the font's metrics
        // are.
        label.RectTransform.SizeDelta = new Vector2(width * 2f, 80f);
        Assert.Equal(expected, UITransformUtility.adaptRectPosToText(label, new Vector2(fraction, 0f)).X, 0.01f);
    }
}
