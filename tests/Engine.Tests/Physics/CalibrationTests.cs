/*
 * Runs the real simulation and measures how the ball rolls, jumps, turns with the course and hits
 * an obstacle. Each test lays cubes through Course, puts a ball on them, adds behaviours that act
 * on it in FixedUpdate, and then steps the host, 0.02 s at a time. The course runs towards
 * negative x with its cube tops at y 0.5, so a ball of radius 0.5 rests with its centre at y 1.
 * Behaviours have to be attached and set up before the steps they are meant to affect.
 */
using System.Numerics;

namespace Engine.Tests;

/// <summary>The ball's feel on a course of unit cubes, against the targets in engine/physics/README.md.</summary>
public class CalibrationTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so a case gets its own world
    /// and Dispose ends it afterwards.
    /// </summary>
    private readonly TestWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>Sets the ball's x speed before every step, as the speed-up power-up and knock-backs do.</summary>
    private sealed class SpeedHolder : Behaviour
    {
        public float Speed;

        protected override void FixedUpdate()
        {
            var rb = GetComponent<Rigidbody>()!;
            var v = rb.Velocity;
            // Only x is overwritten: keeping y lets a hop at a cube seam show up in the test
            // instead of being wiped out before the step. Speed is a magnitude, so 12 becomes -12
            // along the course.
            rb.Velocity = new Vector3(-Speed, v.Y, v.Z);
        }
    }

    /// <summary>Performs one jump when the ball reaches <see cref="AtX"/>: the velocity and roll force a tap gives.</summary>
    private sealed class Jumper : Behaviour
    {
        public float AtX;
        public float FaceX;
        public bool ObstacleJump;
        public bool Jumped;
        public readonly List<Collider> Touched = new();

        protected override void FixedUpdate()
        {
            var rb = GetComponent<Rigidbody>()!;
            // Travel is towards negative x, so the ball has arrived once its x is no longer above
            // AtX. Jumped limits this to a single launch; without it the ball would be thrown up
            // again in the steps that follow.
            if (Jumped || rb.Position.X > AtX)
                return;
            Jumped = true;
            var roller = GetComponent<Course.Roller>()!;
            if (ObstacleJump)
            {
                // In front of an obstacle: straight up, pushed forward by a force that grows with the distance.
                rb.Velocity = new Vector3(0f, 5.2f, 0f);
                // With FaceX at -7.5, a jump at x -6.9 is 0.6 from the face and gets -1.5 * 1.6 =
                // -2.4; at x -6.5 it gets -3. The value stays on the roller after the launch.
                roller.Force = new Vector3(-1.5f * (rb.Position.X - FaceX + 1f), 0f, 0f);
            }
            else
            {
                rb.Velocity = new Vector3(Math.Clamp(rb.Velocity.X, -3.5f, -0.5f), 5.2f, 0f);
                roller.Force = new Vector3(-1f, 0f, 0f);
            }
        }

        protected override void OnCollisionEnter(Collision collision) => Touched.Add(collision.Collider);
    }

    private sealed class HitLog : Behaviour
    {
        public readonly List<(Collider Other, ContactPoint First, Vector3 RelativeVelocity, Vector3 SpeedBefore)> Enters = new();
        public Vector3 LastVelocity;

        /// <summary>
        /// Sampled in FixedUpdate, before the simulation has stopped the ball, so OnCollisionEnter
        /// can pair a hit with the speed that led to it.
        /// </summary>
        protected override void FixedUpdate() => LastVelocity = GetComponent<Rigidbody>()!.Velocity;

        protected override void OnCollisionEnter(Collision collision) =>
            Enters.Add((collision.Collider, collision.GetContact(0), collision.RelativeVelocity, LastVelocity));
    }

    private sealed class CourseTurner : Behaviour
    {
        public Transform Level = null!;
        public int StepsLeft;

        // As the swipe turn does it: the ball turns one way about the world x axis, the level root the other way.
        protected override void FixedUpdate()
        {
            if (StepsLeft <= 0)
                return;
            StepsLeft--;
            // The test makes the ball under Level, so the level's turn carries it back by the same
            // angle: it keeps its place while the cubes turn beneath it.
            Transform.RotateAround(Vector3.Zero, Vector3.UnitX, 4.5f);
            Level.Rotate(Vector3.UnitX, -4.5f);
        }
    }

    [Fact]
    public void Roll_force_of_minus_five_cruises_near_three_and_a_half_within_a_second()
    {
        Course.Row(60);
        var ball = Course.Ball(new Vector3(0f, 1f, 0f));
        ball.SceneObject.AddComponent<Course.Roller>();
        world.Host.StepSeconds(1f);
        Assert.InRange(-ball.Velocity.X, 3.15f, 3.6f);
        world.Host.StepSeconds(2f);
        Assert.InRange(-ball.Velocity.X, 3.4f, 3.6f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(12f)]
    public void Rolling_two_hundred_unit_cubes_edge_to_edge_never_hops(float heldSpeed)
    {
        var level = Course.Row(210);
        var ball = Course.Ball(new Vector3(0f, 1.05f, 0f));
        world.Host.StepSeconds(1f);
        var rest = ball.Position.Y;
        // Two bodies are the ball and a single one for all 210 cubes: the row is merged, which
        // leaves no inner edges to catch on.
        Assert.Equal(2, Runtime.FindSystem<PhysicsSystem>()!.PhysicsBodyCount);

        ball.SceneObject.AddComponent<Course.Roller>();
        if (heldSpeed > 0f)
            ball.SceneObject.AddComponent<SpeedHolder>().Speed = heldSpeed;
        var steps = 0;
        while (ball.Position.X > -200f)
        {
            world.Host.Step();
            Assert.True(MathF.Abs(ball.Velocity.Y) < 0.05f, $"|vy| {ball.Velocity.Y} at x {ball.Position.X}");
            Assert.True(MathF.Abs(ball.Position.Y - rest) < 0.01f, $"y {ball.Position.Y} against rest {rest} at x {ball.Position.X}");
            // Rolling freely at about 3.5, the ball covers 200 units in some 57 s, or 2860 steps;
            // held at 12 it needs about 830. The limit keeps a stuck ball from looping forever.
            Assert.True(++steps < 4000, "the ball stopped rolling");
        }
    }

    [Theory]
    [InlineData(true, 0.6f)]
    [InlineData(true, 1.0f)]
    [InlineData(false, 1.5f)]
    [InlineData(false, 2.5f)]
    public void A_tap_jump_clears_an_obstacle_cube_one_unit_high(bool obstacleJump, float distanceToFace)
    {
        Course.Row(30);
        var obstacle = Course.Cube(new Vector3(-8f, 1f, 0f), name: "Obstacle", tag: "ObstacleCube");
        var ball = Course.Ball(new Vector3(0f, 1f, 0f));
        ball.SceneObject.AddComponent<Course.Roller>();
        var jumper = ball.SceneObject.AddComponent<Jumper>();
        jumper.FaceX = -7.5f;
        // The distance runs from the ball's centre to the near face at -8 + 0.5 = -7.5. For 0.6
        // the jump starts at x -6.9, where the ball's surface is only 0.1 from the obstacle.
        jumper.AtX = -7.5f + distanceToFace;
        jumper.ObstacleJump = obstacleJump;
        world.Host.StepSeconds(4f);
        Assert.True(jumper.Jumped);
        Assert.DoesNotContain(obstacle.GetComponent<Collider>(), jumper.Touched);
        Assert.True(ball.Position.X < -9f, $"the ball landed at {ball.Position}");
        Assert.InRange(ball.Position.Y, 0.98f, 1.01f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-5f)]
    public void A_quarter_turn_of_the_course_in_point_four_seconds_leaves_the_ball_on_its_floor(float rollForce)
    {
        var level = Course.Row(60);
        // Scenery away from the ball turns too: obstacles above and beside the course.
        Course.Cube(new Vector3(-30f, 1f, 0f), level.Transform, "Obstacle", "ObstacleCube");
        Course.Cube(new Vector3(-40f, 0f, 1f), level.Transform, "Side");
        var ball = Course.Ball(new Vector3(0f, 1.05f, 0f), level.Transform);
        ball.SceneObject.AddComponent<Course.Roller>().Force = new Vector3(rollForce, 0f, 0f);
        var turner = ball.SceneObject.AddComponent<CourseTurner>();
        turner.Level = level.Transform;
        world.Host.StepSeconds(1.5f);
        var rest = ball.Position.Y;
        // A ball at rest has gone to sleep: the turning course must wake it, not turn through it.
        Assert.Equal(rollForce == 0f, ball.IsSleeping());

        turner.StepsLeft = 20;
        for (var i = 0; i < 20; i++)
        {
            world.Host.Step();
            // The cube under the ball turns about its own centre, so at 45 degrees its edge stands
            // 0.707 above the axis instead of 0.5. That can lift the ball by 0.207, hence the
            // wider allowance upwards.
            Assert.InRange(ball.Position.Y, rest - 0.05f, rest + 0.25f);
        }
        Assert.Equal(90f, Orientation.Angle(Quaternion.Identity, level.Transform.Rotation), 0.01f);
        world.Host.StepSeconds(0.2f);

        // The cube under the ball sits on the turning axis, so after the turn its top face is where it was.
        Assert.Equal(rest, ball.Position.Y, 0.05f);
        Assert.Equal(0f, ball.Position.Z, 0.05f);
        Assert.True(MathF.Abs(ball.Velocity.Y) < 0.05f, $"vy {ball.Velocity.Y}");
        Assert.True(Physics.Raycast(ball.Position, -Vector3.UnitY, out var floor, 1f));
        Assert.Equal(0.5f, floor.Point.Y, 0.01f);
    }

    [Fact]
    public void A_ball_hitting_a_fixed_cube_head_on_reports_the_cube_its_face_and_the_impact_speed()
    {
        Course.Row(20);
        var cube = Course.Cube(new Vector3(-6f, 1f, 0f), name: "Obstacle", tag: "ObstacleCube");
        var ball = Course.Ball(new Vector3(0f, 1f, 0f));
        ball.SceneObject.AddComponent<Course.Roller>();
        var log = ball.SceneObject.AddComponent<HitLog>();
        world.Host.StepSeconds(3f);

        var hit = Assert.Single(log.Enters, e => e.Other.SceneObject == cube);
        Assert.Equal(-5.5f, hit.First.Point.X, 0.01f);
        Assert.Equal(1f, hit.First.Point.Y, 0.05f);
        Assert.True(Vector3.Dot(hit.First.Normal, Vector3.UnitX) > 0.99f, $"normal {hit.First.Normal}");
        // Relative velocity is the other collider's minus the ball's: a still cube hit at -3.4
        // gives +3.4.
        Assert.Equal(-hit.SpeedBefore.X, hit.RelativeVelocity.X, 0.01f);
        Assert.InRange(hit.RelativeVelocity.X, 2.5f, 4f);
        Assert.True(ball.Position.X > -5.5f + 0.45f, "the ball stopped at the face");
    }
}
