/*
 * Drives particle systems through whole frames of a test world and checks emission, ageing, play
 * state, simulation space, colour, limits, copying and loading from a scene. Most tests build a
 * system with the System helper, step the host for a known time and compare counts with rate times
 * seconds or burst sizes. Long lifetimes of 10 s keep particles from dying during a count. Where a
 * rate is involved the counts are ranges, because the last particle may fall on either side of the
 * final step.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

public class ParticleTests : IDisposable
{
    private readonly TestWorld world;

    // The counts below are those of the top level, where every emitted particle is kept.
    public ParticleTests()
    {
        world = new TestWorld();
        // Quality is static state that Runtime.Reset puts back to level 1, so it has to be set
        // after anything that resets the runtime.
        QualitySettings.Level = 2;
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Builds a system on an inactive object, so that the settings are in place before activation
    /// starts it when PlayOnAwake is on. Speed and rate are zeroed before configure runs: a test
    /// gets no motion or steady emission unless it asks for them.
    /// </summary>
    private static ParticleSystem System(Action<ParticleSystem>? configure = null, string name = "fx")
    {
        var o = new SceneObject(name);
        o.SetActive(false);
        var ps = o.AddComponent<ParticleSystem>();
        ps.StartSpeed = 0f;
        ps.Emission.RateOverTime = 0f;
        configure?.Invoke(ps);
        o.SetActive(true);
        return ps;
    }

    [Fact]
    public void A_burst_emits_ages_and_the_system_stops_when_its_particles_are_gone()
    {
        var ps = System(p =>
        {
            p.Loop = false;
            // The cycle ends at 0.5 s but the particles live for 1 s. At 0.6 s emission is over
            // while all ten are still out, so the system still counts as playing; by 1.1 s they
            // are gone and it stops by itself.
            p.Duration = 0.5f;
            p.StartLifetime = 1f;
            p.Emission.Bursts.Add(new ParticleBurst(0f, 10));
        });
        world.Host.Step();
        Assert.Equal(10, ps.ParticleCount);
        Assert.True(ps.IsPlaying && ps.IsEmitting);

        world.Host.StepSeconds(0.6f);
        Assert.False(ps.IsEmitting);
        Assert.True(ps.IsPlaying);
        Assert.Equal(10, ps.ParticleCount);
        // The age is 0.6 s plus the single step made before, hence the room above 0.6.
        Assert.InRange(ps.Particles[0].Age, 0.59f, 0.63f);

        world.Host.StepSeconds(0.5f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        Assert.True(ps.IsStopped);
    }

    [Fact]
    public void Rate_emits_that_many_per_second_and_bursts_repeat_every_cycle()
    {
        var steady = System(p => { p.StartLifetime = 10f; p.Emission.RateOverTime = 50f; });
        var cycling = System(p =>
        {
            p.Duration = 0.2f;
            p.StartLifetime = 10f;
            p.Emission.Bursts.Add(new ParticleBurst(0f, 5));
            // Fires 0.05, 0.09 and 0.13 s into a cycle. After 0.9 s the fifth cycle is 0.1 s old,
            // so its third firing has not come.
            p.Emission.Bursts.Add(new ParticleBurst(0.05f, 2) { Cycles = 3, Interval = 0.04f });
        });
        world.Host.StepSeconds(0.9f);
        // 50 per second for 0.9 s makes 45, or 44 if rounding holds the last one back.
        Assert.InRange(steady.ParticleCount, 44, 45);
        // Five cycles begun: 5 each from the first burst; the second fires 3 times (2 each) in a whole cycle, twice in the last 0.1 s.
        Assert.Equal(5 * 5 + 4 * 6 + 2 * 2, cycling.ParticleCount);
    }

    [Fact]
    public void A_cycle_shorter_than_a_frame_fires_its_bursts_every_cycle_and_keeps_its_time_inside_the_cycle()
    {
        var ps = System(p =>
        {
            // One frame can span more than a whole cycle here, so checking for a burst once per
            // frame would lose some.
            p.Duration = 0.008f;
            p.StartLifetime = 10f;
            p.Emission.Bursts.Add(new ParticleBurst(0f, 1));
        });
        world.Host.StepSeconds(0.8f);
        // 0.8 s of 8 ms cycles: a hundred begun, give or take the rounding of the last one.
        Assert.InRange(ps.ParticleCount, 100, 101);
        Assert.InRange(ps.Time, 0f, ps.Duration);
    }

    [Fact]
    public void Stopping_ends_emission_and_stop_and_clear_also_removes_what_is_out()
    {
        var ps = System(p => { p.StartLifetime = 10f; p.Emission.RateOverTime = 100f; });
        world.Host.StepSeconds(0.2f);
        ps.Stop();
        var count = ps.ParticleCount;
        // An explicit stop ends playing at once, even with particles out, unlike a cycle that runs
        // out and waits for its last particle.
        Assert.False(ps.IsPlaying);
        world.Host.StepSeconds(0.2f);
        Assert.Equal(count, ps.ParticleCount);
        // The particles already out keep the system alive although it emits nothing.
        Assert.True(ps.IsAlive());

        ps.Play();
        ps.Stop(behavior: ParticleStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, ps.ParticleCount);
        Assert.True(ps.IsStopped);
    }

    [Fact]
    public void Playing_again_after_a_stop_starts_the_cycle_over()
    {
        var ps = System(p => { p.StartLifetime = 10f; p.Emission.Bursts.Add(new ParticleBurst(0f, 3)); });
        world.Host.StepSeconds(0.3f);
        ps.Stop();
        ps.Play();
        Assert.Equal(0f, ps.Time);
        world.Host.Step();
        // The burst at time 0 fires again: three particles from the first run are still alive and
        // three are new.
        Assert.Equal(6, ps.ParticleCount);
        ps.Play(); // already playing: goes on
        world.Host.Step();
        // Had the second Play started the cycle over, there would be nine.
        Assert.Equal(6, ps.ParticleCount);
    }

    [Fact]
    public void Emission_switched_off_keeps_the_system_playing_without_new_particles()
    {
        var ps = System(p => { p.StartLifetime = 10f; p.Emission.RateOverTime = 100f; p.Emission.Enabled = false; });
        world.Host.StepSeconds(0.5f);
        Assert.True(ps.IsPlaying);
        Assert.False(ps.IsEmitting);
        Assert.Equal(0, ps.ParticleCount);
        ps.Emission.Enabled = true;
        world.Host.StepSeconds(0.1f);
        // Time spent switched off is not made up for: 0.1 s at 100 per second gives about 10, not
        // 60.
        Assert.InRange(ps.ParticleCount, 9, 10);
    }

    [Fact]
    public void Emit_works_on_a_stopped_system_and_one_particle_takes_its_own_place_and_size()
    {
        // The system never starts playing, so the particles counted below come from the Emit calls
        // alone.
        var ps = System(p => { p.PlayOnAwake = false; p.StartLifetime = 0.5f; p.StartSize = 1f; });
        ps.Transform.Position = new Vector3(5, 0, 0);
        ps.Emit(4);
        // The position is a world position: the particle ends up at (1, 2, 3) although the system
        // stands at x = 5. The size given replaces StartSize.
        ps.Emit(new Vector3(1, 2, 3), 0.6f);
        Assert.Equal(5, ps.ParticleCount);
        // Four were emitted before it, and a new particle goes to the end.
        var last = ps.Particles[4];
        Assert.Equal(0.6f, last.Size);
        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), ps.WorldPosition(last)) < 1e-5f);
        // Particles age on a system that is not playing, so 0.6 s outlasts their 0.5 s lifetime.
        world.Host.StepSeconds(0.6f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
    }

    [Theory]
    [InlineData(ParticleSimulationSpace.Local, 10f)]
    [InlineData(ParticleSimulationSpace.World, 0f)]
    public void Local_particles_move_with_their_object_and_world_ones_stay(ParticleSimulationSpace space, float expectedX)
    {
        // A sphere of radius 0 with no start speed puts the particle exactly at the object's
        // origin, so its X depends on the simulation space alone.
        var ps = System(p => { p.PlayOnAwake = false; p.SimulationSpace = space; p.Shape.Radius = 0f; p.Shape.Type = ParticleShapeType.Sphere; });
        ps.Emit(1);
        // The object moves after the emission: a local particle is carried along to 10, a world
        // one stays at 0.
        ps.Transform.Position = new Vector3(10, 0, 0);
        world.Host.Step();
        Assert.Equal(expectedX, ps.WorldPosition(ps.Particles[0]).X, 4);
    }

    [Fact]
    public void Gravity_pulls_particles_down_at_the_modifier_times_9_81()
    {
        var ps = System(p => { p.PlayOnAwake = false; p.GravityModifier = 0.5f; p.StartLifetime = 10f; });
        ps.Emit(1);
        world.Host.StepSeconds(1f);
        // 0.5 * 9.81 * 1 s = 4.905, downward.
        Assert.Equal(-4.905f, ps.Particles[0].Velocity.Y, 2);
    }

    [Fact]
    public void Simulate_advances_on_demand_while_the_game_is_paused()
    {
        var ps = System(p => { p.StartLifetime = 10f; p.Emission.RateOverTime = 100f; });
        // Half a second of frames becomes 0.5 millionths of a second of game time, far too little
        // for a particle at 100 per second.
        Time.TimeScale = 1e-6f;
        world.Host.StepSeconds(0.5f);
        Assert.Equal(0, ps.ParticleCount);
        for (var i = 0; i < 25; i++)
            ps.Simulate(0.02f);
        // 25 calls of 0.02 s make 0.5 s, so about 50 particles at 100 per second, untouched by the
        // time scale.
        Assert.InRange(ps.ParticleCount, 49, 50);
        Assert.True(ps.IsPlaying);
        ps.Simulate(0.1f, restart: true);
        // Restarting drops the earlier particles: 0.1 s gives about 10, where going on would give
        // about 60.
        Assert.InRange(ps.ParticleCount, 9, 10);
        Assert.Throws<ArgumentOutOfRangeException>(() => ps.Simulate(-1f));
    }

    [Fact]
    public void With_children_calls_reach_the_systems_below_and_without_them_only_this_one()
    {
        var parent = System(p => p.PlayOnAwake = false, "parent");
        var child = System(p => p.PlayOnAwake = false, "child");
        child.Transform.SetParent(parent.Transform);
        parent.Play();
        Assert.True(parent.IsPlaying && child.IsPlaying);
        parent.Stop(withChildren: false);
        Assert.False(parent.IsPlaying);
        Assert.True(child.IsPlaying);
        child.Emit(3);
        parent.Clear();
        Assert.Equal(0, child.ParticleCount);
        parent.Simulate(0.1f);
        // No frame is stepped in this test, so the child's time can only have come from the
        // parent's Simulate call.
        Assert.True(child.Time > 0.09f);
    }

    [Fact]
    public void Deactivating_clears_the_system_and_activating_plays_it_again_when_it_plays_on_awake()
    {
        var ps = System(p => { p.StartLifetime = 10f; p.Emission.RateOverTime = 100f; });
        world.Host.StepSeconds(0.2f);
        ps.SceneObject.SetActive(false);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        // Play has no effect while the object is inactive; the later start comes from PlayOnAwake
        // on activation, with the time back at 0.
        ps.Play();
        Assert.False(ps.IsPlaying);
        ps.SceneObject.SetActive(true);
        Assert.True(ps.IsPlaying);
        Assert.Equal(0f, ps.Time);
    }

    [Fact]
    public void Colour_over_lifetime_tints_by_age()
    {
        var ps = System(p =>
        {
            p.PlayOnAwake = false;
            p.StartLifetime = 1f;
            p.StartColor = new Color(1, 1, 1, 1);
            // Half way through life the colour is an even mix of red and blue with alpha still 1.
            // Alpha then falls to 0 over the second half, so at 0.75 s it is half way down, at
            // 0.5.
            p.ColorOverLifetime = new Gradient(
                [new GradientColorKey(Color.Red, 0f), new GradientColorKey(Color.Blue, 1f)],
                [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 0.5f), new GradientAlphaKey(0f, 1f)]);
        });
        ps.Emit(1);
        world.Host.StepSeconds(0.5f);
        var mid = ps.ColorOf(ps.Particles[0]);
        Assert.Equal(0.5f, mid.R, 2);
        Assert.Equal(0.5f, mid.B, 2);
        Assert.Equal(1f, mid.A, 2);
        world.Host.StepSeconds(0.25f);
        Assert.Equal(0.5f, ps.ColorOf(ps.Particles[0]).A, 1);
    }

    [Fact]
    public void The_limit_caps_live_particles_and_a_lower_quality_emits_fewer()
    {
        var capped = System(p => { p.StartLifetime = 10f; p.MaxParticles = 7; p.Emission.Bursts.Add(new ParticleBurst(0f, 50)); });
        world.Host.Step();
        Assert.Equal(7, capped.ParticleCount);

        // At the lowest level a rate of 100 per second yields about 25 in a second, a quarter of
        // what the top level gives.
        QualitySettings.Level = 0;
        var fastest = System(p => { p.StartLifetime = 10f; p.Emission.RateOverTime = 100f; });
        world.Host.StepSeconds(1f);
        Assert.InRange(fastest.ParticleCount, 24, 26);
    }

    [Fact]
    public void Copies_of_a_system_get_their_own_settings()
    {
        var original = System(p => { p.PlayOnAwake = false; p.Emission.Bursts.Add(new ParticleBurst(0f, 4)); });
        var copy = SceneObject.Instantiate(original.SceneObject).GetComponent<ParticleSystem>()!;
        // If the copy shared its emission settings or the burst list inside them, the original
        // would now show a rate of 99 and no bursts.
        copy.Emission.RateOverTime = 99f;
        copy.Emission.Bursts.Clear();
        Assert.Equal(0f, original.Emission.RateOverTime);
        Assert.Single(original.Emission.Bursts);
        Assert.False(copy.PlayOnAwake);
    }

    [Fact]
    public void A_system_is_configured_from_a_scene_file()
    {
        world.WriteScene("s", """
            { "objects": [ { "name": "fx", "components": [ { "type": "ParticleSystem", "Loop": false, "Duration": 1,
                "StartLifetime": [0.5, 1], "StartSpeed": 2, "SimulationSpace": "World", "GravityModifier": 0.3,
                "Emission": { "RateOverTime": 0, "Bursts": [ { "Time": 0, "Count": 12 } ] },
                "Shape": { "Type": "Hemisphere", "Radius": 0.1 },
                "ColorOverLifetime": { "colors": [ [0, [1, 0, 0]], [1, "#0000FF"] ], "alphas": [ [0, 1], [0.5, 1], [1, 0] ] } } ] } ] }
            """);
        world.Host.LoadScene("s");
        var ps = SceneObject.Find("fx")!.GetComponent<ParticleSystem>()!;
        // Two numbers in the scene file become the ends of a range, from which each particle's
        // lifetime is drawn.
        Assert.Equal(new FloatRange(0.5f, 1f), ps.StartLifetime);
        Assert.Equal(3, ps.ColorOverLifetime!.AlphaKeys.Count);
        world.Host.Step();
        Assert.Equal(12, ps.ParticleCount);
        // The hemisphere sends its particles upward or level, so no vertical speed may be
        // negative.
        Assert.All(ps.Particles.ToArray(), p => Assert.True(p.Velocity.Y >= 0f && p.Lifetime is >= 0.5f and <= 1f));
    }
}
