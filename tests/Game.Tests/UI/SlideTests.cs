/*
 * Checks the slide animation of a UI panel: its duration in real time, its behaviour under changed
 * time scales, its events and its stored callbacks. Panel builds a panel in the shared PanelWorld,
 * attaches listeners that log to one list and runs a first frame; the tests then start slides,
 * step the host and compare position and log. A slide takes one second, so waits just under and
 * just over that tell a running slide from an ended one.
 */
using System.Numerics;
using Engine;
using Game.UI;
using Dir = Game.UI.UIElementAnimationController.AnimationDirection;
using Step = Game.UI.UIElementAnimationController.AnimationStep;

namespace Game.Tests.UI;

public sealed class SlideTests : IDisposable
{
    private readonly PanelWorld world = new();
    private readonly List<string> seen = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The listeners are attached after the panel has woken but before its first frame. Every panel
    /// of a test writes to the same list, so the order of entries can be compared as a whole.
    /// </summary>
    private UIElementAnimationController Panel(Dir from = Dir.left, UIElementAnimationController.State start = UIElementAnimationController.State.offScreen)
    {
        var panel = world.Panel(from, start);
        var e = panel.events;
        e.OnBecameVisible.AddListener(() => seen.Add("visible"));
        e.OnBecameInvisible.AddListener(() => seen.Add("invisible"));
        e.OnSlideInStarted.AddListener(() => seen.Add("in started"));
        e.OnSlideInEnded.AddListener(() => seen.Add("in ended"));
        e.OnSlideOutStarted.AddListener(() => seen.Add("out started"));
        e.OnSlideOutEnded.AddListener(() => seen.Add("out ended"));
        world.Host.Step();   // first frame: bounds and positions
        return panel;
    }

    private static float X(UIElementAnimationController panel) => ((RectTransform)panel.Transform).AnchoredPosition.X;

    /// <summary>
    /// True when the bounds lie wholly past one edge; merely touching the edge counts as outside.
    /// </summary>
    private static bool OffScreen(UIElementAnimationController panel)
    {
        var bounds = ((RectTransform)panel.Transform).ScreenBounds();
        return bounds.XMax <= 0f || bounds.XMin >= Screen.Width || bounds.YMax <= 0f || bounds.YMin >= Screen.Height;
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(1e-6f)]
    public void A_slide_lasts_its_duration_of_real_time_at_any_time_scale(float timeScale)
    {
        var panel = Panel();
        Assert.True(OffScreen(panel));
        Time.TimeScale = timeScale;
        panel.SlideIn();

        world.Host.StepSeconds(0.5f);
        // With a start of -400, for example, the middle would be 280 and the tolerance 0.15 * 1360
        // = 204, so 76 to 484 would pass.
        var start = panel.PositionOffScreenStart.X;
        var middle = (start + 960f) / 2f;
        Assert.InRange(X(panel), middle - (960f - start) * 0.15f, middle + (960f - start) * 0.15f);   // the ease curve's middle
        Assert.False(OffScreen(panel));
        world.Host.StepSeconds(0.55f);

        Assert.Equal(960f, X(panel), 0.01f);
        Assert.Equal(["in started", "visible", "in ended"], seen);
        Assert.False(panel.IsSlidingIn);
    }

    [Fact]
    public void At_a_time_scale_of_exactly_0_a_slide_waits_without_NaN_and_goes_on_when_time_runs()
    {
        var panel = Panel();
        panel.SlideIn();
        world.Host.StepSeconds(0.5f);
        Time.TimeScale = 0f;
        // Sampled before any frame at scale 0, so the first stopped frame must not move the panel
        // either.
        var held = X(panel);
        world.Host.StepSeconds(2f);
        Assert.Equal(held, X(panel));
        // IsFinite rejects both NaN and infinity, which a division by the zero scale could give.
        Assert.True(float.IsFinite(panel.Transform.Position.X));

        Time.TimeScale = 1f;
        // 0.5 s before the stop and 0.6 s after it pass the one second needed; the 2 s in between
        // do not count.
        world.Host.StepSeconds(0.6f);
        Assert.Equal(960f, X(panel), 0.01f);
        Assert.Contains("in ended", seen);
    }

    [Fact]
    public void A_slide_requested_while_time_scale_is_0_starts_once_time_runs()
    {
        var panel = Panel();
        Time.TimeScale = 0f;
        panel.SlideIn();
        // Longer than a whole slide, so a request that ignored the stopped time would have brought
        // the panel in.
        world.Host.StepSeconds(1.5f);
        Assert.True(OffScreen(panel));
        Assert.True(float.IsFinite(X(panel)));
        Time.TimeScale = 1f;
        world.Host.StepSeconds(1.1f);
        Assert.Equal(960f, X(panel), 0.01f);
    }

    [Fact]
    public void Stopping_time_halfway_keeps_the_panel_halfway_and_it_ends_half_a_real_second_later()
    {
        var panel = Panel();
        panel.SlideIn();
        world.Host.StepSeconds(0.5f);
        var half = X(panel);
        Time.TimeScale = 1e-6f;
        world.Host.Step();
        Assert.Equal(half, X(panel), 50f);   // at most the frame's own step
        // 0.5 s, one frame and 0.45 s make about 0.97 s, just short of the end; the next 0.1 s
        // passes it.
        world.Host.StepSeconds(0.45f);
        Assert.DoesNotContain("in ended", seen);
        world.Host.StepSeconds(0.1f);
        Assert.Contains("in ended", seen);
    }

