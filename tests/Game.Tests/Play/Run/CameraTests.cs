/*
 * Tests the camera rig with a plain object tagged Player in place of the ball, moved by hand. Rig
 * builds the three pieces, and each test then steps the world once before measuring, so that the
 * rig has started. From there tests move the ball, request a drive-back or play the home-straight
 * animation, and read positions off the rig or the camera. The course runs towards negative X, so
 * driving back means a growing X.
 */
using System.Numerics;
using Engine;
using Game.Play;

namespace Game.Tests.Play.Run;

/// <summary>The camera rig template on its own: aspect shifts, the follow step, drive-backs, the home-straight move and framing.</summary>
public sealed class CameraTests : IDisposable
{
    private readonly RunWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>The shipped camera rig with a stand-in ball tagged "Player" at <paramref name="ball"/>, the camera placed as the ball places it.</summary>
    private (CameraFollow Rig, Camera Camera, SceneObject Ball) Rig(Vector3 ball)
    {
        var player = new SceneObject("PlayerSphere") { Tag = "Player" };
        player.Transform.Position = ball;
        // Level scenes place the rig above the ball's start, so the camera's offset from the rig is (0, 0, 5).
        var rig = SceneObject.Instantiate(Template.Load("CameraRig"), new Vector3(ball.X, 2, 0), Quaternion.Identity);
        var follow = rig.GetComponent<CameraFollow>()!;
        var camera = follow.Camera!;
        camera.Transform.Position = ball + new Vector3(0, 2, 5);
        return (follow, camera, player);
    }

    [Theory]
    [InlineData(1920, 1080, 70f)]          // exactly 16:9
    [InlineData(1921, 1080, 70f)]          // within 0.01 of the reference
    [InlineData(1440, 1080, 70.4444f)]     // 4:3 is 0.444 below: one degree per unit of aspect
    [InlineData(2400, 1080, 70.4444f)]     // 20:9 is 0.444 above
    public void FieldOfViewFollowsTheAspectRatio(int width, int height, float fov)
    {
        // The size is set before the rig exists, so its first frame already sees the tested aspect
        // ratio.
        Screen.SetHeadlessSize(width, height);
        var (rig, camera, _) = Rig(new Vector3(-1, 0, 0));
        world.Host.Step();
        // At 1440 by 1080 the aspect is 1.3333 against 1.7778, a difference of 0.4444, which gives
        // 70.4444. Wider screens also add to the angle, since the size of the difference counts
        // and not its sign.
        Assert.Equal(fov, camera.FieldOfView, 0.001f);
        Assert.Equal(70f, rig.ReferenceFOV);
    }

    [Fact]
    public void LongFramePutsTheRigExactlyOnItsTarget()
    {
        var (rig, _, ball) = Rig(new Vector3(-1, 0, 0));
        world.Host.Step();
        ball.Transform.Position = new Vector3(-20, 0.5f, 0);
        world.Host.FrameSeconds = 0.2f;
        world.Host.Step();
        // A 0.2 s frame must land on the target without overshooting or trailing. The expected
        // height is YOffset alone: the ball's Y of 0.5 does not enter into it.
        Assert.Equal(new Vector3(-20 + rig.XOffset - rig.DistanceInFront, rig.YOffset, 0), rig.Transform.Position);
    }

    [Fact]
    public void DriveBackRunsAtItsOwnSpeedAndReportsItsEndOnce()
    {
        var (rig, _, _) = Rig(new Vector3(-30, 0, 0));
        world.Host.Step();
        var finished = new List<(int Frame, float X)>();
        CameraFollow.FinishedMovingBackwards handler = () => finished.Add((Time.FrameCount, rig.Transform.Position.X));
        // The event is static, so the handler is removed in the finally block; a failed assertion
        // would otherwise leave it attached for later tests.
        CameraFollow.OnFinishedBackwardDriving += handler;
        try
        {
            var start = rig.Transform.Position.X;
            // 12 units in 2.4 s is 5 units a second, or 0.1 in each 0.02 s frame.
            rig.StartBackwardMovement(12f, 2.4f);
            world.Host.Step();
            Assert.Equal(start + 5f * 0.02f, rig.Transform.Position.X, 1e-4f);
            // This makes 126 frames of driving in all, more than the 118 needed, so a second
            // report of the end would be caught by the single-entry check.
            world.Host.StepSeconds(2.5f);
            var (endFrame, endX) = Assert.Single(finished);
            Assert.False(rig.IsMovingBackwards);
            Assert.Equal(-1f, rig.CurrentMovingBackwardsVelocity);
            // 0.1 a frame: the 118th frame of the drive leaves 0.2 or less.
            Assert.Equal(11.8f, endX - start, 0.01f);
            // One frame ran before the drive began, hence the added 1. After 118 frames 11.8 units
            // are covered and 0.2 remain, which counts as arrived.
            Assert.Equal(1 + 118, endFrame);
        }
        finally
        {
            CameraFollow.OnFinishedBackwardDriving -= handler;
        }
    }

