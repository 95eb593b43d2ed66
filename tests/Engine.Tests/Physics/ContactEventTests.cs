/*
 * Exercises the enter, stay and exit hooks of triggers and collisions, and what begins or ends a
 * pair: movement, switching a collider, a change of layer, sleep, or the removal of a body.
 * Trigger and RollingBall build the usual scene, and ContactLog components record hooks as text,
 * the kind followed by the other object's name, and hand collision enters to OnEnter. A test then
 * steps the host, changes something and compares counts or whole lists. A log has to be attached
 * before the steps whose hooks it should record.
 */
using System.Numerics;

namespace Engine.Tests;

public class ContactEventTests : IDisposable
{
    private readonly TestWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The box gets no Rigidbody, so its hooks depend on the ball having one. Tests that need a
    /// wall turn IsTrigger off later on the same collider.
    /// </summary>
    private static SceneObject Trigger(string name, Vector3 position)
    {
        var trigger = new SceneObject(name) { Tag = "PowerUp" };
        trigger.Transform.Position = position;
        trigger.AddComponent<BoxCollider>().IsTrigger = true;
        return trigger;
    }

    /// <summary>
    /// No step has run when this returns, so the log will also hold the ball's first contact with
    /// the floor, and a test can still place triggers ahead of it.
    /// </summary>
    private (Rigidbody Ball, ContactLog Log) RollingBall()
    {
        Course.Row(40);
        var ball = Course.Ball(new Vector3(0f, 1f, 0f));
        ball.SceneObject.AddComponent<Course.Roller>();
        return (ball, ball.SceneObject.AddComponent<ContactLog>());
    }

    [Fact]
    public void A_ball_passing_a_trigger_enters_once_stays_while_inside_and_exits_once_on_both_sides()
    {
        var (ball, log) = RollingBall();
        var trigger = Trigger("Coin", new Vector3(-4f, 1f, 0f));
        var triggerLog = trigger.AddComponent<ContactLog>();
        var inside = 0;
        // The expected overlap is worked out from geometry, apart from the hooks, by moving this
        // one sphere to the ball's position after each step.
        var shape = ShapeGeometry.Sphere(Vector3.Zero, Quaternion.Identity, 0.5f);
        for (var i = 0; i < 200; i++)
        {
            world.Host.Step();
            if (Intersections.Overlap(shape with { Center = ball.Position }, trigger.GetComponent<BoxCollider>()!.WorldGeometry()))
                inside++;
        }
        Assert.True(ball.Position.X < -6f);
        Assert.Equal(1, log.Count("TriggerEnter", "Coin"));
        Assert.Equal(1, log.Count("TriggerExit", "Coin"));
        // The first overlapping step brings the enter and the later ones a stay each: 28 steps
        // inside would mean one enter and 27 stays.
        Assert.Equal(inside - 1, log.Count("TriggerStay", "Coin"));
        Assert.Equal(["TriggerEnter PlayerSphere"], triggerLog.Events.Where(e => e.StartsWith("TriggerEnter")));
        Assert.Equal(log.Count("TriggerStay", "Coin"), triggerLog.Count("TriggerStay", "PlayerSphere"));
        Assert.Equal(1, triggerLog.Count("TriggerExit", "PlayerSphere"));
        Assert.DoesNotContain(log.Events, e => e.StartsWith("Collision") && e.EndsWith("Coin"));
    }

    [Fact]
    public void A_trigger_switched_to_solid_mid_level_stops_the_ball_with_a_collision_instead_of_an_overlap()
    {
        var (ball, log) = RollingBall();
        Trigger("Gate", new Vector3(-3f, 1f, 0f));
        var wall = Trigger("Wall", new Vector3(-10f, 1f, 0f));
        // Passing the gate first shows that the ball does go through triggers. Just beyond x -5 it
        // is still clear of the wall, so the switch below finds no overlap to end.
        world.Host.StepUntil(() => ball.Position.X < -5f);
        Assert.Equal(1, log.Count("TriggerExit", "Gate"));

        wall.GetComponent<BoxCollider>()!.IsTrigger = false;
        world.Host.StepSeconds(3f);
        Assert.Equal(1, log.Count("CollisionEnter", "Wall"));
        Assert.Equal(0, log.Count("TriggerEnter", "Wall"));
        Assert.True(ball.Position.X > -9.5f + 0.45f, $"the ball went through to {ball.Position}");
    }

    [Fact]
    public void A_trigger_switched_to_solid_while_the_ball_is_inside_ends_the_overlap()
    {
        var (ball, log) = RollingBall();
        var gate = Trigger("Gate", new Vector3(-4f, 1f, 0f));
        var tall = gate.GetComponent<BoxCollider>()!;
        // This stops in the step that brings the enter, so the ball is still inside when the box
        // turns solid.
        world.Host.StepUntil(() => log.Count("TriggerEnter", "Gate") == 1);
        tall.IsTrigger = false;
        world.Host.Step();
        Assert.Equal(1, log.Count("TriggerExit", "Gate"));
    }

