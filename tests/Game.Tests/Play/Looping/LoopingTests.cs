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

    [Fact]
    public void The_push_holds_the_ball_to_the_front_wall_above_the_rings_middle()
    {
        using var rig = new ObjectCourseRig();
        rig.Place("Looping", new Vector3(LoopX, 0, 0));
        var trace = rig.Trace(4f);
        var onFrontWall = trace.Where(p => p.X < LoopX - 0.8f).ToList();
        Assert.NotEmpty(onFrontWall);
        Assert.True(onFrontWall.Max(p => p.Y) > 1.3f, $"climbs to {onFrontWall.Max(p => p.Y):0.00}");
    }
}
