/*
 * Checks that objects wired together by events react to the ball on a running course. In the first
 * test a trigger volume calls a timer by method name, and the distance rolled before it fires
 * stands for the delay. In the second, taking a power-up recolours the floor until the ball stops
 * breaking.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.Play;

namespace Game.Tests.Play.Objects;

/// <summary>Designer wiring with the ball: a trigger volume starting a named timer, the break colouring following the power-up.</summary>
public class WiringScenarioTests
{
    [Fact]
    public void A_trigger_volume_the_ball_rolls_into_starts_a_named_timer_that_fires_its_list()
    {
        using var rig = new ObjectCourseRig();
        var timers = rig.Place("EventTimer", new Vector3(-4, 3, 0)).GetComponent<EventTimer>()!;
        var fired = new List<float>();
        timers.EventTimers[0].TimerEvent.AddListener(() => fired.Add(rig.Body.Position.X));
        var volume = rig.Place("EventTrigger", new Vector3(-4, 0, 0)).GetComponent<OnEvent>()!;
        // The entry names its component and method as text and passes the timer's name as the
        // argument, so renaming the timer in the template breaks the link.
        volume.OnEnter.Entries.Add(new EventEntry
        {
            Target = timers.SceneObject, Component = nameof(EventTimer), Method = nameof(EventTimer.StartEventTimer),
            Argument = "Coin_ParticleTimeout", HasArgument = true,
        });
        var trace = rig.Trace(3f);
        Assert.Single(fired);
        var entered = trace.First(p => p.X < -4 + 1f).X;
        // The ball enters at about X -3, one unit before the volume's centre, and must roll 3 to 4
        // units more before the timer fires.
        Assert.InRange(entered - fired[0], 3f, 4f);
    }

    [Fact]
    public void The_break_power_up_tints_the_course_for_its_time()
    {
        using var rig = new ObjectCourseRig();
        var colorizer = rig.Place("BreakColorizer", Vector3.Zero).GetComponent<CubeColorizer>()!;
        rig.Place("PowerUpBreak", new Vector3(-4, 0, 0));
        var floor = SceneObject.Find("Level/Ground (-20)")!.GetComponent<MeshRenderer>()!;
        var plain = floor.SharedMaterial;
        Assert.True(rig.Host.StepUntil(() => rig.Ball.isBreaking, 200));
        // The quarter second gives the colour change time to finish, so Phase has reached 1.
        rig.Host.StepSeconds(0.25f);
        Assert.Equal((CubeColorizer.State.Colored, 1f), (colorizer.CurrentState, colorizer.Phase));
        Assert.NotSame(plain, floor.SharedMaterial);
        Assert.True(rig.Host.StepUntil(() => !rig.Ball.isBreaking, 400));
        rig.Host.StepSeconds(0.25f);
        // Reference equality shows that the very material from before is put back, not a
        // lookalike.
        Assert.Same(plain, floor.SharedMaterial);
    }
}
