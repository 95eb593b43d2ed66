/*
 * Checks how a body and its transform drive each other: forces, drag, frozen axes, sleeping,
 * teleports, kinematic motion, compound colliders, copying and removal. Each test builds a small
 * scene, steps the host and compares the result with values worked out by hand from a 0.02 s step.
 * Order matters throughout: forces show in the velocity only after a step, and a moved transform
 * reaches its body at the next one, while values set on the body can be read back at once.
 */
using System.Numerics;

namespace Engine.Tests;

public class RigidbodyTests : IDisposable
{
    private readonly TestWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// A sphere with the body's default settings and no constraints set, unlike Course.Ball, so
    /// each test changes only the values it is about.
    /// </summary>
    private static Rigidbody FreeBody(Vector3 position)
    {
        var o = new SceneObject("Body");
        o.Transform.Position = position;
        o.AddComponent<SphereCollider>();
        return o.AddComponent<Rigidbody>();
    }

    [Theory]
    [InlineData(ForceMode.Force, 0.1f)]        // 2 N × 0.02 s / 0.4 kg
    [InlineData(ForceMode.Impulse, 5f)]        // 2 N·s / 0.4 kg
    [InlineData(ForceMode.VelocityChange, 2f)]
    public void Forces_by_mode_change_the_velocity_at_the_next_step(ForceMode mode, float expected)
    {
        // With gravity off, the velocity read below comes from the tested force alone.
        Physics.Gravity = Vector3.Zero;
        var body = FreeBody(Vector3.Zero);
        body.Mass = 0.4f;
        body.AngularDrag = 0f;
        world.Host.Step();
        body.AddForce(new Vector3(2f, 0f, 0f), mode);
        // AddForce only queues the push; the velocity must not change until a step applies it.
        Assert.Equal(0f, body.Velocity.X);
        world.Host.Step();
        Assert.Equal(expected, body.Velocity.X, 1e-4f);
        // A further step must add nothing, since a force is used up by the step that applies it.
        // If it were kept, the Force case would read 0.2 here.
        world.Host.Step();
        Assert.Equal(expected, body.Velocity.X, 1e-4f);
    }

