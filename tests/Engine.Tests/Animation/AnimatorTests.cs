/*
 * Drives Animator through small controllers and clips written as JSON into a TestWorld, and checks
 * the current state, the animated Puppet.Amount and the event calls after an exact number of
 * frames. The constructor writes the shared Idle and Jump clips and the Ball controller; Ball()
 * loads a scene that uses them, while some tests write a controller of their own and build objects
 * in code. Files must be written before the load that reads them. Parameters set between steps
 * take effect in the next step, and the frame that enters a state shows it at time zero.
 */
using System.Numerics;

namespace Engine.Tests;

public class AnimatorTests : IDisposable
{
    /// <summary>
    /// A power of two, so frame times add up without rounding error and an event or exit time such
    /// as 0.25 s is met exactly, here on frame 8.
    /// </summary>
    private const float Frame = 1f / 32f;
    private readonly TestWorld world = new();

    public AnimatorTests()
    {
        world.Host.FrameSeconds = Frame;
        // Amount equals the clip's time in seconds within a loop, so the tests can read the
        // playing time straight from the puppet.
        world.Write("animation/Idle.clip.json", """{ "length": 1, "loop": true, "curves": [ { "component": "Puppet", "member": "Amount", "curve": [[0, 0], [1, 1]] } ] }""");
        // Amount runs from 10 to 20 in half a second, 20 per second. Its range lies apart from
        // Idle's 0 to 1, so the value tells which clip wrote it.
        world.Write("animation/Jump.clip.json", """
            { "length": 0.5, "curves": [ { "component": "Puppet", "member": "Amount", "curve": [[0, 10], [0.5, 20]] } ],
              "events": [ { "time": 0.25, "method": "Ready" }, { "time": 0.5, "method": "Say", "arg": "landed" } ] }
            """);
        // Fall and Morph have no clip, so they leave the puppet as it is. Grounded starts true, so
        // a jump falls straight through to Idle unless a test clears it first.
        world.Write("animation/Ball.controller.json", """
            {
              "parameters": { "Jump": "trigger", "Grounded": { "type": "bool", "default": true }, "Shape": "int" },
              "default": "Idle",
              "states": {
                "Idle": { "clip": "animation/Idle" },
                "Jump": { "clip": "animation/Jump" },
                "Fall": {},
                "Morph": { "speed": 2 }
              },
              "transitions": [
                { "from": "Idle", "to": "Jump", "when": "Jump" },
                { "from": "Jump", "to": "Fall", "exitTime": 1 },
                { "from": "Fall", "to": "Idle", "when": ["Grounded"] },
                { "from": "Any", "to": "Morph", "when": ["Shape == 2"] },
                { "from": "Morph", "to": "Idle", "when": ["Shape != 2", "Grounded"] }
              ]
            }
            """);
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Loads the scene with one object holding both components. The extra text lands inside the
    /// Animator entry right after Controller, so it must begin with a comma.
    /// </summary>
    private (Animator Animator, Puppet Puppet) Ball(string extra = "")
    {
        world.WriteScene("Ball", $$"""
            { "objects": [ { "name": "Ball", "components": [
                { "type": "Puppet" },
                { "type": "Animator", "Controller": { "asset": "animation/Ball" } {{extra}} } ] } ] }
            """);
        world.Host.LoadScene("Ball");
        var ball = SceneObject.Find("Ball")!;
        return (ball.GetComponent<Animator>()!, ball.GetComponent<Puppet>()!);
    }

    [Fact]
    public void The_state_machine_follows_trigger_bool_and_int_transitions_and_reports_its_state()
    {
        var (animator, puppet) = Ball();
        world.Host.Step();
        Assert.Equal("Idle", animator.GetCurrentStateInfo(0).Name);
        Assert.Equal(Frame, puppet.Amount, 5);

        // Cleared before the jump so that the machine stays in Fall long enough to be seen.
        animator.SetBool("Grounded", false);
        animator.SetTrigger("Jump");
        world.Host.Step();
        var info = animator.GetCurrentStateInfo(0);
        Assert.True(info.IsName("Jump") && info.IsName("Base Layer.Jump"));
        // The frame that takes the transition already applies the new clip at its start, hence
        // exactly 10 and a normalized time of 0.
        Assert.Equal(10f, puppet.Amount, 4);
        Assert.Equal(0f, info.NormalizedTime);

        // 16 frames are 0.5 s, the whole Jump clip, so exit time 1 is reached on the last of them.
        // Amount stays at 20 because Fall has no clip to overwrite it.
        world.Host.Step(16);
        Assert.Equal("Fall", animator.GetCurrentStateInfo(0).Name);
        Assert.Equal(20f, puppet.Amount, 4);
        world.Host.Step(5);
        Assert.Equal("Fall", animator.GetCurrentStateInfo(0).Name);

        animator.SetBool("Grounded", true);
        world.Host.Step();
        Assert.Equal("Idle", animator.GetCurrentStateInfo(0).Name);

        animator.SetInteger("Shape", 2);
        world.Host.Step(3);
        Assert.Equal("Morph", animator.GetCurrentStateInfo(0).Name);
        // The first of the three steps enters Morph at time 0 and the other two advance it at
        // speed 2: 2 * 2 / 32 = 0.125. Without a clip, the state counts one second as one cycle.
        Assert.Equal(2 * 2 * Frame, animator.GetCurrentStateInfo(0).NormalizedTime, 5);
        animator.SetInteger("Shape", 1);
        world.Host.Step();
        Assert.Equal("Idle", animator.GetCurrentStateInfo(0).Name);
    }

    [Fact]
    public void A_clip_event_calls_its_method_by_name_at_its_time()
    {
        var (animator, puppet) = Ball();
        animator.SetTrigger("Jump");
        world.Host.Step();
        // One step entered Jump at time 0, so after seven more its clip stands at 7/32 = 0.219 s,
        // just short of the event at 0.25 s.
        world.Host.Step(7);
        Assert.Empty(puppet.Calls);
        world.Host.Step();
        // The logged time counts from the start of the scene and includes the entering frame: 9/32
        // = 0.28125 s, although the clip itself stands at 0.25 s.
        Assert.Equal(["Ready at 0.281"], puppet.Calls);
        // Clip time reaches 0.5 s, where the last event and the exit to Fall fall on the same
        // frame; the event must not be lost to the transition.
        world.Host.Step(8);
        Assert.Equal(["Ready at 0.281", "Say landed"], puppet.Calls);
        world.Host.Step(30);
        Assert.Equal(2, puppet.Calls.Count);
    }

    [Fact]
    public void A_trigger_waits_until_used_and_reset_clears_it()
    {
        var (animator, _) = Ball();
        animator.SetTrigger("Jump");
        animator.ResetTrigger("Jump");
        // No step ran between set and reset, so the trigger was never there for a transition to
        // use.
        world.Host.Step(3);
        Assert.Equal("Idle", animator.GetCurrentStateInfo(0).Name);

        animator.SetTrigger("Jump");
        world.Host.Step();
        Assert.Equal("Jump", animator.GetCurrentStateInfo(0).Name);
        animator.SetBool("Grounded", true);
        // Long enough for Jump to end after 16 frames and for Fall to pass on to Idle.
        world.Host.Step(30);
        Assert.Equal("Idle", animator.GetCurrentStateInfo(0).Name);
        // Taking the transition used the trigger up; had it stayed set, Idle would jump again
        // here.
        world.Host.Step(3);
        Assert.Equal("Idle", animator.GetCurrentStateInfo(0).Name);
    }

    [Fact]
    public void Play_switches_at_once_at_a_normalized_time_and_keeps_a_current_state_without_one()
    {
        var (animator, puppet) = Ball();
        world.Host.Step(4);
        animator.Play("Idle");
        world.Host.Step();
        // Play on the state already running, with no time given, does not restart it: the four
        // earlier frames still count.
        Assert.Equal(5 * Frame, animator.GetCurrentStateInfo(0).NormalizedTime, 5);

        animator.Play("Idle", 0, 0.5f);
        world.Host.Step();
        Assert.Equal(0.5f + Frame, animator.GetCurrentStateInfo(0).NormalizedTime, 5);
        Assert.Equal(0.5f + Frame, puppet.Amount, 4);

        // Layer -1 still finds the state, here by hash. The state changes inside the call, before
        // any step.
        animator.Play(Animator.StringToHash("Jump"), -1, 0.5f);
        Assert.Equal("Jump", animator.GetCurrentStateInfo(0).Name);
        world.Host.Step();
        // Half of the 0.5 s clip is 0.25 s, where Amount is 15; one more frame at 20 per second
        // adds 0.625.
        Assert.Equal(15f + 20f * Frame, puppet.Amount, 3);
    }

    [Fact]
    public void An_event_that_plays_another_state_stops_the_rest_of_the_old_states_events()
    {
        // Replaces the clip from the constructor, so it has to come before Ball() loads the
        // controller. Both events share one time and so fall due in the same frame.
        world.Write("animation/Jump.clip.json", """
            { "length": 0.5, "events": [ { "time": 0.1, "method": "Switch" }, { "time": 0.1, "method": "Ready" } ] }
            """);
        var (animator, puppet) = Ball();
        animator.SetTrigger("Jump");
        // Eight frames, one to enter Jump and seven to play, pass 0.1 s but not the clip's end at
        // 0.5 s. Only the first event can therefore have led back to Idle.
        world.Host.StepSeconds(0.25f);
        Assert.Equal("Idle", animator.GetCurrentStateInfo(0).Name);
        Assert.Empty(puppet.Calls);
    }

    [Fact]
    public void Missing_names_are_reported_once_and_change_nothing()
    {
        var (animator, _) = Ball();
        using var log = Log.Capture();
        for (var i = 0; i < 5; i++)
        {
            animator.SetTrigger("Jupm");
            animator.SetBool("Jump", true);
            animator.Play("Nowhere");
            world.Host.Step();
        }
        Assert.Equal("Idle", animator.GetCurrentStateInfo(0).Name);
        // Fifteen faulty calls, but one line for each of the three distinct mistakes.
        Assert.Equal(3, log.Lines.Count);
        Assert.True(log.Contains("Animator on 'Ball' has no parameter 'Jupm' in controller 'Ball'", LogLevel.Warning));
        Assert.True(log.Contains("parameter 'Jump' of controller 'Ball' is a trigger, not a bool"));
        Assert.True(log.Contains("has no state 'Nowhere'"));
    }

    [Fact]
    public void Speed_scales_and_switching_off_returns_to_the_default_state_and_parameters()
    {
        var (animator, puppet) = Ball();
        animator.Speed = 2f;
        world.Host.Step(4);
        Assert.Equal(8 * Frame, puppet.Amount, 4);

        animator.SetBool("Grounded", false);
        animator.SetTrigger("Jump");
        world.Host.Step();
        Assert.Equal("Jump", animator.GetCurrentStateInfo(0).Name);
        animator.Enabled = false;
        world.Host.Step(3);
        // Switching off leaves the last pose on the puppet; nothing puts back the value from
        // before.
        Assert.Equal(10f, puppet.Amount, 4);
        animator.Enabled = true;
        // Checked without a step: state and parameters are reset by the time the animator is on
        // again, so Grounded is back to its default of true.
        Assert.Equal(("Idle", true), (animator.GetCurrentStateInfo(0).Name, animator.GetBool("Grounded")));
    }

    [Fact]
    public void Unscaled_mode_runs_while_time_is_stopped()
    {
        var (scaled, scaledPuppet) = Ball();
        var other = new SceneObject("Other");
        var otherPuppet = other.AddComponent<Puppet>();
        var unscaled = other.AddComponent<Animator>();
        unscaled.Controller = scaled.Controller;
        unscaled.UpdateMode = AnimationUpdateMode.UnscaledTime;
        // Eight frames then add only 0.25 millionths of a second to scaled time, which is 0 at the
        // four decimals checked.
        Time.TimeScale = 1e-6f;
        world.Host.Step(8);
        Assert.Equal(0f, scaledPuppet.Amount, 4);
        Assert.Equal(0.25f, otherPuppet.Amount, 4);
    }

    [Fact]
    public void A_transition_with_a_duration_blends_the_two_clips()
    {
        // No "default" is given, so the first state listed, Idle, is the one it starts in.
        world.Write("animation/Blend.controller.json", """
            { "parameters": { "Go": "trigger" }, "states": { "Idle": { "clip": "animation/Idle" }, "Jump": { "clip": "animation/Jump" } },
              "transitions": [ { "from": "Idle", "to": "Jump", "when": "Go", "duration": 0.25 } ] }
            """);
        var puppet = new SceneObject("P").AddComponent<Puppet>();
        var animator = puppet.SceneObject.AddComponent<Animator>();
        animator.Controller = Assets.Load<AnimatorController>("animation/Blend");
        world.Host.Step(8);
        animator.SetTrigger("Go");
        // This step starts the fade with Jump at time 0 while Idle moves on to frame 9; both clips
        // keep running during the fade.
        world.Host.Step();
        world.Host.Step(4);
        // Idle at 13 frames, Jump at 4 frames, halfway through the fade.
        var idle = 13 * Frame;
        var jump = 10f + 20f * 4 * Frame;
        // Idle gives 13/32 = 0.406 and Jump 12.5, so the even mix is about 6.453.
        Assert.Equal(idle + (jump - idle) * 0.5f, puppet.Amount, 3);
        // The old state stays the current one until the fade of eight frames is over.
        Assert.Equal("Idle", animator.GetCurrentStateInfo(0).Name);
        world.Host.Step(4);
        Assert.Equal("Jump", animator.GetCurrentStateInfo(0).Name);
        Assert.Equal(10f + 20f * 8 * Frame, puppet.Amount, 3);
    }

    [Fact]
    public void An_exit_time_below_one_cycle_is_offered_once_per_loop()
    {
        world.Write("animation/Loop.controller.json", """
            { "parameters": { "Stop": "bool" }, "states": { "Spin": { "clip": "animation/Idle" }, "Rest": {} },
              "transitions": [ { "from": "Spin", "to": "Rest", "when": "Stop", "exitTime": 0.5 } ] }
            """);
        var animator = new SceneObject("S").AddComponent<Animator>();
        animator.SceneObject.AddComponent<Puppet>();
        animator.Controller = Assets.Load<AnimatorController>("animation/Loop");
        // 20 frames are 0.625 cycles, past the exit point of 0.5, so setting Stop now is too late
        // for this loop.
        world.Host.Step(20);
        animator.SetBool("Stop", true);
        // Frame 47 is 1.469 cycles; the next offer comes at 1.5, which is frame 48.
        world.Host.Step(27);
        Assert.Equal("Spin", animator.GetCurrentStateInfo(0).Name);
        world.Host.Step(2);
        Assert.Equal("Rest", animator.GetCurrentStateInfo(0).Name);
    }

    [Fact]
    public void An_exit_time_of_zero_on_a_loop_is_offered_on_entry_too()
    {
        world.Write("animation/Loop.controller.json", """
            { "parameters": { "Stop": { "type": "bool", "default": true } }, "states": { "Spin": { "clip": "animation/Idle" }, "Rest": {} },
              "transitions": [ { "from": "Spin", "to": "Rest", "when": "Stop", "exitTime": 0 } ] }
            """);
        var animator = new SceneObject("S").AddComponent<Animator>();
        animator.SceneObject.AddComponent<Puppet>();
        animator.Controller = Assets.Load<AnimatorController>("animation/Loop");
        world.Host.Step();
        Assert.Equal("Rest", animator.GetCurrentStateInfo(0).Name);

        animator.Play("Spin");
        // Cleared before the next step, because the exit is offered on entry and would be taken at
        // once.
        animator.SetBool("Stop", false);
        world.Host.Step(8);
        animator.SetBool("Stop", true);
        // 31 frames since entry, one short of the full cycle at which exit time 0 comes round
        // again.
        world.Host.Step(23);
        Assert.Equal("Spin", animator.GetCurrentStateInfo(0).Name);
        world.Host.Step();
        Assert.Equal("Rest", animator.GetCurrentStateInfo(0).Name);
    }

    [Fact]
    public void A_second_layer_lays_its_clip_over_the_first_by_its_weight()
    {
        world.Write("animation/Layers.controller.json", """
            { "layers": [
                { "states": { "Idle": { "clip": "animation/Idle" } } },
                { "name": "Top", "weight": 0.5, "states": { "Hold": { "clip": { "curves": [ { "component": "Puppet", "member": "Amount", "curve": [[0, 100]] } ] } } } }
              ] }
            """);
        var puppet = new SceneObject("L").AddComponent<Puppet>();
        var animator = puppet.SceneObject.AddComponent<Animator>();
        animator.Controller = Assets.Load<AnimatorController>("animation/Layers");
        world.Host.Step(16);
        // At frame 16 Idle gives 0.5 and the upper layer holds 100; weight 0.5 mixes them to
        // 50.25.
        Assert.Equal((0.5f + 100f) / 2f, puppet.Amount, 3);
        Assert.Equal(2, animator.LayerCount);
        Assert.True(animator.GetCurrentStateInfo(1).IsName("Top.Hold"));
    }
}
