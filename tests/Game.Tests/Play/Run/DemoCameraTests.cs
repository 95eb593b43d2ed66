/*
 * Plays one level with taps and swipes while a BeforeFrame hook checks that the camera keeps the
 * ball framed. A second hook adds up the degrees of each rotation, so that both turns can be
 * checked from one running sum. The framing check stops once the ball is in front of the goal, so
 * the frame count at the end proves that enough frames were really checked.
 */
using Engine;
using Game.Play;

namespace Game.Tests.Play.Run;

/// <summary>The camera on the demonstration level, checked against the ball every frame of a played run.</summary>
public sealed class DemoCameraTests
{
    [Fact]
    public void CameraKeepsTheBallFramedWhileItRollsJumpsAndTurns()
    {
        using var rig = new DemoRig((0, 6));
        var frames = 0;
        var turned = 0f;
        PlayerRotation.Rotated onRotated = deg => turned += deg;
        // The event is static and outlives the rig, so the delegate is kept in a variable for the
        // finally block to remove the same one.
        PlayerRotation.OnRotated += onRotated;
        rig.Host.BeforeFrame += _ =>
        {
            // Until the home straight, where the camera swings behind the ball on purpose.
            if (rig.Camera.Transform.Parent!.SceneObject.GetComponent<CameraFollow>()!.PlayerIsInFrontOfGoal)
                return;
            CameraTests.AssertFramed(rig.Camera, rig.Position, $"frame {Time.FrameCount} at {rig.Position}");
            frames++;
        };
        try
        {
            Assert.True(rig.RollTo(-1.5f));
            rig.Tap();
            Assert.True(rig.Host.StepUntil(() => rig.Body.Velocity.Y > 1f, 20), "the tap did not jump");
            Assert.True(rig.RollTo(-5.5f));
            rig.Swipe(up: true);
            rig.Host.StepSeconds(0.6f);
            Assert.Equal(90f, MathF.Abs(turned), 0.01f);
            Assert.True(rig.RollTo(-8.5f));
            rig.Swipe(up: false);
            rig.Host.StepSeconds(0.6f);
            // The sum is signed: the second swipe must turn back by the same 90 degrees, for
            // example 90 - 90 = 0.
            Assert.Equal(0f, turned, 0.01f);
            rig.TapAt(DemoRig.TapsToTheGoal);
            Assert.True(rig.Host.StepUntil(() => rig.World.EndMenus.Count > 0, 1000), $"no end: the ball is at {rig.Position}");
            Assert.True(Assert.Single(rig.World.EndMenus).Success);
            Assert.True(frames > 400, $"only {frames} frames were checked");
        }
        finally
        {
            PlayerRotation.OnRotated -= onRotated;
        }
    }
}
