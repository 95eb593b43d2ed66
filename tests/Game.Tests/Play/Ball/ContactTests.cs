/*
 * Rolls the ball into the things on the test course and checks its speed, counters, raised events
 * and the level result. Most tests place the ball shortly before the object in question and step
 * until something happens, with a time limit that turns a missed contact into a failure. Forward
 * is negative x throughout, so a positive x velocity means the ball is going back. The last test
 * needs no course and builds a small parent chain instead.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.Play;

namespace Game.Tests.Play.Ball;

/// <summary>What the ball does on the test course's obstacles, pick-ups, goal and the drop past its end.</summary>
public class ContactTests
{
    [Fact]
    public void Rolling_into_an_obstacle_knocks_the_ball_back_and_squashes_it()
    {
        using var rig = new CourseRig();
        // The ball comes in with negative x velocity, so the first positive value marks the
        // knock-back.
        Assert.True(rig.StepUntil(() => rig.Body.Velocity.X > 0f, 4f));
        // knockbackSpeed ÷ 1.5 when the ball came in slower than 3, knockbackSpeed (4) otherwise
        Assert.Equal(rig.Ball.knockbackSpeed, rig.Body.Velocity.X, 0.3f);
        // The target of the squash is checked, not how far the shape has got.
        Assert.Equal(100f, rig.Ball.blendShapes[rig.Ball.blendIndexSmash].targetBlend);
        Assert.True(rig.Position.X > -5.1f);
    }

    [Fact]
    public void The_break_power_up_breaks_the_next_obstacle_cube_and_scores_it()
    {
        using var rig = new CourseRig();
        rig.PlaceAt(-52.5f);
        Assert.True(rig.StepUntil(() => rig.Ball.isBreaking, 2f));
        Assert.Contains("PowerUpBreakGathered", rig.Raised);
        var cube = SceneObject.Find("Level/Breakable")!;
        // Getting past -59.5 shows that the cube let the ball through instead of knocking it back.
        Assert.True(rig.StepUntil(() => rig.Position.X < -59.5f, 3f), $"the ball stopped at {CourseRig.Format(rig.Position)}");
        Assert.False(cube.ActiveSelf);
        Assert.Equal(1, rig.Ball.destroyedCubesCount);
        // The total has to equal the score of one cube, so a cube scored twice would fail here.
        Assert.Equal(ConfigurationManagerRow("DestroyedCube"), PlayerController.totalScore);
        Assert.True(rig.StepUntil(() => !rig.Ball.isBreaking, 6f));
        Assert.Contains("PowerUpBreakEnded", rig.Raised);
    }

    [Fact]
    public void Speed_up_adds_its_speed_flat_and_slow_down_sends_the_ball_back()
    {
        using var rig = new CourseRig();
        rig.PlaceAt(-60.5f);
        var before = 0f;
        Assert.True(rig.StepUntil(() =>
        {
            // Returning before the assignment keeps in before the velocity from the last check
            // without the event, which is the speed the boost was added to.
            if (rig.Raised.Contains("PowerUpSpeedGathered(PowerupSpeed,1.5)"))
                return true;
            before = rig.Body.Velocity.X;
            return false;
        }, 2f));
        // Subtracting makes the ball faster, as forward is negative: from -3.5, a plus of 2 would
        // give -5.5.
        Assert.Equal(before - rig.Ball.coinPlusVelocity, rig.Body.Velocity.X, 0.3f);
        // Hardly any vertical speed may appear, which is what makes the boost flat.
        Assert.True(MathF.Abs(rig.Body.Velocity.Y) < 0.2f);

        Assert.True(rig.StepUntil(() => rig.Raised.Contains("PowerUpSlowGathered"), 2f));
        Assert.Equal(PlayerController.slowDownVelocity.X, rig.Body.Velocity.X, 0.3f);
    }

    [Fact]
    public void Nitro_doubles_the_roll_force_for_its_timer_and_a_second_press_changes_nothing()
    {
        using var rig = new CourseRig();
        rig.Remove("Level/Obstacle");
        rig.StepSeconds(0.5f);
        var movement = rig.Ball.playerMovement!;
        rig.Ball.OnNitroButtonClick();
        // Twice the rolling force of -5 that returns below when the boost ends; the knock-back
        // speed likewise goes from 4 to 8.
        Assert.Equal(-10f, movement.thisConstantForce.X);
        Assert.Equal(8f, rig.Ball.knockbackSpeed);
        rig.StepSeconds(1f);
        var timer = rig.Ball.boostTimer;
        rig.Ball.OnNitroButtonClick();
        Assert.Equal(-10f, movement.thisConstantForce.X);
        // No step lies between the two readings, so an equal timer means the second press did not
        // refill it.
        Assert.Equal(timer, rig.Ball.boostTimer);
        Assert.Single(rig.Raised, "BoosterActivated");
        // A second of the boost is already over, so the full timer length is a sufficient limit.
        Assert.True(rig.StepUntil(() => !rig.Ball.IsBoosting, rig.Ball.boostTimerMax));
        Assert.Equal(0f, rig.Ball.boostTimer);
        Assert.Equal(-5f, movement.thisConstantForce.X);
        Assert.Equal(4f, rig.Ball.knockbackSpeed);
        Assert.Contains("BoosterEnded", rig.Raised);
    }

    [Fact]
    public void Falling_off_the_end_of_the_course_ends_the_level_as_a_fall()
    {
        using var rig = new CourseRig();
        rig.PlaceAt(-99f);
        // A value of its own shows that the coin count reaches the result even when the level is
        // lost.
        rig.Ball.coinCount = 7;
        Assert.True(rig.StepUntil(() => rig.Results.Count > 0, 5f));
        var result = rig.Results[0];
        Assert.False(result.LevelEndedSuccess);
        Assert.Equal(0, result.Multiplier);
        Assert.Equal(0, result.MorphCount);
        Assert.Equal(0, result.DestroyedCubeCount);
        Assert.Equal(7, result.CoinCount);
        Assert.True(result.XPosition < -100f);
        Assert.True(TimeScaleHelper.IsTimeStopped());
        Assert.False(rig.Ball.skinnedMeshRenderer!.Enabled);
    }

    [Fact]
    public void The_second_goal_trigger_ends_the_level_with_the_runs_counters()
    {
        using var rig = new CourseRig();
        rig.PlaceAt(-86.5f);
        rig.Ball.morphCount = 2;
        // A separate counter from coinCount: this one arrives as CoinsGathered, the other as
        // CoinCount.
        rig.Ball.coinsCollected = 3;
        Assert.True(rig.StepUntil(() => Globals.IsGameFinished, 3f));
        // The game already counts as finished here, but the result is only raised later, as the
        // ball rolls on.
        Assert.Empty(rig.Results);
        Assert.True(rig.StepUntil(() => rig.Results.Count > 0, 3f));
        var result = rig.Results[0];
        Assert.True(result.LevelEndedSuccess);
        Assert.Equal(2, result.MorphCount);
        Assert.Equal(3, result.CoinsGathered);
        Assert.Equal(1, result.Multiplier);
        Assert.Contains("PlayerIsOnHomeStraight", rig.Raised);
        // The rolling force is gone by the time the level has ended.
        Assert.Equal(Vector3.Zero, rig.Ball.playerMovement!.thisConstantForce);
    }

    [Fact]
    public void The_parent_search_looks_up_as_many_levels_as_it_is_given()
    {
        using var world = new GameWorld();
        var top = new SceneObject("Top");
        top.AddComponent<Animator>();
        var middle = new SceneObject("Middle");
        middle.Transform.SetParent(top.Transform);
        var bottom = new SceneObject("Bottom");
        bottom.Transform.SetParent(middle.Transform);
        // The starting object counts as the first level: Bottom, Middle, Top makes 3, so a depth
        // of 2 stops at Middle and finds nothing.
        Assert.Same(top.GetComponent<Animator>(), PlayerController.searchInParentsRecursivly<Animator>(bottom, 3));
        Assert.Null(PlayerController.searchInParentsRecursivly<Animator>(bottom, 2));
        // A null start gives null and does not throw.
        Assert.Null(PlayerController.searchInParentsRecursivly<Animator>(null, 3));
        Assert.False(PlayerController.HasTurnAnimator(bottom));
    }

    /// <summary>
    /// Reads the expected score from the configuration in the loaded scene, so the test follows a
    /// changed value; it works only once the course is loaded.
    /// </summary>
    private static int ConfigurationManagerRow(string id) =>
        Scenes.FindObjectOfType<ConfigurationManager>()!.GetGlobalConfigDataFor(id).Score;
}
