using System.Numerics;
using Engine;
using Game.Play;
using static Game.Play.CubeCollisionHelper;
using static Game.Play.MoveUpDownORLeftRight;

namespace Game.Tests.Play.Objects;

/// <summary>Level objects that work without the ball: movers, force obstacles, falling block, bridge, goal cube, tube, locks, colours, faces.</summary>
public class LevelObjectTests : IDisposable
{
    private readonly ObjectRig rig = new();

    public void Dispose() => rig.Dispose();

    private HeadlessHost Host => rig.Host;

    /// <summary>
    /// The axis only picks the template: `upDown` takes the up-down cube and any other value,
    /// `none` included, the left-right one. The direction is set before the first frame runs.
    /// </summary>
    private static MoveUpDownORLeftRight Shuttle(Vector3 at, movementAxis axis, moveDirection direction, Transform? parent = null)
    {
        var cube = ObjectRig.Place(axis == movementAxis.upDown ? "MovingCubeUpDown" : "MovingCubeLeftRight", at, parent);
        var shuttle = cube.GetComponent<MoveUpDownORLeftRight>()!;
        shuttle.direction = direction;
        return shuttle;
    }

    [Fact]
    public void A_shuttle_runs_one_unit_a_second_and_turns_at_plus_and_minus_one()
    {
        var shuttle = Shuttle(new Vector3(-4, 0, 0), movementAxis.upDown, moveDirection.up);
        Host.StepSeconds(0.5f);
        Assert.Equal(0.5f, shuttle.Transform.Position.Y, 2);
        var ys = new List<float>();
        // 300 frames are 6 s, more than the 4 s a full trip between +1 and -1 takes at one unit a
        // second, so both turning points are seen. A frame moves the cube 0.02 units, so a turn
        // may overshoot slightly, which the 0.05 margin allows.
        for (var i = 0; i < 300; i++)
        {
            Host.Step();
            ys.Add(shuttle.Transform.Position.Y);
        }
        Assert.InRange(ys.Max(), 1f, 1.05f);
        Assert.InRange(ys.Min(), -1.05f, -1f);
        Assert.All(ys, _ => Assert.Equal(-4f, shuttle.Transform.Position.X));
    }

    /// <summary>
    /// The cube starts off centre in y and z; one frame brings both to 0 and leaves x alone.
    /// </summary>
    [Fact]
    public void A_shuttle_without_direction_sits_at_the_course_centre()
    {
        var shuttle = Shuttle(new Vector3(-4, 0.7f, 0.4f), movementAxis.none, moveDirection.none);
        Host.Step();
        Assert.Equal(new Vector3(-4, 0, 0), shuttle.Transform.Position);
    }

    [Fact]
    public void After_a_quarter_turn_an_up_down_shuttle_still_moving_down_goes_right_on_its_new_left_right_axis()
    {
        var level = ObjectRig.Make("Level", Vector3.Zero);
        var shuttle = Shuttle(new Vector3(-4, 0, 0), movementAxis.upDown, moveDirection.down, level.Transform);
        shuttle.yPos = 0.25f;
        level.Transform.LocalRotation = EulerAngles.ToQuaternion(-90, 0, 0);
        // Read after the turn and before any frame. The cube lies on the x axis, about which the
        // level turns, so the turn itself does not shift it and a larger z later comes from the
        // shuttle's own movement.
        var z = shuttle.Transform.Position.Z;
        Host.StepSeconds(0.2f);
        Assert.Equal((movementAxis.leftRight, moveDirection.right), (shuttle.newAxis, shuttle.direction));
        Assert.True(shuttle.Transform.Position.Z > z, "moves toward +z");
        // The 0.25 travelled on the old vertical axis is carried over to z, and the new y offset
        // is 0.
        Assert.Equal((0.25f, 0f), (shuttle.newzPos, shuttle.newyPos));
    }

    /// <summary>
    /// Axis 1 swings along y and axis 2 along z. The start is 1.2 off centre on the swing axis and
    /// 0.3 on the other, and the 0.3 must be gone after the first frame.
    /// </summary>
    [Theory]
    [InlineData("ForceObstacleUpDown", 1)]
    [InlineData("ForceObstacleLeftRight", 2)]
    public void A_force_obstacle_swings_about_the_course_centre_and_keeps_its_other_coordinate_at_zero(string template, int axis)
    {
        var start = axis == 1 ? new Vector3(-3, 1.2f, 0.3f) : new Vector3(-3, 0.3f, 1.2f);
        var obstacle = ObjectRig.Place(template, start);
        float Along() => axis == 1 ? obstacle.Transform.Position.Y : obstacle.Transform.Position.Z;
        float Across() => axis == 1 ? obstacle.Transform.Position.Z : obstacle.Transform.Position.Y;
        var seen = new List<float>();
        for (var i = 0; i < 200; i++)
        {
            Host.Step();
            seen.Add(Along());
            Assert.Equal(0f, Across());
        }
        Assert.True(seen.Min() < -1f && seen.Max() > 1f, "swings through 0 to both sides");
        Assert.InRange(seen.Max(), 1f, 1.6f);
        var component = obstacle.GetComponent<ObstacleMovement>()!;
        Assert.Equal(25f, component.force.Length());
        // The direction points back to the centre: -1 while the obstacle is on the positive side
        // or at 0, and 1 on the negative side.
        Assert.Equal(Along() >= 0 ? -1 : 1, component.direction);
    }

