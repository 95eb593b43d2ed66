/*
 * Drives a ScrollController with five pages through a headless PanelWorld and checks where its
 * value rests. The constructor wires the controller and logs its edge events in a shared list;
 * each test then calls Initialize before a page click, and steps frames until the slide has had
 * time to end.
 */
using Engine;
using Game.UI;

namespace Game.Tests.UI;

public sealed class ScrollControllerTests : IDisposable
{
    private readonly PanelWorld world = new();
    private readonly ScrollController scroll;
    private readonly List<string> seen = new();

    public ScrollControllerTests()
    {
        var o = new SceneObject("Pages");
        // Inactive while the values and listeners are attached, so all are in place before the
        // component wakes.
        o.SetActive(false);
        scroll = o.AddComponent<ScrollController>();
        scroll.sliderValues = new[] { 0f, 0.25f, 0.5f, 0.75f, 1f }.Select((v, i) => new ScrollController.NamedValue { Name = $"page {i}", Value = v }).ToArray();
        scroll.reachedFarLeft.AddListener(() => seen.Add("far left"));
        scroll.reachedFarRight.AddListener(() => seen.Add("far right"));
        scroll.reachedMiddlePoint.AddListener(() => seen.Add("middle"));
        o.SetActive(true);
    }

    public void Dispose() => world.Dispose();

    [Fact]
    public void The_page_nearest_the_value_is_current_and_page_left_slides_there_in_real_time_and_arrives_once()
    {
        // 0.3 is 0.05 from page 1 (0.25) and 0.2 from page 2 (0.5), so step 1 is current.
        scroll.currentValue = 0.3f;
        scroll.Initialize();
        Assert.Equal(1, scroll.CurrentStep);

        Time.TimeScale = 1e-6f;   // page slides run on real time, paused or not
        scroll.OnPageLeftClick();
        world.Host.StepSeconds(1.1f);

        Assert.Equal(0f, scroll.currentValue);
        Assert.Equal(0, scroll.CurrentStep);
        Assert.Single(seen, "far left");
        scroll.OnPageLeftClick();   // nowhere further left: only the click
        world.Host.StepSeconds(1.1f);
        Assert.Equal(0f, scroll.currentValue);
    }

    [Fact]
    public void At_a_time_scale_of_0_a_page_slide_holds_still_instead_of_reaching_its_end_at_once()
    {
        scroll.Initialize();
        scroll.OnPageRightClick();
        world.Host.Step(10);
        // Ten frames are about 0.17 s of sliding; one more runs at scale 0 before the value is
        // sampled.
        Time.TimeScale = 0f;
        world.Host.Step();
        var held = scroll.currentValue;
        world.Host.StepSeconds(1f);
        Assert.Equal(held, scroll.currentValue);
        Time.TimeScale = 1f;
        world.Host.StepSeconds(1.1f);
        Assert.Equal(0.25f, scroll.currentValue);
    }
}
