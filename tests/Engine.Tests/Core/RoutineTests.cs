/*
 * Checks when routines and delayed calls resume: on scaled or real time, at set points of the
 * frame, after another routine, and once something is stopped. Each test puts a Runner on a new
 * object, starts one of its iterators, steps the world's host, and reads the Events or Ticks that
 * the iterator changed. StartRoutine runs an iterator up to its first yield at once, so expected
 * counts include work done before any frame is stepped.
 */
using System.Collections;

namespace Engine.Tests;

public class RoutineTests : IDisposable
{
    private readonly TestWorld world = new();

    public void Dispose() => world.Dispose();

    private sealed class Runner : Behaviour
    {
        public readonly List<string> Events = new();
        public int Ticks;

        /// <summary>
        /// Takes any object the scheduler can wait on: a timed wait, a frame point, another
        /// routine, or null for the next frame. The label is written only after that wait has
        /// ended.
        /// </summary>
        public IEnumerator Wait(object wait, string label)
        {
            yield return wait;
            Events.Add(label);
        }

        public IEnumerator Outer()
        {
            Events.Add("outer start");
            // Yielding an iterator runs it as a nested routine; the next line waits until it is
            // finished.
            yield return Inner();
            Events.Add("outer end");
        }

        private IEnumerator Inner()
        {
            yield return null;
            Events.Add("inner");
        }

        /// <summary>
        /// Has no end of its own, so Ticks equals one for the start plus one for each later
        /// resumption.
        /// </summary>
        public IEnumerator Forever()
        {
            while (true)
            {
                Ticks++;
                yield return null;
            }
        }

        public void Ping() => Events.Add("ping " + Time.FrameCount);
    }

    private Runner MakeRunner() => new SceneObject("runner").AddComponent<Runner>();

    /// <summary>
    /// At a scale of 1e-6, one second of play advances scaled time by only a millionth of a second,
    /// far short of the 0.5 awaited; the real wait ends in all three rows.
    /// </summary>
    [Theory]
    [InlineData(1f, true, true)]
    [InlineData(1e-6f, false, true)]
    [InlineData(0f, false, true)]
    public void Scaled_waits_follow_the_time_scale_and_real_waits_end_regardless(float scale, bool scaledEnds, bool realEnds)
    {
        var runner = MakeRunner();
        Time.TimeScale = scale;
        runner.StartRoutine(runner.Wait(new WaitForSeconds(0.5f), "scaled"));
        runner.StartRoutine(runner.Wait(new WaitForRealSeconds(0.5f), "real"));
        world.Host.StepSeconds(1f);
        Assert.Equal(scaledEnds, runner.Events.Contains("scaled"));
        Assert.Equal(realEnds, runner.Events.Contains("real"));
    }

    [Fact]
    public void A_real_time_wait_scheduled_in_paused_scaled_time_lasts_its_length_after_minutes_of_play()
    {
        var runner = MakeRunner();
        world.Host.FrameSeconds = 1f;
        // Near 600 neighbouring float values lie about 6e-5 apart, while a paused frame below adds
        // only about 1.7e-8 seconds.
        world.Host.Step(600);   // ten minutes of play: a float clock would now round a paused frame's time away
        world.Host.FrameSeconds = 1f / 60f;
        Time.TimeScale = 1e-6f;
        // The wait is 5e-7 scaled seconds, which at this time scale takes half a real second, or
        // 30 frames of 1/60.
        runner.StartRoutine(runner.Wait(new WaitForSeconds(0.5f * Time.TimeScale), "paused half second"));
        world.Host.StepSeconds(0.4f);
        Assert.Empty(runner.Events);
        // Brings the total to 0.55 seconds, just past the half second that 0.4 fell short of.
        world.Host.StepSeconds(0.15f);
        Assert.Equal(["paused half second"], runner.Events);
    }