    [Fact]
    public void A_falling_block_flashes_when_the_ball_comes_within_reach_and_drops_half_way_through()
    {
        var course = ObjectRig.Make("Course", Vector3.Zero);
        var block = ObjectRig.Place("FallingBlock", new Vector3(-10, -1, 0), course.Transform).GetComponent<FallingBlock>()!;
        var ball = ObjectRig.Make("PlayerSphere", new Vector3(0, 0, 0));
        // The field is static, so it could still hold the ball of an earlier test; clearing it
        // makes the block look for this one.
        FallingBlock.PlayerTransform = null;
        Host.Step(10);
        Assert.False(block.AnimationPlaying);

        // The ball goes from 10 to 5.2 units away along x, which is within reach. The block may
        // take up to three frames to notice.
        ball.Transform.Position = new Vector3(-4.8f, 0, 0);
        var frames = 0;
        while (!block.AnimationPlaying && frames < 10)
        {
            Host.Step();
            frames++;
        }
        Assert.InRange(frames, 1, 3);
        Assert.NotSame(block.GetComponent<MeshRenderer>()!.SharedMaterial, block.AnimationMaterial);

        // The drop falls between 0.24 s and 0.28 s after the flash was seen. From then on the
        // block has no parent, so it no longer follows the course.
        Host.StepSeconds(0.24f);
        Assert.False(block.IsFalling);
        Host.StepSeconds(0.04f);
        Assert.True(block.IsFalling);
        Assert.Null(block.Transform.Parent);
        Host.StepSeconds(0.5f);
        Assert.True(block.Transform.Position.Y < -1.5f, "falls under gravity");
        Assert.False(block.Enabled);
        Assert.Same(block.AnimationMaterial, block.GetComponent<MeshRenderer>()!.SharedMaterial);
    }

    [Fact]
    public void A_bridge_bumping_on_its_minus_x_side_speeds_off_toward_plus_x_and_one_collider_turns_it_once()
    {
        var deck = ObjectRig.Make("Deck", Vector3.Zero);
        var body = deck.AddComponent<Rigidbody>();
        body.UseGravity = false;
        deck.AddComponent<BoxCollider>().IsTrigger = true;
        var bridge = deck.AddComponent<BridgeMovement>();
        var bumper = ObjectRig.Make("Bumper", new Vector3(-1, 0, 0)).AddComponent<BoxCollider>();
        bridge.m_direction = 1;
        Host.Step();

        InvokeTrigger(bridge, bumper);
        Assert.Equal(-1, bridge.m_direction);
        Host.StepSeconds(1f);
        Assert.Equal(0.4f, bridge.currentSpeed, 2);

        // The direction is put back by hand so that a second turn would show. It stays 1, because
        // the same collider has already turned the bridge.
        bridge.m_direction = 1;
        InvokeTrigger(bridge, bumper);
        Assert.Equal(1, bridge.m_direction);
    }

    [Fact]
    public void The_bridge_template_swings_back_and_forth_between_its_bumpers()
    {
        var bridge = ObjectRig.Place("Bridge", new Vector3(-5, -0.65f, 0));
        var deck = bridge.Transform.Find("Deck")!;
        var xs = new List<float>();
        for (var i = 0; i < 1500; i++)
        {
            Host.Step();
            xs.Add(deck.Position.X);
        }
        Assert.True(xs.Max() > -4f && xs.Min() < -6f, $"travels both ways ({xs.Min()} .. {xs.Max()})");
        // Takes the sign of each frame's movement, drops the frames without any, and then counts
        // neighbours that differ: +, +, -, -, + makes two turns.
        var turns = xs.Zip(xs.Skip(1), (a, b) => Math.Sign(b - a)).Where(s => s != 0).Chunk(1).Select(c => c[0]).ToList();
        Assert.True(turns.Zip(turns.Skip(1)).Count(p => p.First != p.Second) >= 2, "turns at least twice");
    }

