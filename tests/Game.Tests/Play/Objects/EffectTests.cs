/*
 * Plays three timed effects in a headless host and checks their state at chosen moments. A test
 * sets the scene up, steps the host by seconds or frames, and reads the component or its objects
 * in between. The host is new for each test case, but `Globals.IsGameRunning` is static and
 * outlives it, so the trail test sets it and puts it back.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.Play;

namespace Game.Tests.Play.Objects;

/// <summary>The small effect components: the countdown item, the trail burst and the helix.</summary>
public class EffectTests : IDisposable
{
    private readonly ObjectRig rig = new();

    public void Dispose() => rig.Dispose();

    private HeadlessHost Host => rig.Host;

    [Fact]
    public void A_countdown_item_counts_only_near_the_ball_shows_five_to_one_and_explodes()
    {
        var manager = SceneObject.Instantiate(Template.Load("ParticleManager")).GetComponent<ParticleManager>()!;
        manager.Initialize();
        var ball = ObjectRig.Make("PlayerSphere", new Vector3(20, 0, 0), tag: "Player");
        var item = ObjectRig.Place("PowerUpTime", Vector3.Zero).GetComponent<ItemExplosionEffect>()!;
        var label = item.countdownTextMesh!;
        Host.StepSeconds(1f);
        Assert.Equal(5f, item.LifeTimeCountdown);
        Assert.False(label.SceneObject.ActiveSelf);

        // From 20 units away the countdown stayed at 5 for a whole second; 9.9 units is near
        // enough to start it. The loop then notes the label only when its text changes, so a digit
        // shown for many frames appears once.
        ball.Transform.Position = new Vector3(9.9f, 0, 0);
        var shown = new List<string>();
        while (item.SceneObject.ActiveSelf && shown.Count < 400)
        {
            Host.Step();
            if (label.SceneObject.ActiveSelf && (shown.Count == 0 || shown[^1] != label.Text))
                shown.Add(label.Text);
        }
        Assert.Equal(["5", "4", "3", "2", "1"], shown);
        Assert.False(item.SceneObject.ActiveSelf);
        Assert.Single(manager.effectDict![ParticleManager.ParticleEffect.ItemExplosion].Active);
    }

    [Fact]
    public void The_trails_fly_out_and_hide_after_their_lifetime()
    {
        Globals.IsGameRunning = true;
        var burst = ObjectRig.Make("Burst", new Vector3(0, 1, 0));
        // The burst stays inactive until its six children exist, so the trails are there when it
        // is activated.
        burst.SetActive(false);
        for (var i = 0; i < 6; i++)
            ObjectRig.Make("Trail" + i, burst.Transform.Position, burst.Transform);
        var trails = burst.AddComponent<ExplosionTrails>();
        burst.SetActive(true);
        Host.StepSeconds(0.5f);
        Assert.True(trails.Running);
        // The second point has the trail's own height on the vertical axis, so the distance
        // measures the sideways spread alone.
        Assert.All(trails.Trails, t => Assert.True(t.SceneObject.ActiveSelf && t.Position.Y > 3f && Vector3.Distance(t.Position, new Vector3(0, t.Position.Y, 0)) > 1.5f));
        Host.StepSeconds(1.55f);
        Assert.False(trails.Running);
        Assert.All(trails.Trails, t => Assert.False(t.SceneObject.ActiveSelf));
        Globals.IsGameRunning = false;
    }

    [Fact]
    public void A_helix_that_does_not_loop_stays_near_its_top_after_one_cycle()
    {
        var helix = ObjectRig.Make("Helix", Vector3.Zero).AddComponent<HelixAnim>();
        helix.LoopAnimation = false;
        helix.Animating = true;
        Host.StepSeconds(1f);
        Assert.Equal(0.6f, helix.Transform.LocalPosition.Y, 1);
        // This brings the run to 2.5 s, by which time the cycle is over; the further second must
        // leave the position exactly unchanged.
        Host.StepSeconds(1.5f);
        var end = helix.Transform.LocalPosition;
        Host.StepSeconds(1f);
        Assert.Equal(end, helix.Transform.LocalPosition);
        Assert.InRange(end.Y, 1.1f, 1.2f);
    }
}
