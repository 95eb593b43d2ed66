/*
 * Checks when the ball jumps, how high and how far, by injecting taps, holds and key presses into
 * a CourseRig and watching the ball frame by frame. The predicates given to StepUntil often do
 * double duty: besides deciding when to stop, they record the peak height, bounces and take-offs.
 * The ball rolls toward negative x with its centre at about y = 0 on the floor, so a positive x
 * velocity means it bounced off something. A landing is recognised when both isJumping and
 * isFalling are false.
 */
using Game.Play;

namespace Game.Tests.Play.Ball;

/// <summary>Tap and long-tap jumps on the test course, driven by injected mouse input.</summary>
public class JumpTests
{
    [Fact]
    public void A_tap_before_the_obstacle_clears_it_and_a_tap_in_the_air_does_not_jump_again()
    {
        using var rig = new CourseRig();
        Assert.True(rig.StepUntil(() => rig.Position.X < -4f));
        rig.Tap();
        rig.Step();
        Assert.True(rig.Ball.isJumping);
        var top = 0f;
        var takeOffs = 0;
        // Starts as true because the first jump was just confirmed; otherwise that jump would be
        // counted as a second take-off.
        var wasJumping = true;
        var tappedInAir = false;
        var bounced = false;
        rig.StepUntil(() =>
        {
            top = MathF.Max(top, rig.Position.Y);
            bounced |= rig.Body.Velocity.X > 0f;
            // Counts changes from not jumping to jumping, so the long stretch of frames within one
            // jump adds nothing.
            if (rig.Ball.isJumping && !wasJumping)
                takeOffs++;
            wasJumping = rig.Ball.isJumping;
            // Taps a single time, once the ball is clearly off the floor; the flag also proves
            // later that the tap really happened.
            if (!tappedInAir && rig.Position.Y > 0.8f)
            {
                tappedInAir = true;
                rig.Tap();
            }
            return rig.Position.X < -8f;
        });
        Assert.True(rig.Position.X < -8f, $"the ball stopped at {CourseRig.Format(rig.Position)}");
        // The centre rests at 0 and the bottom is 0.5 below it, so a peak above 1 puts the bottom
        // above the obstacle's top at 0.5.
        Assert.True(top > 1f, $"top {top}: a one-unit obstacle needs the ball's bottom above 0.5");
        Assert.False(bounced);
        Assert.True(tappedInAir);
        Assert.Equal(0, takeOffs);
        Assert.True(rig.StepUntil(() => !rig.Ball.isFalling && !rig.Ball.isJumping));
        Assert.InRange(rig.Position.Y, -0.05f, 0.05f);
    }

    [Theory]
    [InlineData(-3.6f)] // an ordinary jump: the obstacle is beyond the forward ray
    [InlineData(-4.7f)] // straight up with the obstacle force, which scales with the distance left
    public void A_tap_in_front_of_the_obstacle_clears_it_from_near_and_far(float tapAt)
    {
        using var rig = new CourseRig();
        Assert.True(rig.StepUntil(() => rig.Position.X < tapAt));
        rig.Tap();
        var bounced = false;
        // The bounce is recorded before the position is tested, so the frame that ends the wait is
        // examined too.
        Assert.True(rig.StepUntil(() => { bounced |= rig.Body.Velocity.X > 0f; return rig.Position.X < -7f; }, 3f),
            $"the ball stopped at {CourseRig.Format(rig.Position)}");
        Assert.False(bounced);
    }