    [Theory]
    [InlineData(1f, 3)]
    [InlineData(1e-6f, 0)]
    [InlineData(0f, 0)]
    public void Delayed_and_repeating_calls_run_on_scaled_time(float scale, int expectedPings)
    {
        var runner = MakeRunner();
        Time.TimeScale = scale;
        // At normal scale the calls fall at 0.25, 0.5 and 0.75 seconds, so three fit into the 0.8
        // stepped below.
        runner.InvokeRepeating(nameof(Runner.Ping), 0.25f, 0.25f);
        Assert.True(runner.IsInvoking(nameof(Runner.Ping)));
        world.Host.StepSeconds(0.8f);
        Assert.Equal(expectedPings, runner.Events.Count);
        runner.CancelInvoke(nameof(Runner.Ping));
        Assert.False(runner.IsInvoking());
        // Long enough for four more calls at normal scale, had the cancellation left the
        // repetition running.
        world.Host.StepSeconds(1f);
        Assert.Equal(expectedPings, runner.Events.Count);
    }

    [Fact]
    public void A_nested_routine_finishes_before_its_parent_goes_on()
    {
        var runner = MakeRunner();
        var outer = runner.StartRoutine(runner.Outer());
        Assert.Equal(["outer start"], runner.Events);
        world.Host.Step();
        // A single frame finishes the inner routine and resumes the outer one; the hand-over costs
        // no extra frame.
        Assert.Equal(["outer start", "inner", "outer end"], runner.Events);
        Assert.True(outer.IsDone);
    }

    [Fact]
    public void Fixed_step_and_end_of_frame_waits_resume_at_their_point_of_the_frame()
    {
        var runner = MakeRunner();
        // Started as fixed, end, next but expected as fixed, next, end, so the point in the frame
        // decides and not the order of starting.
        runner.StartRoutine(runner.Wait(WaitForFixedStep.Instance, "fixed"));
        runner.StartRoutine(runner.Wait(WaitForEndOfFrame.Instance, "end"));
        runner.StartRoutine(runner.Wait(null!, "next"));
        world.Host.Step();
        Assert.Equal(["fixed", "next", "end"], runner.Events);
    }

    [Fact]
    public void Routines_stop_with_their_object_and_on_request_but_not_when_only_the_behaviour_is_disabled()
    {
        var runner = MakeRunner();
        var forever = runner.StartRoutine(runner.Forever());
        world.Host.Step(2);
        // One tick from the start itself and one from each of the two frames.
        Assert.Equal(3, runner.Ticks);
        runner.Enabled = false;
        world.Host.Step();
        Assert.Equal(4, runner.Ticks);
        // Unlike disabling the behaviour, deactivating its object ends the routine for good, which
        // IsDone confirms.
        runner.SceneObject.SetActive(false);
        world.Host.Step();
        Assert.Equal(4, runner.Ticks);
        Assert.True(forever.IsDone);

        runner.SceneObject.SetActive(true);
        var again = runner.StartRoutine(runner.Forever());
        runner.StopRoutine(again);
        world.Host.Step();
        // The new routine ticks once when started and is stopped before the frame. A total of 6
        // would mean that reactivating the object had revived the first one.
        Assert.Equal(5, runner.Ticks);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_routine_waiting_on_one_that_is_stopped_goes_on(bool destroyTheOwner)
    {
        var waiter = MakeRunner();
        var other = new SceneObject("other").AddComponent<Runner>();
        // This routine never completes by itself, so the waiter can only go on because it was
        // stopped.
        var awaited = other.StartRoutine(other.Forever());
        waiter.StartRoutine(waiter.Wait(awaited, "after"));
        world.Host.Step();
        if (destroyTheOwner)
            SceneObject.Destroy(other.SceneObject);
        else
            other.StopRoutine(awaited);
        // Destruction takes effect at the end of a frame, so a second frame gives the waiter time
        // to resume.
        world.Host.Step(2);
        Assert.Equal(["after"], waiter.Events);
        // The waiter must hold no leftover entry; a null list counts as empty.
        Assert.Empty(waiter.routines ?? []);
    }

    [Fact]
    public void Invoking_a_missing_method_is_logged_not_thrown()
    {
        using var log = Log.Capture();
        var runner = MakeRunner();
        runner.Invoke("NoSuchMethod", 0f);
        world.Host.Step();
        Assert.True(log.Contains("NoSuchMethod", LogLevel.Error));
        // The failed call must also leave the pending list, or it would still be reported as
        // waiting.
        Assert.False(runner.IsInvoking());
    }
}