    [Fact]
    public void A_kinematic_body_turned_dynamic_in_a_collision_hook_falls_and_a_teleport_there_carries_on()
    {
        using var logged = Log.Capture();
        var (ball, log) = RollingBall();
        var block = new SceneObject("Block") { Tag = "ObstacleCube" };
        // At y 1.2 the block hangs 0.2 above the floor, so finding it near y 1 at the end shows
        // that it became dynamic and fell.
        block.Transform.Position = new Vector3(-5f, 1.2f, 0f);
        block.AddComponent<BoxCollider>();
        var blockBody = block.AddComponent<Rigidbody>();
        blockBody.IsKinematic = true;
        var hooked = false;
        log.OnEnter = collision =>
        {
            // Floor cubes come through this hook as well, hence the name check; hooked limits the
            // teleport to one time.
            if (collision.Collider.Name != "Block" || hooked)
                return;
            hooked = true;
            collision.Collider.AttachedRigidbody!.IsKinematic = false;
            // As the moving-cube correction does: kinematic, moved, stopped, dynamic again, given a speed.
            ball.IsKinematic = true;
            ball.Position = new Vector3(-8f, 1f, 0f);
            ball.Velocity = Vector3.Zero;
            ball.IsKinematic = false;
            ball.Velocity = new Vector3(-3f, 0f, 0f);
        };
        world.Host.StepUntil(() => hooked, 400);
        Assert.True(hooked);
        world.Host.Step();
        // One step at -3 covers 3 * 0.02 = 0.06, so the ball must go on from where the hook put
        // it, at its new speed.
        Assert.Equal(-8f - 0.06f, ball.Position.X, 0.02f);
        Assert.Equal(-3f, ball.Velocity.X, 0.3f);
        world.Host.StepSeconds(1f);
        Assert.False(blockBody.IsKinematic);
        Assert.InRange(block.Transform.Position.Y, 0.95f, 1.05f);
        Assert.True(ball.Position.X < -9f);
        Assert.DoesNotContain(logged.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Collision_hooks_reach_both_objects_with_mirrored_normals_and_relative_velocities()
    {
        var (ball, log) = RollingBall();
        var cube = Course.Cube(new Vector3(-5f, 1f, 0f), name: "Obstacle", tag: "ObstacleCube");
        var cubeLog = cube.AddComponent<ContactLog>();
        Collision? seenByCube = null;
        cubeLog.OnEnter = c => seenByCube = c;
        Vector3 ballNormal = default, ballRelative = default;
        log.OnEnter = c =>
        {
            // Without this check a later floor contact, whose normal points up, could overwrite
            // the values of the head-on hit.
            if (c.Collider.SceneObject == cube)
                (ballNormal, ballRelative) = (c.GetContact(0).Normal, c.RelativeVelocity);
        };
        world.Host.StepSeconds(2f);
        Assert.NotNull(seenByCube);
        Assert.Equal("PlayerSphere", seenByCube!.Collider.Name);
        Assert.True(Vector3.Dot(ballNormal, Vector3.UnitX) > 0.99f);
        Assert.Equal(1, cubeLog.Count("CollisionEnter", "PlayerSphere"));
        Assert.True(ballRelative.X > 2f);
    }

    [Fact]
    public void Rolling_over_merged_cubes_reports_each_cube_it_rolls_onto_and_off()
    {
        var (ball, log) = RollingBall();
        // Cube (4) spans x -3.5 to -4.5, so just past -4.2 the ball has crossed the seam onto it
        // but not reached the next one. The cubes are simulated as one merged shape, yet the hooks
        // must still name them singly.
        world.Host.StepUntil(() => ball.Position.X < -4.2f);
        var enters = log.Events.Where(e => e.StartsWith("CollisionEnter")).ToList();
        Assert.Equal(["CollisionEnter Cube (0)", "CollisionEnter Cube (1)", "CollisionEnter Cube (2)", "CollisionEnter Cube (3)", "CollisionEnter Cube (4)"], enters);
        Assert.Equal(["CollisionExit Cube (0)", "CollisionExit Cube (1)", "CollisionExit Cube (2)", "CollisionExit Cube (3)"], log.Events.Where(e => e.StartsWith("CollisionExit")));
    }

    [Fact]
    public void A_sleeping_ball_gets_no_stay_hooks_until_it_wakes()
    {
        var (ball, log) = RollingBall();
        // The roll force would keep the ball moving, so it is switched off before the ball is put
        // to sleep inside the zone.
        ball.GetComponent<Course.Roller>()!.Enabled = false;
        Trigger("Zone", new Vector3(0f, 1f, 0f));
        world.Host.StepSeconds(0.5f);
        ball.Velocity = Vector3.Zero;
        ball.Sleep();
        world.Host.Step();
        Assert.True(ball.IsSleeping());
        var before = log.Events.Count;
        world.Host.StepSeconds(1f);
        Assert.Equal(before, log.Events.Count);

        ball.WakeUp();
        world.Host.Step(2);
        Assert.Contains("TriggerStay Zone", log.Events.Skip(before));
        Assert.Contains(log.Events.Skip(before), e => e.StartsWith("CollisionStay Cube"));
        // Sleep pauses the stays without ending the pairs, so no exit may appear in the whole log.
        Assert.DoesNotContain(log.Events, e => e.StartsWith("TriggerExit") || e.StartsWith("CollisionExit"));
    }

    [Fact]
    public void A_collider_switched_off_ends_its_pairs_for_the_side_that_stays()
    {
        var (ball, log) = RollingBall();
        var zone = Trigger("Zone", new Vector3(-2f, 1f, 0f));
        world.Host.StepUntil(() => log.Count("TriggerEnter", "Zone") == 1);
        zone.SetActive(false);
        world.Host.Step();
        // The exit is read from the ball, the side that is still active. The 20 further steps show
        // that it is not reported again.
        Assert.Equal(1, log.Count("TriggerExit", "Zone"));
        world.Host.Step(20);
        Assert.Equal(1, log.Count("TriggerExit", "Zone"));
    }

    [Fact]
    public void Trigger_hooks_need_a_body_on_one_side_and_a_kinematic_one_counts()
    {
        Course.Row(5);
        // The zone fills the same space as Cube (0) from the start, but neither has a body, so no
        // hook is due until the kinematic mover is brought in.
        var zone = Trigger("Zone", new Vector3(0f, 0f, 0f));
        var zoneLog = zone.AddComponent<ContactLog>();
        var mover = new SceneObject("Mover");
        mover.Transform.Position = new Vector3(0f, 3f, 0f);
        mover.AddComponent<BoxCollider>();
        mover.AddComponent<Rigidbody>().IsKinematic = true;
        world.Host.Step(3);
        Assert.DoesNotContain(zoneLog.Events, e => e.EndsWith("Cube (0)"));
        mover.Transform.Position = new Vector3(0f, 0.5f, 0f);
        world.Host.Step();
        Assert.Equal(["TriggerEnter Mover"], zoneLog.Events);
    }

    [Fact]
    public void Layers_set_to_ignore_each_other_make_no_contact()
    {
        Course.Row(5);
        var ball = Course.Ball(new Vector3(0f, 1f, 0f));
        ball.SceneObject.Layer = 8;
        Physics.IgnoreLayerCollision(8, 9);
        // The course cubes are on layer 9. Asking with the numbers swapped shows that the pair has
        // no order.
        Assert.True(Physics.GetIgnoreLayerCollision(9, 8));
        world.Host.StepSeconds(0.5f);
        Assert.True(ball.Position.Y < 0f, "the ball fell through a floor on an ignored layer");
    }

    [Fact]
    public void A_resting_ball_moved_to_a_layer_that_ignores_the_floor_falls_through()
    {
        Course.Row(5);
        var ball = Course.Ball(new Vector3(0f, 1f, 0f));
        ball.SceneObject.Layer = 8;
        Physics.IgnoreLayerCollision(9, 12);
        world.Host.StepSeconds(1f);
        Assert.True(ball.Position.Y > 0.9f);
        // Layer 8 still collides with the floor, so the ball has come to rest by now. The change
        // has to undo a contact that already exists, not just prevent a new one.
        ball.SceneObject.Layer = 12;
        world.Host.StepSeconds(1f);
        Assert.True(ball.Position.Y < 0f, $"the ball stayed on an ignored floor at {ball.Position}");
    }

    [Fact]
    public void A_body_removed_inside_a_trigger_ends_the_overlap()
    {
        var zoneLog = Trigger("Zone", Vector3.Zero).AddComponent<ContactLog>();
        var ball = Course.Ball(Vector3.Zero);
        ball.UseGravity = false;
        world.Host.Step(3);
        // The argument is the Rigidbody, not its SceneObject. With no body left on either side the
        // pair ends, and the zone must still get its exit.
        SceneObject.Destroy(ball);
        world.Host.Step(3);
        Assert.Equal(["TriggerEnter PlayerSphere", "TriggerExit PlayerSphere"], zoneLog.Events.Where(e => !e.Contains("Stay")));
    }

    [Fact]
    public void A_collider_switched_off_and_on_in_one_frame_exits_before_it_enters_again()
    {
        var zoneLog = Trigger("Zone", Vector3.Zero).AddComponent<ContactLog>();
        var ball = Course.Ball(Vector3.Zero);
        ball.UseGravity = false;
        world.Host.Step(3);
        var collider = ball.GetComponent<SphereCollider>()!;
        // No step runs between switching off and on, yet the two must not cancel out: the old pair
        // ends and a new one begins.
        collider.Enabled = false;
        collider.Enabled = true;
        world.Host.Step(3);
        Assert.Equal(["TriggerEnter PlayerSphere", "TriggerExit PlayerSphere", "TriggerEnter PlayerSphere"], zoneLog.Events.Where(e => !e.Contains("Stay")));
    }
}
