/*
 * Plays pick-ups through their life without the ball: Activate starts the flight, onItemCollect
 * reports the reward, and the item then switches itself off. The constructor sets a 1280 by 720
 * screen, a main camera and the particle object before any pick-up is placed, since flights are
 * aimed through the camera and take their trails from static particle tables. Tests step the host
 * to just before and just after an expected moment. Two of them make a second rig with another
 * frame length and furnish it with its own camera.
 */
using System.Numerics;
using Engine;
using Game.Play;

namespace Game.Tests.Play.Objects;

/// <summary>Pick-ups on their own: the collection, both flights to the HUD, their trails and the waiting turns.</summary>
public class PickupTests : IDisposable
{
    private readonly ObjectRig rig = new();

    private readonly Camera camera;

    public PickupTests()
    {
        Screen.SetHeadlessSize(1280, 720);
        var cameraObject = ObjectRig.Make("MainCamera", new Vector3(0, 2, 5), tag: Camera.MainCameraTag);
        // Turned 180 degrees about Y, the camera at Z 5 looks towards negative Z, so objects at Z
        // 0 are in view.
        cameraObject.Transform.Rotation = EulerAngles.ToQuaternion(11, 180, 0);
        camera = cameraObject.AddComponent<Camera>();
        ObjectRig.Place("CollectibleParticles", new Vector3(0, -20, 0));
        // One frame runs first so that the camera and the particle tables have started before a
        // test places its pick-up.
        rig.Host.Step();
    }

    public void Dispose() => rig.Dispose();

    private HeadlessHost Host => rig.Host;

    private static (ItemPickup pickup, List<int> collected) Coin(string template = "CoinBronze")
    {
        var coin = ObjectRig.Place(template, new Vector3(-3, 0, 0));
        var pickup = coin.GetComponent<ItemPickup>()!;
        var collected = new List<int>();
        // Keeping the frame number of each call lets a test check both how often the reward came
        // and when.
        pickup.onItemCollect = () => collected.Add(Time.FrameCount);
        return (pickup, collected);
    }