    [Fact]
    public void A_slide_out_during_a_slide_in_starts_from_the_resting_point_and_a_repeated_slide_in_is_ignored()
    {
        var panel = Panel();
        panel.SlideIn();
        world.Host.StepSeconds(0.3f);
        // The start event is raised within the call, so the log can be checked without a frame; a
        // second entry would mean the slide had restarted.
        panel.SlideIn();
        Assert.Single(seen, "in started");

        panel.SlideOut();
        world.Host.Step(2);   // the first moving frame jumps to the resting point
        Assert.InRange(X(panel), 950f, 960f);
        world.Host.StepSeconds(1.05f);
        Assert.True(OffScreen(panel));
        // "visible" follows "out started" because the slide in had not raised it by 0.3 s and the
        // jump to the resting point shows the panel. "in ended" is absent since that slide was cut
        // short.
        Assert.Equal(["in started", "out started", "visible", "invisible", "out ended"], seen);
    }

    [Fact]
    public void A_stored_callback_runs_once_in_the_next_slide_when_the_panel_leaves_the_screen()
    {
        var panel = Panel(start: UIElementAnimationController.State.onScreen);
        var calls = 0;
        // The overload with a callback only stores it: a second later the panel still rests at
        // 960. The plain SlideOut below starts the movement.
        panel.SlideOut(() => calls++, Step.OnBecameInvisible);
        world.Host.StepSeconds(1f);
        Assert.Equal((0, 960f), (calls, X(panel)));

        panel.SlideOut();
        Assert.True(world.Host.StepUntil(() => seen.Contains("invisible"), 120));
        Assert.Equal(1, calls);
        world.Host.StepSeconds(1f);
        // A full second round shows that the callback was dropped after its first run.
        panel.SlideIn();
        world.Host.StepSeconds(1.1f);
        panel.SlideOut();
        world.Host.StepSeconds(1.1f);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Auto_deactivate_hides_the_panel_before_the_slide_out_ends_and_the_end_callback_still_runs()
    {
        var panel = Panel(start: UIElementAnimationController.State.onScreen);
        panel.AutoDeactivate = true;
        // Both flags start at the value that fails, so an event or callback that never comes
        // cannot pass the test.
        var activeAtEnd = true;
        var called = false;
        panel.events.OnSlideOutEnded.AddListener(() => activeAtEnd = panel.SceneObject.ActiveSelf);
        panel.SlideOut(() => called = true, Step.AnimationEnded);
        panel.SlideOut();
        world.Host.StepSeconds(1.1f);
        Assert.False(activeAtEnd);
        Assert.True(called);
        Assert.DoesNotContain("in started", seen);
    }

    [Fact]
    public void A_panel_that_starts_off_screen_sits_at_its_start_point_and_a_stay_slide_only_raises_its_events()
    {
        var panel = Panel(Dir.bottom);
        Assert.True(OffScreen(panel));
        Assert.Equal(panel.PositionOffScreenStart.Y, ((RectTransform)panel.Transform).AnchoredPosition.Y);

        // PanelWorld places a "stay" panel by its default case, at 960 from the left, which is the
        // position expected below.
        var still = Panel(Dir.stay, UIElementAnimationController.State.onScreen);
        // Drops what setting up the two panels has logged. A stay slide never crosses the screen's
        // edge, so only its start and end remain, still a second apart.
        seen.Clear();
        still.slideInFrom = Dir.stay;
        still.SlideOut();
        world.Host.StepSeconds(0.5f);
        Assert.Equal(960f, X(still));
        world.Host.StepSeconds(0.6f);
        Assert.Equal(["out started", "out ended"], seen);
    }

    [Fact]
    public void A_frame_of_more_than_a_real_second_does_not_move_the_slide_on()
    {
        var panel = Panel();
        panel.SlideIn();
        world.Host.StepSeconds(0.3f);
        world.Host.FrameSeconds = 1.5f;
        world.Host.Step();
        var placed = X(panel);
        world.Host.FrameSeconds = 1f / 60f;
        world.Host.Step();
        Assert.Equal(placed, X(panel), 0.01f);   // the long frame added nothing to the slide's timer
        // 0.3 s, one frame and 0.8 s add up to about 1.12 s, enough for the end without the long
        // frame.
        world.Host.StepSeconds(0.8f);
        Assert.Equal(960f, X(panel), 0.01f);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    public void Off_screen_points_lie_outside_the_screen_on_every_side(int width, int height)
    {
        // Set before the panels are built, since their off-screen points come from the first
        // frame. Matched to the width, 2560x1080 gives a canvas of 1920x810 units, so its height
        // differs from the reference.
        Screen.SetHeadlessSize(width, height);
        foreach (var dir in new[] { Dir.left, Dir.right, Dir.bottom, Dir.top })
        {
            var panel = Panel(dir);
            Assert.True(OffScreen(panel), $"{dir} at {width}x{height}");
            SceneObject.Destroy(panel.SceneObject);
        }
    }
}
