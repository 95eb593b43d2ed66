/*
 * Checks that swipes rotate the course by quarter turns around the ball, and what happens when a
 * turn is blocked, contradicted or undone. An upward swipe sets turnLeft and leads to +90 degrees,
 * a downward one sets turnRight and leads to -90. These flags stay set while the turn runs, so the
 * tests wait for them to clear before reading CourseAngle. Frames last 0.02 s, which turns frame
 * counts into seconds.
 */
using System.Numerics;
using Engine;
using Game.Play;

namespace Game.Tests.Play.Ball;

/// <summary>Swipe turns of the course on the test course's walled stretch, by injected mouse swipes.</summary>
public class TurnTests
{
    [Theory]
    [InlineData(true, 90f, -20.5f)]
    [InlineData(false, -90f, -29f)]
    public void A_swipe_turns_the_course_a_quarter_in_about_0_4_s_and_the_ball_rolls_on_along_the_new_floor(bool up, float expected, float start)
    {
        using var rig = new CourseRig();
        rig.PlaceAt(start);
        rig.StepSeconds(0.3f);
        if (up)
            rig.SwipeUp();
        else
            rig.SwipeDown();
        var frames = 0;
        // Counts a frame per check. A swipe that started no turn would end this at once and fail
        // the lower bound below, which needs 18 frames (0.36 s).
        Assert.True(rig.StepUntil(() => { frames++; return !rig.Rotation.turnLeft && !rig.Rotation.turnRight; }, 2f));
        Assert.InRange(frames * 0.02f, 0.36f, 0.46f);
        Assert.Equal(expected, rig.CourseAngle(), 0.5f);

        var x = rig.Position.X;
        rig.StepSeconds(0.6f);
        // More than 1.2 in 0.6 s means an average above 2 units per second, so the turn has not
        // stalled the ball.
        Assert.True(x - rig.Position.X > 1.2f, $"the ball rolled only {x - rig.Position.X} in 0.6 s");
        // on the new floor, riding the follower rig's ground box
        Assert.True(MathF.Abs(rig.Position.Y) < 0.05f, $"the ball ended at {CourseRig.Format(rig.Position)}");
        Assert.InRange(rig.Position.Z, -0.01f, 0.01f);
    }

    [Fact]
    public void A_turn_that_drives_the_ball_into_an_obstacle_is_turned_back_to_where_it_started()
    {
        using var rig = new CourseRig();
        rig.Remove("Level/Obstacle");
        rig.PlaceAt(-6f);
        var block = new SceneObject("Block") { Tag = "NoBreakObstacleCube", Layer = 11 };
        // As a child of the level the block rotates with the course, so the turn swings it from
        // beside the path into the ball.
        block.Transform.SetParent(rig.Level, false);
        block.Transform.LocalPosition = new Vector3(-9f, 0f, 0.9f);
        block.AddComponent<BoxCollider>();
        rig.StepUntil(() => rig.Position.X < -7.6f);
        rig.SwipeUp();
        var most = 0f;
        var blocked = false;
        // Keeps the largest angle and notes the turn-back flag on the way, since both are gone
        // once the turn has ended. turnLeft clears only when the course is back at its start.
        rig.StepUntil(() =>
        {
            most = MathF.Max(most, rig.CourseAngle());
            blocked |= rig.Rotation.turnBackLeft;
            return !rig.Rotation.turnLeft;
        }, 2f);
        Assert.True(blocked, $"the turn reached {most} degrees without a block");
        // Above 1 the turn really began; below 89 it was stopped before completing.
        Assert.InRange(most, 1f, 89f);
        Assert.Equal(0f, rig.CourseAngle(), 0.01f);
        Assert.Equal(0f, rig.Rotation.totalRotation);
    }

    [Fact]
    public void A_swipe_the_other_way_during_a_turn_is_refused()
    {
        using var rig = new CourseRig();
        rig.PlaceAt(-21f);
        rig.SwipeUp();
        // Three frames are 0.06 s of a turn of about 0.4 s, so the opposite swipe falls well
        // inside it.
        rig.Step(3);
        rig.SwipeDown();
        Assert.False(rig.Rotation.turnRight);
        rig.StepUntil(() => !rig.Rotation.turnLeft, 2f);
        Assert.Equal(90f, rig.CourseAngle(), 0.5f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Turning_back_to_the_start_takes_about_0_4_s_of_real_time_also_while_paused(bool up)
    {
        using var rig = new CourseRig();
        rig.PlaceAt(up ? -20.5f : -29f);
        if (up)
            rig.SwipeUp();
        else
            rig.SwipeDown();
        rig.StepUntil(() => !rig.Rotation.turnLeft && !rig.Rotation.turnRight, 2f);
        Assert.Equal(up ? 90f : -90f, rig.CourseAngle(), 0.5f);

        // Stopped before the turn back is requested, so the whole way back runs with game time
        // standing still.
        TimeScaleHelper.StopTime();
        rig.Rotation.rotateToStartPosition();
        rig.StepSeconds(0.2f);
        // After 0.2 s of about 0.4 s the course should be near the middle, 45 degrees; the
        // absolute value serves both directions. Another 0.25 s makes 0.45 s, enough to finish.
        Assert.InRange(MathF.Abs(rig.CourseAngle()), 30f, 60f);
        rig.StepSeconds(0.25f);
        Assert.Equal(0f, rig.CourseAngle(), 0.5f);
        TimeScaleHelper.ResumeTime();
    }
}