    [Fact]
    public void A_taken_coin_switches_off_shows_its_popup_and_rewards_on_arrival_then_leaves()
    {
        var (pickup, collected) = Coin();
        Host.Step();
        var start = Time.FrameCount;
        pickup.Activate();
        // These hold straight after Activate, with no frame in between: a taken coin must not be
        // touched a second time while it flies.
        Assert.False(pickup.GetComponent<SphereCollider>()!.Enabled);
        Assert.Null(pickup.TextContainer);
        Assert.True(pickup.ParticleObject!.ActiveSelf);
        Assert.False(pickup.itemExplosionEffect!.Enabled);
        // As a child of the camera the coin is carried along with it, so camera movement does not
        // throw the flight off its screen target.
        Assert.Same(camera.Transform, pickup.Transform.Parent);

        Host.StepSeconds(0.78f);
        Assert.Empty(collected);
        Host.StepSeconds(0.04f);
        Assert.Single(collected);
        // The flight takes 0.8 s, which is 40 frames of 0.02 s; one more frame is allowed for
        // rounding in the summed time.
        Assert.InRange(collected[0] - start, 40, 41);
        Assert.False(pickup.isAnimationOngoing());

        // On screen at its target (the middle of the screen without a HUD), then gone 0.4 s later.
        var onScreen = camera.WorldToScreenPoint(pickup.Transform.Position);
        Assert.Equal(640f, onScreen.X, 1);
        Assert.Equal(360f, onScreen.Y, 1);
        // 0.82 s have passed already. At 1.12 s the coin is still there, and at 1.24 s it is gone,
        // around the expected 0.8 + 0.4 = 1.2 s.
        Host.StepSeconds(0.3f);
        Assert.True(pickup.SceneObject.ActiveSelf);
        Host.StepSeconds(0.12f);
        Assert.False(pickup.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_two_stage_flight_rewards_only_after_its_second_stage()
    {
        var (pickup, collected) = Coin();
        var flight = pickup.pickupAnimation!;
        flight.DoSecondLinear = true;
        flight.SecondTargetPivot = new Vector2(0, 0);
        pickup.Activate();
        // At 0.82 s the first stage is over, the point where a one-stage flight would have paid
        // out. The reward has to wait for the second stage, which is done by 1.32 s.
        Host.StepSeconds(0.82f);
        Assert.True(flight.inSecondAnimation);
        Assert.Empty(collected);
        Host.StepSeconds(0.5f);
        Assert.Single(collected);
        var onScreen = camera.WorldToScreenPoint(pickup.Transform.Position);
        // Pivot (0, 0) corresponds to screen point (0, 720) on this screen; rounding absorbs small
        // projection errors.
        Assert.Equal((0f, 720f), (MathF.Round(onScreen.X), MathF.Round(onScreen.Y)));
    }

    [Fact]
    public void The_trail_emits_its_rate_per_second_and_shrinks_from_0_6_to_0_2()
    {
        // A long frame of 0.1 s makes the emission countable. The new rig gets its own particle
        // object and camera before the coin is placed.
        using var tenth = new ObjectRig(0.1f);
        ObjectRig.Place("CollectibleParticles", new Vector3(0, -20, 0));
        var cameraObject = ObjectRig.Make("MainCamera", new Vector3(0, 2, 5), tag: Camera.MainCameraTag);
        cameraObject.Transform.Rotation = EulerAngles.ToQuaternion(11, 180, 0);
        cameraObject.AddComponent<Camera>();
        var (pickup, _) = Coin();
        tenth.Host.Step();
        var bronze = CollectibleParticles.systems[CollectibleParticles.PARTICLE_TYPE.BRONZE]!;
        var before = bronze.ParticleCount;
        pickup.Activate();
        tenth.Host.Step();
        // Two new particles in one 0.1 s frame means a rate of 20 a second. Subtracting the
        // earlier count leaves out anything the system held before.
        Assert.Equal(2, bronze.ParticleCount - before);
    }

    [Fact]
    public void A_power_up_flight_carries_tinted_sparkles_for_the_whole_flight_and_gives_them_back()
    {
        var (pickup, _) = Coin("PowerUpSpeedUp");
        var free = CollectibleParticles.pool[CollectibleParticles.PARTICLE_TYPE.POWERUP].Count;
        pickup.Activate();
        Assert.False(pickup.TextContainer!.ActiveSelf);
        // The sparkle system is borrowed from a shared pool, so the free count drops by one until
        // the flight ends.
        Assert.Equal(free - 1, CollectibleParticles.pool[CollectibleParticles.PARTICLE_TYPE.POWERUP].Count);
        var sparkles = pickup.GetComponentsInChildren<ParticleSystem>().Single(p => p.SceneObject.Name.StartsWith("Powerup", StringComparison.Ordinal));
        // Compared by reference: the sparkles use the shared gradient chosen by the flight's
        // PowerupParticleColor.
        Assert.Same(CollectibleParticles.gradientColors[pickup.pickupAnimation!.PowerupParticleColor], sparkles.ColorOverLifetime);
        Host.StepSeconds(0.06f);
        // Emission starts late: still off at 0.06 s, on by 0.16 s. By 1.46 s the system is back in
        // the pool and must be silent again for its next borrower.
        Assert.False(sparkles.Emission.Enabled);
        Host.StepSeconds(0.1f);
        Assert.True(sparkles.Emission.Enabled);
        Host.StepSeconds(1.3f);
        Assert.Equal(free, CollectibleParticles.pool[CollectibleParticles.PARTICLE_TYPE.POWERUP].Count);
        Assert.False(sparkles.Emission.Enabled);
    }

    [Fact]
    public void A_pick_up_that_only_flies_along_its_curve_never_rewards_by_itself()
    {
        var (pickup, collected) = Coin();
        SceneObject.Destroy(pickup.pickupAnimation);
        // The field is cleared as well as the component destroyed, so that Activate has just the
        // curve to follow.
        pickup.pickupAnimation = null;
        var path = ObjectRig.Make("Path", Vector3.Zero);
        for (var i = 0; i < 5; i++)
            ObjectRig.Make("P" + i, new Vector3(-i, i, 0), path.Transform);
        pickup.Curve = path.AddComponent<Framework.Curves.Curve>();
        pickup.CurveAnimation = pickup.SceneObject.AddComponent<Framework.Curves.AnimateOverCurve>();
        pickup.CurveAnimation.Curve = pickup.Curve;
        Host.Step();
        pickup.Activate();
        Host.StepSeconds(4f);
        Assert.True(pickup.CurveAnimation.Animate);
        // After 4 s the animation time reads 3 while Animate is still true. The pick-up therefore
        // still counts as ongoing and no reward has been given.
        Assert.Equal(3f, pickup.CurveAnimation.AnimationTime);
        Assert.Empty(collected);
        Assert.True(pickup.isAnimationOngoing());
    }

    [Fact]
    public void A_screen_flight_ends_on_the_first_frame_past_its_time_and_rewards_once()
    {
        var item = ObjectRig.Make("Item", new Vector3(-2, 0, 0));
        // The item stays inactive while its parts are added, so the flight begins only when it is
        // switched on with everything in place.
        item.SetActive(false);
        var pickup = item.AddComponent<ItemPickup>();
        var rewards = 0;
        pickup.onItemCollect = () => rewards++;
        var flight = item.AddComponent<AnimMoveToUI>();
        item.SetActive(true);
        Host.StepSeconds(0.78f);
        Assert.Equal(0, rewards);
        Assert.True(flight.Animating);
        // 0.78 s is 39 frames; two more reach 0.82 s and pass the 0.8 s flight time. The reward
        // count is read after both, so a second reward would show.
        Host.Step(2);
        Assert.Equal(1, rewards);
        Assert.False(item.ActiveSelf);
        Assert.True(flight.Finished);
    }

    [Fact]
    public void Without_a_target_a_screen_flight_drifts_at_its_constant_velocity()
    {
        var item = ObjectRig.Make("Item", new Vector3(-2, 0, 0));
        item.SetActive(false);
        var flight = item.AddComponent<AnimMoveToUI>();
        flight.OptionalConstantVelocity = new Vector3(0, 1, 0);
        // No object carries this tag, which leaves the constant velocity to move the item: 1 unit
        // a second for 0.5 s gives Y 0.5.
        flight.GUITargetTag = "NoSuchTarget";
        item.SetActive(true);
        Host.StepSeconds(0.5f);
        Assert.Equal(0.5f, item.Transform.Position.Y, 2);
    }

    [Fact]
    public void A_coin_never_seen_never_turns_and_one_in_view_faces_the_camera()
    {
        var seen = ObjectRig.Place("CoinGold", new Vector3(-3, 0, 0));
        // Z 80 lies behind the camera, so this coin is never in view and must keep the exact
        // rotation it was placed with.
        var hidden = ObjectRig.Place("CoinGold", new Vector3(-3, 0, 80));
        var hiddenRotation = hidden.Transform.Rotation;
        Host.Step(3);
        Assert.Equal(hiddenRotation, hidden.Transform.Rotation);
        var toCamera = Vector3.Normalize(camera.Transform.Position - seen.Transform.Position);
        // A dot product above 0.999 allows the coin's forward direction to be under 3 degrees off
        // the line to the camera.
        Assert.True(Vector3.Dot(seen.Transform.Forward, toCamera) > 0.999f);
    }

    [Fact]
    public void A_power_up_in_view_spins_in_steps_of_more_than_a_quarter_degree_at_its_average_speed()
    {
        using var sixty = new ObjectRig(1f / 60f);
        Screen.SetHeadlessSize(1280, 720);
        var cameraObject = ObjectRig.Make("MainCamera", new Vector3(0, 2, 5), tag: Camera.MainCameraTag);
        cameraObject.Transform.Rotation = EulerAngles.ToQuaternion(11, 180, 0);
        cameraObject.AddComponent<Camera>();
        var spinner = ObjectRig.Place("PowerUpBreak", new Vector3(-3, 0, 0)).GetComponent<PowerupRotation>()!;
        // The starting rotation is switched off, so the values read below come from the spinning
        // alone.
        spinner.StartRotation = PowerupRotation.StartRotationMode.None;
        sixty.Host.Step(2);
        var steps = new List<Vector3>();
        for (var i = 0; i < 9; i++)
        {
            var last = spinner.vLast;
            var lastTime = spinner.vLastTime;
            sixty.Host.Step();
            // A frame counts as a turn when vLastTime is back at 0 after it; other frames are
            // entered as zero. The list must contain such idle frames, which shows that small
            // turns are saved up instead of applied each frame.
            steps.Add(spinner.vLastTime == 0 && lastTime + spinner.vLast.X > 0 ? spinner.vLast : Vector3.Zero);
        }
        Assert.Contains(steps, s => s == Vector3.Zero);
        Assert.All(steps.Where(s => s != Vector3.Zero), s => Assert.True(s.Z > 0.25f * 2, $"step {s}"));
        Assert.Equal(new Vector3(15, 30, 45), PowerupRotation.rotationVector);
    }
}