    [Fact]
    public void A_long_tap_jumps_higher_and_farther_than_a_tap_in_proportion_to_its_hold()
    {
        // hold seconds: 0 is a tap; 0.2 s before the long tap starts, then 0.3 s from progress 0 to 1
        var holds = new[] { 0f, 0.35f, 0.5f, 0.8f };
        var results = holds.Select(JumpFrom).ToArray();
        for (var i = 1; i < results.Length; i++)
        {
            Assert.True(results[i].Height > results[i - 1].Height + 0.02f,
                $"hold {holds[i]} s rose {results[i].Height}, hold {holds[i - 1]} s {results[i - 1].Height}");
            Assert.True(results[i].Length > results[i - 1].Length);
        }
        // A tap rises 5.2²/2g = 1.38; a full charge (held 0.5 s and more) 6.1²/2g = 1.90.
        Assert.InRange(results[0].Height, 1.3f, 1.42f);
        Assert.InRange(results[3].Height, 1.8f, 1.92f);
        Assert.True(results[3].Length > results[0].Length + 1f);

        // Plays one jump on a fresh rig with the obstacle gone and returns its rise and the
        // distance covered from take-off to landing.
        static (float Height, float Length) JumpFrom(float hold)
        {
            using var rig = new CourseRig();
            rig.Remove("Level/Obstacle");
            rig.StepSeconds(2f);
            if (hold == 0f)
                rig.Tap();
            else
                rig.Hold(hold);
            // Taken after the input, because the ball keeps rolling while the button is held and
            // that stretch must not count as jump length.
            var start = rig.Position;
            rig.Step();
            // Needed before waiting for the landing: a ball that never took off would already
            // satisfy the landing condition and yield a jump of no height.
            Assert.True(rig.Ball.isJumping);
            var top = 0f;
            Assert.True(rig.StepUntil(() =>
            {
                top = MathF.Max(top, rig.Position.Y);
                return !rig.Ball.isJumping && !rig.Ball.isFalling;
            }, 4f));
            // Start minus end, since x falls as the ball advances; this keeps the length positive.
            return (top - start.Y, start.X - rig.Position.X);
        }
    }

    [Fact]
    public void A_long_jump_lasts_one_jump_and_the_next_tap_jumps_as_a_tap()
    {
        using var rig = new CourseRig();
        rig.Remove("Level/Obstacle");
        rig.StepSeconds(1f);
        rig.Hold(0.6f);
        // A hold of 0.6 s is past the 0.5 s of a full charge, so the take-off speed is at its
        // maximum.
        Assert.Equal(6.1f, rig.Ball.jumpHeight, 0.01f);
        rig.StepUntil(() => rig.Ball.isFalling);
        // The values are back to those of a tap as soon as the fall begins, before the ball has
        // landed, so the next tap cannot inherit the charge.
        Assert.Equal(5.2f, rig.Ball.jumpHeight);
        Assert.Equal(0.5f, rig.Ball.jumpWidth);
        Assert.Contains("LongTapCancelled", rig.Raised);
        Assert.Contains(rig.Raised, e => e.StartsWith("LongTapUpdate(LongTap,", StringComparison.Ordinal));
    }

    [Fact]
    public void Releasing_the_space_key_jumps_like_a_tap()
    {
        using var rig = new CourseRig();
        rig.Remove("Level/Obstacle");
        rig.StepSeconds(0.5f);
        rig.Host.Input.KeyDown(Engine.KeyCode.Space);
        rig.Step();
        // Pressing alone must neither request nor start a jump; the release does that, within the
        // two frames stepped below.
        Assert.False(rig.Ball.doJump || rig.Ball.isJumping);
        rig.Host.Input.KeyUp(Engine.KeyCode.Space);
        rig.Step(2);
        Assert.True(rig.Ball.isJumping);
    }

    [Fact]
    public void A_ball_pushed_above_the_ceiling_height_is_held_there_without_vertical_speed()
    {
        using var rig = new CourseRig();
        // Sets the body directly above the limit and still rising, so a single frame has to
        // correct both height and vertical speed.
        rig.Body.Position = new System.Numerics.Vector3(-1f, 6f, 0f);
        rig.Body.Velocity = new System.Numerics.Vector3(-3f, 4f, 0f);
        rig.Step();
        Assert.Equal(rig.Ball.yLimit, rig.Position.Y, 0.01f);
        Assert.Equal(0f, rig.Body.Velocity.Y, 0.01f);
    }
}