    [Fact]
    public void DriveBackByANegativeDistanceEndsAfterOneStepAtTheInitialSpeed()
    {
        var (rig, _, _) = Rig(new Vector3(-30, 0, 0));
        world.Host.Step();
        var start = rig.Transform.Position.X;
        rig.StartBackwardMovement(-2f, 1f);
        world.Host.Step();
        Assert.False(rig.IsMovingBackwards);
        // The single step still goes 0.1 forwards, at 5 units a second, rather than backwards at
        // the -2 that distance over time would give.
        Assert.Equal(start + 5f * 0.02f, rig.Transform.Position.X, 1e-4f);
    }

    [Fact]
    public void DriveRequestDuringADriveIsIgnored()
    {
        var (rig, _, _) = Rig(new Vector3(-30, 0, 0));
        world.Host.Step();
        rig.StartBackwardMovement(10f, 1f);
        rig.StartBackwardMovement(3f, 0.1f);
        // The first request sets 10 / 1 = 10 units a second. Had the second been accepted, the
        // values would be 3 and 30.
        Assert.Equal((10f, 10f), (rig.DistanceToMoveBackwards, rig.CurrentMovingBackwardsVelocity));
    }

    [Theory]
    [InlineData("resting", 0f)]
    [InlineData("tap jump top", 1.38f)]
    [InlineData("long jump top", 1.9f)]
    public void BallStaysInTheMiddleThirdOfTheHeightAndTheLeftHalfOfTheWidth(string name, float height)
    {
        var (_, camera, ball) = Rig(new Vector3(-1, 0, 0));
        // Roll 40 units at cruise speed, then hold the ball at the height; the rig settles behind it.
        for (var x = -1f; x > -41f; x -= 0.07f)
        {
            ball.Transform.Position = new Vector3(x, 0, 0);
            world.Host.Step();
            AssertFramed(camera, ball.Transform.Position, name + " while rolling");
        }
        ball.Transform.Position = new Vector3(-41, height, 0);
        // Just one frame runs after the ball is lifted, so the framing must hold without time for
        // the rig to settle at the new height.
        world.Host.Step();
        AssertFramed(camera, ball.Transform.Position, name);
    }

    [Fact]
    public void HomeStraightAnimationSwingsTheCameraBehindTheBallAndResetBringsItBack()
    {
        var (rig, camera, ball) = Rig(new Vector3(-10, 0, 0));
        world.Host.Step();
        var normal = camera.Transform.LocalPosition;
        rig.AnimateOnHomeStraight();
        world.Host.StepSeconds(2f);
        Assert.True(rig.PlayerIsInFrontOfGoal);
        var behind = camera.Transform.Position;
        // Behind the ball means a larger X, here by more than 2 units. The direction check below
        // allows about 25 degrees off the course.
        Assert.True(behind.X > ball.Transform.Position.X + 2f, $"camera at {behind}, ball at {ball.Transform.Position}");
        Assert.True(Vector3.Dot(camera.Transform.Forward, -Vector3.UnitX) > 0.9f, "the camera looks along the course");
        rig.ResetAnimation();
        world.Host.StepSeconds(1f);
        Assert.False(rig.PlayerIsInFrontOfGoal);
        // The local position is compared with the one noted before the animation, because the
        // offset from the rig is what the reset has to restore.
        Assert.Equal(normal.Z, camera.Transform.LocalPosition.Z, 0.01f);
        Assert.Equal(normal.X, camera.Transform.LocalPosition.X, 0.01f);
    }

    internal static void AssertFramed(Camera camera, Vector3 ball, string what)
    {
        // Viewport X and Y run from 0 to 1 across the picture and Z is the depth. Depth is checked
        // first, since a point behind the camera can still give X and Y within range. A ball at
        // (0.3, 0.5) with positive depth passes.
        var p = camera.WorldToViewportPoint(ball);
        Assert.True(p.Z > 0f, $"{what}: the ball is behind the camera");
        Assert.True(p.X is > 0.02f and < 0.5f, $"{what}: the ball is at {p.X:0.000} of the width, not in its left half");
        Assert.True(p.Y is > 1f / 3f and < 2f / 3f, $"{what}: the ball is at {p.Y:0.000} of the height, not in its middle third");
    }
}
