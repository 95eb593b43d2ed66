/*
 * Runs event components in a headless host and checks what their listeners report. xUnit creates
 * the class anew for each test case, so a case gets its own `ObjectRig` host, which `Dispose`
 * ends. The event tests attach listeners that write to a local list or counter, then step the host
 * or call the component directly, and compare the record. The rig's frame lasts 20 ms, so times
 * read as frames: 0.1 s is five.
 */
using System.Numerics;
using Engine;
using Game.Play;

namespace Game.Tests.Play.Objects;

/// <summary>The designer-event components: trigger filters, timers, named animations, deferred actions, visibility, sprite sheets.</summary>
public class DesignerEventTests : IDisposable
{
    private readonly ObjectRig rig = new();

    public void Dispose() => rig.Dispose();

    private HeadlessHost Host => rig.Host;

    /// <summary>
    /// Both balls start at x = 0 and move at -6 units a second for 2 s, about 12 units, well past
    /// the volume at x = -3. The `Untagged` ball makes the same trip, so a single `enter` shows
    /// that the filter dropped it.
    /// </summary>
    [Fact]
    public void A_trigger_volume_raises_its_lists_for_the_tags_it_reacts_to_as_balls_roll_through()
    {
        var volume = ObjectRig.Place("EventTrigger", new Vector3(-3, 0, 0)).GetComponent<OnEvent>()!;
        volume.ReactToTag = ["", "Player"];
        var raised = new List<string>();
        volume.OnEnter.AddListener(() => raised.Add("enter"));
        volume.OnStay.AddListener(() => raised.Add("stay"));
        volume.OnExit.AddListener(() => raised.Add("exit"));
        foreach (var tag in new[] { "Player", "Untagged" })
        {
            var ball = ObjectRig.Ball(new Vector3(0, 0, 0), tag);
            ball.UseGravity = false;
            ball.Velocity = new Vector3(-6, 0, 0);
        }
        Host.StepSeconds(2f);

        Assert.Equal("enter", raised[0]);
        Assert.Equal("exit", raised[^1]);
        Assert.Equal(1, raised.Count(r => r == "enter"));
        Assert.True(raised.Count(r => r == "stay") > 3);
        Assert.True(volume.GetComponent<Rigidbody>()!.IsKinematic && volume.GetComponent<BoxCollider>()!.IsTrigger);
    }

    /// <summary>
    /// The ball carries the tag `Player`. An empty list lets it in, but a list holding just an
    /// empty string does not: that entry matches nothing, yet the list is no longer empty, so the
    /// let-all rule is off.
    /// </summary>
    [Theory]
    [InlineData(new string[0], true)]
    [InlineData(new[] { "" }, false)]
    [InlineData(new[] { "", "Player" }, true)]
    [InlineData(new[] { "Cube" }, false)]
    public void The_tag_filter_lets_through_only_non_empty_matches_or_everything_when_empty(string[] tags, bool raised)
    {
        var volume = ObjectRig.Place("EventTrigger", Vector3.Zero).GetComponent<OnEvent>()!;
        volume.ReactToTag = [.. tags];
        var count = 0;
        volume.OnEnter.AddListener(() => count++);
        volume.EventIs(OnEvent.Event.Enter, ObjectRig.Ball(new Vector3(5, 0, 0)).GetComponent<SphereCollider>()!);
        Assert.Equal(raised ? 1 : 0, count);
    }

    /// <summary>
    /// Builds the timers on an inactive object and activates it last, so the list and listeners are
    /// complete by then. A firing is stored as timer index times 1000 plus frame number: timer 1 in
    /// frame 7 gives 1007, while timer 0 gives the bare frame number.
    /// </summary>
    private static (EventTimer timers, List<int> fired) Timers(params EventTimer.Timer[] timers)
    {
        var o = new SceneObject("Timers");
        o.SetActive(false);
        var component = o.AddComponent<EventTimer>();
        component.EventTimers.AddRange(timers);
        var fired = new List<int>();
        for (var i = 0; i < timers.Length; i++)
        {
            // A `for` variable is shared by its closures, so capturing `i` itself would make every
            // listener report `timers.Length`.
            var index = i;
            timers[i].TimerEvent.AddListener(() => fired.Add(index * 1000 + Time.FrameCount));
        }
        o.SetActive(true);
        return (component, fired);
    }

    [Fact]
    public void A_frame_timer_of_three_fires_on_every_third_running_frame_when_it_repeats()
    {
        var (_, fired) = Timers(new EventTimer.Timer { EventTime = 3, InFrames = true, AutoStartTiming = true, RepeatTimer = true });
        var start = Time.FrameCount;
        Host.Step(9);
        Assert.Equal([start + 3, start + 6, start + 9], fired);
    }

    [Fact]
    public void A_timer_without_repeat_fires_once_and_starts_again_from_zero_only_when_asked()
    {
        var (timers, fired) = Timers(
            new EventTimer.Timer { Name = "Coin_ParticleTimeout", EventTime = 0.09f },
            new EventTimer.Timer { Name = "Other", EventTime = 0.1f });
        Host.StepSeconds(0.5f);
        Assert.Empty(fired);

        timers.StartEventTimer("Coin_ParticleTimeout");
        Host.StepSeconds(0.5f);
        Assert.Single(fired);
        Assert.False(timers.EventTimers[0].IsTiming);

        timers.StartEventTimer(0);
        // The restart counts from zero: four frames give 0.08 s, short of 0.09, and the fifth
        // gives 0.10 and fires. Time left over from the first run would bring the firing forward.
        Host.Step(4);
        Assert.Single(fired);
        Host.Step(1);
        Assert.Equal(2, fired.Count);
    }

