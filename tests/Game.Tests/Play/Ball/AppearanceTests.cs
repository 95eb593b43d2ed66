/*
 * Drives the ball on the test course by tap, swipe, nitro and setback, then reads back what its
 * animator and its fire particles show. Each test owns a CourseRig, which steps the engine by
 * hand, so an effect is visible only after a step.
 */
using Engine;
using Game.Play;

namespace Game.Tests.Play.Ball;

/// <summary>The ball's animator states and its particle effects, as the ball's events drive them.</summary>
public class AppearanceTests
{
    [Fact]
    public void A_jump_a_landing_and_a_swipe_each_show_their_animator_state()
    {
        using var rig = new CourseRig();
        var animator = rig.Ball.animator!;
        var seen = new HashSet<string>();
        rig.Remove("Level/Obstacle");
        rig.StepSeconds(0.5f);
        rig.Tap();
        // The condition notes the state at each check, so a brief one such as PlayerJump is caught
        // on the way to PlayerJumpFall.
        rig.StepUntil(() => { seen.Add(animator.GetCurrentStateInfo(0).Name); return seen.Contains("PlayerJumpFall"); }, 3f);
        rig.PlaceAt(-20.5f);
        rig.SwipeUp();
        rig.StepUntil(() => { seen.Add(animator.GetCurrentStateInfo(0).Name); return seen.Contains("PlayerSwipe"); }, 1f);
        // Superset asks only that these three were seen; other states may appear too.
        Assert.Superset(new HashSet<string> { "PlayerJump", "PlayerJumpFall", "PlayerSwipe" }, seen);
        // The ball's step clears each flag once its state shows.
        rig.StepSeconds(0.5f);
        Assert.False(animator.GetBool("ShallJump"));
        Assert.False(animator.GetBool("ShallSwipe"));
    }

    [Fact]
    public void Nitro_plays_the_fire_and_a_setback_stops_it()
    {
        using var rig = new CourseRig();
        var particles = Scenes.FindObjectOfType<PlayerParticleController>()!;
        var fire = particles.particleSystemList.Single(e => e.id == "fire").particleSystem!;
        // Shows that the fire is off beforehand, so the later emission comes from the nitro.
        Assert.False(fire.IsPlaying);
        rig.Ball.OnNitroButtonClick();
        rig.Step();
        Assert.True(fire.IsEmitting);
        rig.Ball.StartBackwardDriving(1f, 0.2f);
        rig.Step();
        Assert.False(fire.IsEmitting);
    }
}
