/*
 * Plays the demonstration level to check the helper objects that follow the ball. One test taps
 * the ball into the air and watches the ground box switch off and on again, with permission to
 * jump following it. The other loads the level a second time and then the main menu, holding on to
 * the first controller to see whether it survives and which ball it points at.
 */
using Engine;
using Game.Play;

namespace Game.Tests.Play.Run;

/// <summary>The follower rig on the demonstration level: its ground box and its life across scene loads.</summary>
public sealed class FollowerRigTests
{
    [Fact]
    public void GroundBoxFloatsUnderTheBallAndLetsItJumpOnlyWhileGrounded()
    {
        using var rig = new DemoRig((0, 6));
        var follower = Scenes.FindObjectOfType<FollowCollider>()!;
        var box = follower.GetComponent<BoxCollider>()!;
        Assert.True(rig.RollTo(-4f));
        // Both coordinates may differ by up to 0.08, because the comparer applies one tolerance to
        // X and Y alike.
        Assert.Equal((rig.Position.X, -0.47f), (follower.Transform.Position.X, follower.Transform.Position.Y), new ToleranceComparer(0.08f));
        Assert.True(box.Enabled);
        Assert.True(rig.Ball.AllowJumping);
        rig.Tap();
        Assert.True(rig.Host.StepUntil(() => !box.Enabled, 30), "the box stayed on in the air");
        Assert.False(rig.Ball.AllowJumping);
        Assert.True(rig.Host.StepUntil(() => box.Enabled, 100), "the box never came back after the landing");
        Assert.True(rig.Ball.AllowJumping);
    }

    [Fact]
    public void RigOutlivesLevelLoadsRebindsToEachNewBallAndGoesWithTheMainMenu()
    {
        using var rig = new DemoRig((0, 6));
        var controller = Scenes.FindObjectOfType<FollowController>()!;
        var scenesLoaded = 0;
        // Added after the first load, so the single reload below must bring the count to exactly
        // 1.
        controller.onSceneLoaded.AddListener(() => scenesLoaded++);
        var firstBall = controller.playerTransform;
        Assert.Same(rig.Ball.Transform, firstBall);

        rig.Host.LoadScene(DemoRig.Scene);
        rig.Host.Step(2);
        Assert.Single(Scenes.FindObjectsOfType<FollowController>());
        Assert.True(controller.IsAlive());
        Assert.Equal(1, scenesLoaded);
        var newBall = SceneObject.FindWithTag("Player")!.Transform;
        // Proves that the reload made a new ball; otherwise the two checks below could pass on a
        // stale reference.
        Assert.NotSame(firstBall, newBall);
        Assert.Same(newBall, controller.playerTransform);
        Assert.Same(newBall, Scenes.FindObjectOfType<FollowCollider>()!.playerTransform);

        rig.Host.LoadScene("MainMenu");
        rig.Host.Step(2);
        Assert.False(controller.IsAlive());
        Assert.Empty(Scenes.FindObjectsOfType<FollowController>());
    }

    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) a, (float, float) b) => MathF.Abs(a.Item1 - b.Item1) <= tolerance && MathF.Abs(a.Item2 - b.Item2) <= tolerance;

        /// <summary>
        /// Values within the tolerance count as equal and must share a hash code, which a constant
        /// guarantees.
        /// </summary>
        public int GetHashCode((float, float) obj) => 0;
    }
}