    /// <summary>
    /// The list holds one timer, so -1 and 1 lie just outside its range. Five frames are 0.1 s,
    /// enough for the 0.02 s timer to fire had a call started it.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(1)]
    public void Starting_a_timer_by_an_index_out_of_range_does_nothing(int index)
    {
        var (timers, fired) = Timers(new EventTimer.Timer { EventTime = 0.02f });
        timers.StartEventTimer(index);
        timers.StartEventTimer("nobody");
        Host.Step(5);
        Assert.Empty(fired);
    }

    [Fact]
    public void Timers_hold_while_time_is_stopped()
    {
        var (timers, fired) = Timers(new EventTimer.Timer { EventTime = 0.1f, AutoStartTiming = true });
        TimeScaleHelper.StopTime();
        Host.Step(50);
        Assert.Equal(0f, timers.EventTimers[0].Time);
        TimeScaleHelper.ResumeTime();
        Host.StepSeconds(0.12f);
        Assert.Single(fired);
    }

    /// <summary>
    /// `DoThat` stores a choice, and `TriggerAction` runs and clears it. A second `DoThat` in
    /// between is ignored, so only `Play` runs at first.
    /// </summary>
    [Fact]
    public void A_deferred_action_keeps_the_first_choice_and_the_exit_button_waits_half_a_second_of_real_time()
    {
        var handler = new SceneObject("Handler").AddComponent<TriggeredExecutionHandler>();
        var ran = new List<string>();
        handler.actions = [Action("Play"), Action("OnExitButton")];
        handler.DoThat("Play");
        handler.DoThat("OnExitButton");
        handler.TriggerAction();
        Assert.Equal(["Play"], ran);
        Assert.Null(handler.actionToExecute);

        handler.DoThat("OnExitButton");
        // With game time stopped, only real time can end the wait: the action has not run at 0.4
        // s, and 0.55 s is past the half second.
        TimeScaleHelper.StopTime();
        handler.TriggerAction();
        Host.StepSeconds(0.4f);
        Assert.Single(ran);
        Host.StepSeconds(0.15f);
        Assert.Equal(["Play", "OnExitButton"], ran);

        using var log = Log.Capture();
        handler.DoThat("Nothing");
        Assert.True(log.Contains("The given actionId does not exist!"));
        Assert.Null(handler.actionToExecute);

        TriggeredExecutionHandler.Action Action(string id)
        {
            var a = new TriggeredExecutionHandler.Action { actionID = id };
            a.actionEvent.AddListener(() => ran.Add(id));
            return a;
        }
    }

    [Fact]
    public void A_named_animation_without_its_object_writes_the_error_line()
    {
        var events = new SceneObject("Anim").AddComponent<EventAnimation>();
        events.AnimationObjectTag = "CoinDisplay";
        events.AnimationName = "Bump";
        using var log = Log.Capture();
        events.TriggerAnimation();
        Assert.True(log.Contains("Could not find a state machine animation named Bump on an object with tag CoinDisplay", LogLevel.Error));
    }

    [Fact]
    public void Visibility_events_follow_the_camera_one_frame_later_visible_first()
    {
        // The camera stands at z = 10 and is turned to look toward -z, so the cube at the origin
        // is in view and its later place at z = 50 is behind the camera.
        var camera = ObjectRig.Make("MainCamera", new Vector3(0, 0, 10), tag: "MainCamera");
        camera.Transform.Rotation = EulerAngles.ToQuaternion(0, 180, 0);
        camera.AddComponent<Camera>();
        var ambient = ObjectRig.Make("Ambient", new Vector3(0, 0, 0));
        ambient.AddComponent<MeshRenderer>().Mesh = Primitives.Cube();
        var effect = ambient.AddComponent<AmbientEffectVisibility>();
        var seen = new List<string>();
        effect.OnBecameVisibleEvent.AddListener(() => seen.Add("visible"));
        effect.OnBecameInvisibleEvent.AddListener(() => seen.Add("invisible"));
        Host.Step(3);
        Assert.Equal(["visible"], seen);
        ambient.Transform.Position = new Vector3(0, 0, 50);
        Host.Step(3);
        Assert.Equal(["visible", "invisible"], seen);
    }

    /// <summary>
    /// The column is the frame modulo 8 and the row is the frame divided by 8, rounded down: frame
    /// 9 gives column 1, row 1, and so the offset (0.125, 0.5).
    /// </summary>
    [Theory]
    [InlineData(9, 1, 1)]
    [InlineData(0, 0, 0)]
    [InlineData(15, 7, 1)]
    public void A_sprite_sheet_of_eight_by_two_counts_frames_left_to_right_then_up(int frame, int column, int row)
    {
        var sheet = ObjectRig.Place("AnimatedSign", Vector3.Zero).GetComponent<AnimatedTexture>()!;
        sheet.columns = 8;
        sheet.rows = 2;
        Host.Step();
        sheet.ShowSprite(frame);
        Assert.Equal(new Vector2(column / 8f, row / 2f), sheet.offset);
        Assert.Equal(new Vector2(1 / 8f, 1 / 2f), sheet.material!.MainTextureScale);
        Assert.Equal(sheet.offset, sheet.material.MainTextureOffset);
    }
}
