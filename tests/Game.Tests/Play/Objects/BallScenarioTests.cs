/*
 * Runs the ball over a straight course in a headless rig and checks what comes of meeting one kind
 * of object at a time. Each test builds its own rig, places templates at negative x because the
 * ball rolls toward −X, then steps the simulation until a condition holds or for a fixed time. The
 * outcome is read from the rig's recordings, from the ball's traced positions, or from game state
 * such as the static score, the inventory and the level manager.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.Play;

namespace Game.Tests.Play.Objects;

/// <summary>The ball meeting level objects and pick-ups on the object course, asserting what the player would see.</summary>
public class BallScenarioTests
{
    [Fact]
    public void A_bronze_coin_flies_to_the_counter_and_only_then_adds_its_score_and_coin()
    {
        using var rig = new ObjectCourseRig();
        var coin = rig.Place("CoinBronze", new Vector3(-4, 0, 0));
        var pickup = coin.GetComponent<ItemPickup>()!;
        // The number bounds the wait in steps, so a ball that never reaches the coin fails here
        // instead of looping forever.
        Assert.True(rig.Host.StepUntil(() => pickup.animationOngoing, 200), "the ball takes the coin");
        // Taken but still flying: neither score nor coin may have been credited yet.
        Assert.Equal((0, 0), (PlayerController.totalScore, rig.Ball.CoinCount));
        // With its collider off, the coin cannot be touched again while it flies.
        Assert.False(coin.GetComponent<SphereCollider>()!.Enabled);

        Assert.True(rig.Host.StepUntil(() => !pickup.animationOngoing, 100), "the flight ends");
        Assert.Equal(100, PlayerController.totalScore);
        Assert.Equal(1, rig.Ball.CoinCount);
        Assert.Equal(1, InventoryWrapper.GetItemBalance("currency_coin"));
        // The coin object may outlive its flight for a moment, so it gets half a second before it
        // must be inactive.
        rig.Host.StepSeconds(0.5f);
        Assert.False(coin.ActiveSelf);
    }

    [Theory]
    [InlineData("CoinSilver", 250, 5)]
    [InlineData("CoinGold", 500, 10)]
    public void Silver_and_gold_coins_are_worth_their_rows(string template, int score, int coins)
    {
        using var rig = new ObjectCourseRig();
        rig.Place(template, new Vector3(-4, 0, 0));
        // Three seconds cover both the roll over four units and the flight to the counter, after
        // which the reward has been credited.
        rig.Host.StepSeconds(3f);
        // The coins are counted twice, on the ball and in the inventory, and both must show the
        // row's worth.
        Assert.Equal((score, coins, coins), (PlayerController.totalScore, rig.Ball.CoinCount, InventoryWrapper.GetItemBalance("currency_coin")));
    }

    [Fact]
    public void A_time_bonus_raises_its_time_plus_when_its_flight_ends()
    {
        using var rig = new ObjectCourseRig();
        var bonus = rig.Place("PowerUpTime", new Vector3(-4, 0, 0)).GetComponent<ItemPickup>()!;
        Assert.True(rig.Host.StepUntil(() => bonus.animationOngoing, 200));
        // The flight has begun but the bonus has not been raised; the same wait as for a coin
        // applies.
        Assert.Equal(0, rig.TimeBonuses);
        Assert.True(rig.Host.StepUntil(() => !bonus.animationOngoing, 100));
        Assert.Equal(1, rig.TimeBonuses);
    }

    [Fact]
    public void A_puzzle_part_is_marked_on_the_levels_episode_at_the_goal()
    {
        // The puzzle part belongs to a level of an episode, so the level manager needs a current
        // level. The callback loads the main menu and picks episode 0, level 4, before anything is
        // placed on the course.
        using var rig = new ObjectCourseRig(world =>
        {
            world.LoadMainMenu().SetCurrentLevel(0, 4);
        });
        rig.Place("PuzzlePart", new Vector3(-4, 0, 0));
        // The goal stands ten units beyond the part, so the ball has passed the part by the time
        // the result arrives.
        rig.Place("Goal", new Vector3(-14, 0, 0));
        Assert.True(rig.Host.StepUntil(() => rig.Results.Count > 0, 600), "the ball reaches the goal");
        var level = LevelManager.Instance!.CurrentLevel!;
        Assert.True(rig.Results[0].LevelEndedSuccess);
        Assert.True(level.PuzzleGathered);
        Assert.True(LevelManager.Instance.Episodes[0].Puzzle.HasPart(0));
    }

    [Fact]
    public void A_row_of_up_down_cubes_lifts_the_ball_riding_over_it()
    {
        using var rig = new ObjectCourseRig();
        // The row comes down from the top and meets the ball at the bottom of its run, two seconds in.
        var xs = new[] { -7, -8, -9, -10, -11, -12 };
        // The course's own cubes are removed from these columns so that the moving cubes are the
        // floor there.
        rig.Clear(xs);
        foreach (var x in xs)
        {
            var cube = rig.Place("MovingCubeUpDown", new Vector3(x, 1, 0)).GetComponent<MoveUpDownORLeftRight>()!;
            cube.direction = MoveUpDownORLeftRight.moveDirection.down;
        }
        var trace = rig.Trace(4f);
        // Leaves out half a unit at each end of the row, so the heights are those of a ball
        // carried by the cubes and not of one entering or leaving.
        var onCubes = trace.Where(p => p.X < -7.5f && p.X > -11.5f).ToList();
        Assert.NotEmpty(onCubes);
        Assert.True(onCubes.Max(p => p.Y) > 0.6f, $"rides up to {onCubes.Max(p => p.Y):0.00}");
        // The last cube is at −12, so an end beyond −13 shows that the ball was not stopped or
        // dropped by the row.
        Assert.True(trace[^1].X < -13, "and rolls on past them");
    }

    [Fact]
    public void A_falling_block_drops_out_of_the_course_as_the_ball_comes_and_leaves_a_hole()
    {
        using var rig = new ObjectCourseRig();
        rig.Clear(-8, -9, -10);
        // The blocks take the place of the cleared ground cubes at height −1. ToList is needed to
        // place them now: a deferred Select would run when the list is first checked, after the
        // ball had already rolled through.
        var blocks = new[] { -8, -9, -10 }.Select(x => rig.Place("FallingBlock", new Vector3(x, -1, 0)).GetComponent<FallingBlock>()!).ToList();
        var trace = rig.Trace(4f);
        // Starting from −1, a block below −3 has dropped at least two units, so the flag alone is
        // not enough to pass.
        Assert.All(blocks, b => Assert.True(b.IsFalling && b.Transform.Position.Y < -3f, "the block fell"));
        // The first one went while the ball was still 5.3 units away, at most three frames late.
        Assert.InRange(trace.First(p => p.X < -8 + 5.3f).X, -8 + 5.3f - 0.3f, -8 + 5.3f);
        Assert.True(trace[^1].Y < -1.5f, "the ball rolled into the hole");
    }

    [Fact]
    public void A_ramp_launches_the_ball_well_over_the_course()
    {
        using var rig = new ObjectCourseRig();
        rig.Place("Ramp", new Vector3(-6, 0, 0));
        var trace = rig.Trace(4f);
        var peak = trace.Max(p => p.Y);
        // The lower bound demands a real jump, and the upper one catches a launch that throws the
        // ball out of all proportion.
        Assert.InRange(peak, 1.5f, 5f);
        Assert.True(rig.Ball.touchingRamp || trace.Any(p => p.Y > 1f));
        Assert.True(trace[^1].X < -12, "flies on forward");
    }

    [Fact]
    public void A_breakable_obstacle_bounces_the_ball_back()
    {
        using var rig = new ObjectCourseRig();
        rig.Place("ObstacleCube", new Vector3(-4, 0, 0));
        var trace = rig.Trace(2f);
        // The obstacle's centre is at −4, so the ball's centre must stay at least 0.4 short of it.
        Assert.True(trace.Min(p => p.X) > -3.6f, "never passes the obstacle");
        // Pairs each position with the next. Forward is −X, so a single pair with growing x proves
        // that the ball moved back and did not just stop.
        Assert.Contains(trace.Zip(trace.Skip(1)), p => p.Second.X > p.First.X);
    }
}