    /// <summary>
    /// The cases at 1.9 and 2.1 bracket the reach at about 2 units, and the one at -0.5 has the
    /// ball already past the cube's centre.
    /// </summary>
    [Theory]
    [InlineData(3f, false)]
    [InlineData(2.1f, false)]
    [InlineData(1.9f, true)]
    [InlineData(-0.5f, true)]
    public void The_goal_cube_joins_the_physics_once_the_ball_is_within_its_reach_in_plain_units(float ballBehind, bool enabled)
    {
        var ball = ObjectRig.Make("PlayerSphere", new Vector3(ballBehind, 0, 0), tag: "Player");
        var goal = ObjectRig.Place("GoalCube", Vector3.Zero).GetComponent<GoalCube>()!;
        Host.Step(2);
        Assert.Equal(enabled, goal.theCollider!.Enabled);
        Assert.Equal(enabled, goal.theRigidbody!.DetectCollisions);
        Assert.Same(ball.Transform, goal.playerTransform);
    }

    /// <summary>
    /// The first contact only sets `firstContact`; the second deactivates the cube. Calling the
    /// handler directly gives exactly two contacts, whatever the physics would report.
    /// </summary>
    [Fact]
    public void The_goal_cube_leaves_at_the_second_goal_trigger()
    {
        var goal = ObjectRig.Place("GoalCube", Vector3.Zero).GetComponent<GoalCube>()!;
        var trigger = ObjectRig.Make("LevelEnd", Vector3.Zero, tag: "LevelEnd").AddComponent<BoxCollider>();
        InvokeTrigger(goal, trigger);
        Assert.True(goal.firstContact && goal.SceneObject.ActiveSelf);
        InvokeTrigger(goal, trigger);
        Assert.False(goal.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The period is 1 / 0.06, about 16.667 s, so a frame of 16.7 s wraps to 0.0333. A frame of 100
    /// s is six periods, where float rounding decides whether the remainder lands near 0 or near a
    /// full period; an expected 0 therefore means that the remainder is computed here with the same
    /// float arithmetic.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.1f)]
    [InlineData(16.6f, 16.6f)]
    [InlineData(16.7f, 0.0333f)]
    [InlineData(100f, 0.0f)]
    public void The_tube_clock_stays_within_one_period(float frame, float expected)
    {
        using var host = new ObjectRig(frame);
        // Raised above the longest case, so that a single frame of 100 s is not cut short.
        Time.MaximumDeltaTime = 1000f;
        var tube = ObjectRig.Place("RotatingTube", Vector3.Zero).GetComponent<RotatingTube>()!;
        host.Host.Step();
        var period = 1f / 0.06f;
        Assert.InRange(tube.CurrentTime, 1e-6f, period);
        Assert.Equal(expected == 0 ? frame % period : expected, tube.CurrentTime, 2);
        Assert.Equal(tube.CurrentTime, tube.GetComponent<MeshRenderer>()!.Material.GetFloat("_CurrentTime"));
    }

    [Fact]
    public void A_rotation_lock_holds_its_world_rotation_while_the_level_turns()
    {
        var level = ObjectRig.Make("Level", Vector3.Zero);
        var sign = ObjectRig.Place("RotationLockedSign", new Vector3(0, 0, 1), level.Transform);
        var before = sign.Transform.Rotation;
        level.Transform.LocalRotation = EulerAngles.ToQuaternion(90, 0, 0);
        Host.Step();
        // A dot product near 1 means nearly equal rotations. Had the sign followed the 90 degree
        // turn, it would be cos 45°, about 0.71.
        Assert.True(Quaternion.Dot(before, sign.Transform.Rotation) > 0.9999f);
    }

    [Fact]
    public void The_background_world_turns_faster_while_the_ball_is_fast()
    {
        var world = ObjectRig.Make("World", Vector3.Zero).AddComponent<WorldBackgroundRotation>();
        var ball = ObjectRig.Ball(new Vector3(0, 50, 0));
        ball.UseGravity = false;
        Host.Step();
        var slow = Orientation.Angle(Quaternion.Identity, world.Transform.Rotation);
        ball.Velocity = new Vector3(-20, 0, 0);
        Host.StepSeconds(2f);
        // The smoothed speed climbs toward the ball's 20 from below, so after 2 s it is close to
        // 20 but not above it.
        Assert.InRange(world.LowPassPlayerSpeed, 19f, 20f);
        var turned = Orientation.Angle(Quaternion.Identity, world.Transform.Rotation);
        Assert.True(turned > 2.5f, $"turned {turned} degrees in 2 s (0.28 without the ball's speed)");
        Assert.True(slow < 0.01f);
    }

    [Fact]
    public void The_break_colouring_dresses_tagged_cubes_in_a_tinted_copy_and_back()
    {
        var cubes = Enumerable.Range(0, 3).Select(i => ObjectRig.Place(i == 2 ? "ObstacleCube" : "GroundCube", new Vector3(-i, -1, 0))).ToList();
        var other = ObjectRig.Place("NoBreakObstacleCube", new Vector3(-5, 0, 0));
        var colorizer = ObjectRig.Place("BreakColorizer", Vector3.Zero).GetComponent<CubeColorizer>()!;
        // The colorizer needs a frame to collect the cubes. The two ground cubes share one entry
        // and the obstacle cube has its own, which makes two materials for three cubes; the
        // `NoBreakObstacleCube` is left out and keeps its material.
        Host.Step();
        Assert.Equal(2, colorizer.Materials.Count);
        var ground = colorizer.Materials[0];
        Assert.Equal(2, ground.Cubes.Count);

        colorizer.SwitchState(CubeColorizer.State.Colored);
        // The tinted copy is already on the cubes after 0.1 s, while the blend is only checked for
        // its full value 0.2 s later. On the way back the base material returns once the blend has
        // run down.
        Host.Step(5);
        Assert.Same(ground.ColorizedMaterial, cubes[0].GetComponent<MeshRenderer>()!.SharedMaterial);
        Host.StepSeconds(0.2f);
        Assert.Equal((1f, CubeColorizer.State.Colored), (colorizer.Phase, colorizer.CurrentState));
        Assert.Equal(1f, ground.ColorizedMaterial!.GetFloat("_Blend"));
        Assert.Equal("ObstacleSolid", other.GetComponent<MeshRenderer>()!.SharedMaterial!.Name);

        colorizer.SwitchState(CubeColorizer.State.Normal);
        Host.StepSeconds(0.3f);
        Assert.Same(ground.BaseMaterial, cubes[0].GetComponent<MeshRenderer>()!.SharedMaterial);
        Assert.Equal(CubeColorizer.State.Normal, colorizer.CurrentState);
    }

    /// <summary>
    /// The y axis needs at least 0.3: 0.29 is the largest value in its case and still gives
    /// `right`, as does NaN. A tie of x with y goes to x, and a tie of x with z goes to z. Here +x
    /// is `back`, whereas the test by bounds calls +x `front`.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.3f, 0f, CubeFace.top)]
    [InlineData(0f, 0.29f, 0f, CubeFace.right)]
    [InlineData(0f, -0.4f, 0f, CubeFace.bottom)]
    [InlineData(0.5f, 0f, 0f, CubeFace.back)]
    [InlineData(-0.5f, 0f, 0f, CubeFace.front)]
    [InlineData(0f, 0f, -0.5f, CubeFace.left)]
    [InlineData(0.4f, 0f, 0.4f, CubeFace.right)]
    [InlineData(0.4f, 0.4f, 0f, CubeFace.back)]
    [InlineData(float.NaN, 0f, 0f, CubeFace.right)]
    public void The_face_in_the_balls_frame_follows_its_largest_local_axis(float x, float y, float z, CubeFace face) =>
        Assert.Equal(face, SideInFrame(new Vector3(x, y, z)));

    /// <summary>
    /// The centre is equally far from all six faces and gives `front`, so that face must stay first
    /// in the comparison order.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f, 0f, CubeFace.front)]
    [InlineData(-0.5f, 0f, 0f, CubeFace.back)]
    [InlineData(0f, 0.5f, 0f, CubeFace.top)]
    [InlineData(0f, -0.5f, 0f, CubeFace.bottom)]
    [InlineData(0f, 0f, 0.5f, CubeFace.right)]
    [InlineData(0f, 0f, -0.5f, CubeFace.left)]
    [InlineData(0f, 0f, 0f, CubeFace.front)]
    public void The_face_by_bounds_is_the_nearest_and_ties_keep_the_earlier(float x, float y, float z, CubeFace face) =>
        Assert.Equal(face, SideOfBounds(new Vector3(x, y, z), new Bounds(Vector3.Zero, new Vector3(0.5f))));

    /// <summary>
    /// The result is a position counted from 1, and equal values give the first. A NaN in front
    /// gives 0, since comparisons with NaN are false, so callers must expect a result that names no
    /// argument.
    /// </summary>
    [Theory]
    [InlineData(3f, 1f, 2f, 1)]
    [InlineData(1f, 3f, 2f, 2)]
    [InlineData(1f, 2f, 3f, 3)]
    [InlineData(2f, 2f, 2f, 1)]
    [InlineData(float.NaN, 1f, 1f, 0)]
    public void FindBiggerFloat_names_the_first_maximum(float a, float b, float c, int expected) =>
        Assert.Equal(expected, FindBiggerFloat(a, b, c));

    /// <summary>
    /// Calls the non-public `OnTriggerEnter` by reflection, without a physics step. The name is a
    /// string, so renaming the handler or making it public still compiles, but the lookup then
    /// returns null and the test fails here.
    /// </summary>
    private static void InvokeTrigger(Component target, Collider other) =>
        target.GetType().GetMethod("OnTriggerEnter", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.Invoke(target, [other]);
}