    [Fact]
    public void A_constant_force_pushes_every_step_while_enabled()
    {
        Physics.Gravity = Vector3.Zero;
        var body = FreeBody(Vector3.Zero);
        var push = body.SceneObject.AddComponent<ConstantForce>();
        push.Force = new Vector3(0f, 0f, 25f);
        world.Host.StepSeconds(1f);
        // 25 N for one second gives 25 m/s on a body of mass 1, built up as 0.5 m/s in each of 50
        // steps.
        Assert.Equal(25f, body.Velocity.Z, 0.05f);
        push.Enabled = false;
        world.Host.StepSeconds(1f);
        Assert.Equal(25f, body.Velocity.Z, 0.05f);

        using var log = Log.Capture();
        new SceneObject("Loose").AddComponent<ConstantForce>().Force = Vector3.UnitX;
        world.Host.Step(3);
        // Three steps without a body to push must log a single warning, not one per step.
        Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("Loose (ConstantForce) has no Rigidbody"));
    }

    [Fact]
    public void Drag_and_gravity_follow_their_settings()
    {
        var body = FreeBody(new Vector3(0f, 100f, 0f));
        body.UseGravity = false;
        body.Drag = 1f;
        body.Velocity = new Vector3(4f, 0f, 0f);
        world.Host.StepSeconds(1f);
        // Drag of 1 decays the speed exponentially: 4 × e^-1 is about 1.47 after one second. The
        // tolerance leaves room for the decay being applied step by step.
        Assert.Equal(4f * MathF.Exp(-1f), body.Velocity.X, 0.01f);
        Assert.Equal(100f, body.Position.Y);
        body.UseGravity = true;
        body.Drag = 0f;
        // One step passes before the baseline is read, so the second measured below has gravity
        // acting from start to end.
        world.Host.Step();
        var falling = body.Velocity.Y;
        world.Host.StepSeconds(1f);
        Assert.Equal(-9.81f, body.Velocity.Y - falling, 0.01f);
    }

    [Fact]
    public void Frozen_axes_stay_still_and_read_back()
    {
        Physics.Gravity = Vector3.Zero;
        var body = FreeBody(Vector3.Zero);
        body.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        Assert.Equal(RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation, body.Constraints);
        body.Velocity = new Vector3(1f, 1f, 1f);
        body.AngularVelocity = new Vector3(3f, 0f, 0f);
        // The frozen parts are dropped as the velocities are set, before a step runs.
        Assert.Equal(new Vector3(1f, 0f, 1f), body.Velocity);
        Assert.Equal(Vector3.Zero, body.AngularVelocity);
        world.Host.StepSeconds(0.5f);
        Assert.Equal(0.5f, body.Position.X, 1e-4f);
        Assert.Equal(0f, body.Position.Y);
        Assert.Equal(0.5f, body.Position.Z, 1e-4f);
        Assert.Equal(Quaternion.Identity, body.Rotation);
    }

    [Fact]
    public void A_dynamic_body_writes_its_place_back_and_a_moved_transform_teleports_it()
    {
        Course.Row(3);
        var ball = Course.Ball(new Vector3(0f, 3f, 0f));
        world.Host.StepSeconds(0.2f);
        Assert.Equal(ball.Position, ball.Transform.Position);
        Assert.True(ball.Transform.Position.Y < 3f);

        // Moving the transform of a dynamic body acts as a teleport: the next step starts from the
        // new place instead of writing the old one back over it.
        ball.Transform.Position = new Vector3(-1f, 1f, 0f);
        var speed = ball.Velocity;
        world.Host.Step();
        Assert.Equal(-1f, ball.Position.X, 1e-3f);
        Assert.True(ball.Position.Y <= 1f);
        Assert.True(ball.Velocity.Y <= speed.Y + 1e-3f, "the teleport kept the body's motion");

        ball.Position = new Vector3(-2f, 1f, 0f);
        // In the other direction no step is needed: setting the body's position updates the
        // transform at once.
        Assert.Equal(new Vector3(-2f, 1f, 0f), ball.Transform.Position);
    }

    [Fact]
    public void A_kinematic_body_follows_its_transform_and_a_moving_parent_and_reads_that_motion_as_velocity()
    {
        var parent = new SceneObject("Platform");
        var child = new SceneObject("Lift");
        child.Transform.SetParent(parent.Transform);
        child.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
        child.AddComponent<BoxCollider>();
        var body = child.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        world.Host.Step();
        parent.Transform.Position = new Vector3(0.1f, 0f, 0f);
        world.Host.Step();
        Assert.Equal(new Vector3(0.1f, 2f, 0f), body.Position);
        // Only the parent moved, yet the body reads its own world motion: 0.1 in a 0.02 s step is
        // 5 m/s.
        Assert.Equal(5f, body.Velocity.X, 1e-3f);
        // A kinematic body takes its motion from its transform alone, so neither this velocity nor
        // the force may move it. As the transform rests during the next step, the velocity reads
        // zero.
        body.Velocity = new Vector3(0f, 9f, 0f);
        body.AddForce(new Vector3(0f, 100f, 0f));
        world.Host.Step();
        Assert.Equal(new Vector3(0.1f, 2f, 0f), body.Position);
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.True(Physics.Raycast(new Vector3(0.1f, 5f, 0f), -Vector3.UnitY, out var hit, 10f));
        Assert.Equal("Lift", hit.Collider!.Name);
    }

    [Fact]
    public void A_kinematic_body_pushes_a_dynamic_one_and_is_not_pushed()
    {
        Physics.Gravity = Vector3.Zero;
        var ball = FreeBody(new Vector3(0f, 0f, 0f));
        var wall = new SceneObject("Pusher");
        wall.Transform.Position = new Vector3(2f, 0f, 0f);
        wall.AddComponent<BoxCollider>();
        wall.AddComponent<Rigidbody>().IsKinematic = true;
        for (var i = 0; i < 50; i++)
        {
            wall.Transform.Position -= new Vector3(0.05f, 0f, 0f);
            world.Host.Step();
        }
        // Fifty moves of 0.05 take the wall from 2 to -0.5; ending exactly there shows the ball
        // did not hold it back. Its leading face is then at -1, so the ball must have been carried
        // along.
        Assert.Equal(-0.5f, wall.Transform.Position.X, 1e-4f);
        Assert.True(ball.Position.X < -0.9f, $"ball at {ball.Position}");
    }

    [Fact]
    public void Sleep_stops_a_body_until_woken_and_a_force_wakes_it()
    {
        var body = FreeBody(new Vector3(0f, 10f, 0f));
        world.Host.Step();
        // Gravity is still on, so the height holds only because the body sleeps through the steps.
        body.Sleep();
        Assert.True(body.IsSleeping());
        world.Host.StepSeconds(0.5f);
        Assert.Equal(10f, body.Position.Y, 1e-3f);
        Assert.True(body.IsSleeping());
        body.WakeUp();
        Assert.False(body.IsSleeping());
        world.Host.StepSeconds(0.5f);
        // Half a second of free fall is about 1.2, enough to pass 9 from a height of 10.
        Assert.True(body.Position.Y < 9f);

        body.Sleep();
        body.AddForce(new Vector3(10f, 0f, 0f), ForceMode.VelocityChange);
        // The force wakes the body when it is added, not at the step that applies it.
        Assert.False(body.IsSleeping());
        world.Host.Step();
        Assert.Equal(10f, body.Velocity.X, 1e-3f);
    }

    [Fact]
    public void A_body_without_collision_detection_passes_through_and_touches_nothing()
    {
        Course.Row(3);
        var ball = Course.Ball(new Vector3(0f, 1f, 0f));
        var log = ball.SceneObject.AddComponent<ContactLog>();
        // Lets the ball settle on cube 0 first, so there is a contact for the switch to end.
        world.Host.Step(5);
        ball.DetectCollisions = false;
        world.Host.StepSeconds(0.5f);
        Assert.True(ball.Position.Y < 0f);
        // Turning detection off must still close the open contact with an exit hook, or listeners
        // would go on believing the ball touches the cube.
        Assert.Contains("CollisionExit Cube (0)", log.Events);
    }

    [Fact]
    public void Bad_body_settings_are_refused()
    {
        var body = FreeBody(Vector3.Zero);
        Assert.Throws<ArgumentOutOfRangeException>(() => body.Mass = 0f);
        Assert.Throws<ArgumentOutOfRangeException>(() => body.Drag = -1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => body.Velocity = new Vector3(float.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => body.SceneObject.GetComponent<SphereCollider>()!.Radius = -1f);
        // One negative component is enough for the whole size to be refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => body.SceneObject.AddComponent<BoxCollider>().Size = new Vector3(1f, -1f, 1f));
    }

    [Fact]
    public void Colliders_below_a_body_move_with_it_and_their_hooks_reach_the_body_too()
    {
        Course.Row(6);
        var cart = new SceneObject("Cart");
        cart.Transform.Position = new Vector3(0f, 1.5f, 0f);
        var body = cart.AddComponent<Rigidbody>();
        var cartLog = cart.AddComponent<ContactLog>();
        var wheel = new SceneObject("Wheel");
        wheel.Transform.SetParent(cart.Transform, worldPositionStays: false);
        wheel.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        wheel.AddComponent<SphereCollider>().Radius = 0.5f;
        var wheelLog = wheel.AddComponent<ContactLog>();
        world.Host.StepSeconds(0.5f);
        // The cart has no collider of its own; the wheel, 0.5 below it with radius 0.5, rests on
        // the cube top at 0.5 and so holds the cart at 1.5.
        Assert.Equal(1.5f, cart.Transform.Position.Y, 0.02f);
        Assert.Contains("CollisionEnter Cube (0)", wheelLog.Events);
        Assert.Contains("CollisionEnter Cube (0)", cartLog.Events);
        Assert.Same(body, wheel.GetComponent<SphereCollider>()!.AttachedRigidbody);
        Assert.True(Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var hit, 10f));
        Assert.Equal("Wheel", hit.Collider!.Name);

        // Only the body component goes. The wheel's collider must stay in the world without a
        // body, so the cart no longer falls and rays still find the wheel.
        SceneObject.Destroy(body);
        world.Host.Step();
        Assert.Null(wheel.GetComponent<SphereCollider>()!.AttachedRigidbody);
        world.Host.StepSeconds(0.5f);
        Assert.Equal(1.5f, cart.Transform.Position.Y, 0.02f);
        Assert.True(Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out hit, 10f));
        Assert.Equal("Wheel", hit.Collider!.Name);
    }

    [Fact]
    public void A_static_collider_moved_into_a_sleeping_body_wakes_it()
    {
        Course.Row(3);
        var ball = Course.Ball(new Vector3(0f, 1f, 0f));
        world.Host.StepSeconds(0.5f);
        ball.Sleep();
        var wall = Course.Cube(new Vector3(3f, 1f, 0f), name: "Wall");
        world.Host.Step(5);
        // Adding a wall out of reach must not disturb the sleeper; otherwise the loop below would
        // prove nothing.
        Assert.True(ball.IsSleeping());
        // The cap of 40 moves ends the loop if the ball never wakes; the wall would by then have
        // gone from 3 to -1, right through it.
        for (var i = 0; i < 40 && ball.IsSleeping(); i++)
        {
            wall.Transform.Position -= new Vector3(0.1f, 0f, 0f);
            world.Host.Step();
        }
        Assert.False(ball.IsSleeping());
        // The wall's face meets the ball's side when the wall is at x = 1, so waking before 0.99
        // would mean it happened without contact, and below 0.5 that it came too late.
        Assert.InRange(wall.Transform.Position.X, 0.5f, 0.99f);
    }

    [Fact]
    public void Unloading_a_level_of_merged_cubes_takes_them_all_out_of_the_world()
    {
        var level = Course.Row(500);
        world.Host.Step();
        var system = Runtime.FindSystem<PhysicsSystem>()!;
        // All 500 cubes share one body in the physics world, so destroying the level has to remove
        // that body along with its members.
        Assert.Equal(1, system.PhysicsBodyCount);
        SceneObject.Destroy(level);
        world.Host.Step();
        Assert.False(Physics.Raycast(new Vector3(-10f, 5f, 0f), -Vector3.UnitY, 10f));
        Assert.Equal(0, system.PhysicsBodyCount);
    }

    [Fact]
    public void A_copy_of_a_moving_body_starts_at_rest_where_it_is_placed()
    {
        Physics.Gravity = Vector3.Zero;
        var body = FreeBody(new Vector3(0f, 5f, 0f));
        // An offset centre makes it visible below that collider settings are copied, while the
        // velocity is not.
        body.SceneObject.GetComponent<SphereCollider>()!.Center = new Vector3(0f, 0.25f, 0f);
        body.Velocity = new Vector3(3f, 0f, 0f);
        world.Host.Step(5);
        var copy = SceneObject.Instantiate(body.SceneObject, new Vector3(10f, 1f, 0f), Quaternion.Identity);
        var copied = copy.GetComponent<Rigidbody>()!;
        world.Host.Step();
        Assert.Equal(new Vector3(10f, 1f, 0f), copied.Position);
        Assert.Equal(Vector3.Zero, copied.Velocity);
        Assert.Equal(new Vector3(0f, 0.25f, 0f), copy.GetComponent<SphereCollider>()!.Center);
        // The source keeps its own motion: six steps at 3 m/s take it to about 0.36.
        Assert.True(body.Position.X > 0.2f);
    }
}
