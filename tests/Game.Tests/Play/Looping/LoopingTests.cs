using System.Numerics;
using Engine;
using Game.Play;
using Game.Tests.Play.Objects;

namespace Game.Tests.Play.Looping;

/// <summary>The ball at cruise meeting the looping template on the object course (loop at x = −8, its ring centre 1.1 up).</summary>
public class LoopingTests
{
    private const float LoopX = -8f;

    /// <summary>Notes, each physics step, whether the ball touched a piece of the looping (a new piece or one it stays on).</summary>
    private sealed class LoopingContacts : Behaviour
    {
        public bool Touched;

        protected override void OnCollisionEnter(Collision collision) => Note(collision);

        protected override void OnCollisionStay(Collision collision) => Note(collision);

        private void Note(Collision collision) => Touched |= collision.SceneObject.Tag == "Looping";
    }

    [Fact]
    public void The_looping_takes_the_ball_over_from_the_first_step_it_touches_a_piece()
    {
        using var rig = new ObjectCourseRig();
        rig.Place("Looping", new Vector3(LoopX, 0, 0));
        var contacts = rig.Body.SceneObject.AddComponent<LoopingContacts>();
        var movement = rig.Ball.GetComponent<PlayerMovement>()!;
        var touchingSteps = 0;
        for (var i = 0; i < 250; i++)
        {
            contacts.Touched = false;
            rig.Host.Step();
            if (!contacts.Touched)
                continue;
            // A piece rolled onto reports a new contact, not a lasting one; the looping holds the ball from then on.
            touchingSteps++;
            Assert.Equal(Vector3.Zero, movement.thisConstantForce);
            Assert.Equal(RigidbodyConstraints.None, rig.Body.Constraints & RigidbodyConstraints.FreezePositionZ);
        }
        Assert.True(touchingSteps > 10, $"the ball rides the looping ({touchingSteps} steps)");
    }

    [Theory]
    [InlineData(0f)] // at cruise
    [InlineData(7f)] // at nitro pace
    [InlineData(12f)] // after a speed-up
    public void The_ball_goes_round_once_and_rolls_on_along_the_course_beyond(float entrySpeed)
    {
        using var rig = new ObjectCourseRig();
        rig.Place("Looping", new Vector3(LoopX, 0, 0));
        var movement = rig.Ball.GetComponent<PlayerMovement>()!;
        var trace = new List<Vector3>();
        var overTheTop = 0;
        for (var i = 0; i < 400; i++)
        {
            if (i == 115 && entrySpeed > 0f)
                rig.Body.Velocity = new Vector3(-entrySpeed, 0f, 0f);
            rig.Host.Step();
            var p = rig.Body.Position;
            trace.Add(p);
            if (p.Y > 2f && rig.Body.Velocity.X > 0f)
                overTheTop++;
        }
        Assert.True(overTheTop > 0, "the ball passes the ring's top moving back");
        Assert.True(trace.Max(p => p.Z) > 1f, $"it leaves the ring at its sideways shift ({trace.Max(p => p.Z):0.00})");
        // Once past the ring the ball is back in the course's row, frozen there, never re-enters the ring and rolls
        // at cruise under its own roll force.
        var end = rig.Body.Position;
        Assert.True(end.X < -18f, $"rolled on to {end.X:0.0}");
        Assert.Equal(0f, end.Z);
        Assert.True(trace.SkipWhile(p => p.Z < 1f).All(p => p.Y > -0.1f), "it never drops off the course");
        Assert.True(trace.SkipWhile(p => p.Z < 1f).Count(p => p.Y > 1f) == 0, "it goes round once");
        Assert.Equal(RigidbodyConstraints.FreezePositionZ, rig.Body.Constraints);
        Assert.Equal(rig.Ball.m_rollSpeed, movement.thisConstantForce.X);
        Assert.InRange(rig.Body.Velocity.X, -3.8f, -3.2f);
    }
}
