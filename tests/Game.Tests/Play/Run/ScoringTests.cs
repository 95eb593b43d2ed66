/*
 * Calls ShowEndMenu directly with made-up level rows and results, and checks the hand-off to the
 * HUD that RunWorld records. Controller builds a game controller with the shipped configuration, a
 * row and the time left, and joins it to the recorder. The test framework creates a new instance
 * for each case, so each starts with an empty record and Dispose clears the world after it.
 */
using Engine;
using Game.Play;

namespace Game.Tests.Play.Run;

/// <summary>The level's end: final score, time score and stars from the ball's result and the level row.</summary>
public sealed class ScoringTests : IDisposable
{
    private readonly RunWorld world = new();

    public void Dispose() => world.Dispose();

    private GameController Controller(Game.Core.LevelConfigData? row, float timeLeft)
    {
        var controller = new SceneObject("GameController") { Tag = "GameController" }.AddComponent<GameController>();
        controller.configurationManager = RunWorld.ShippedConfiguration();
        controller.thisLevelConfigData = row;
        controller.time = timeLeft;
        // RunWorld joins a controller by itself only when a frame runs. No frame is stepped here,
        // so without this call EndMenus would stay empty.
        world.Hear(controller);
        return controller;
    }

    // The shipped global table scores 100 per second left ("Time") and 50 per destroyed cube.
    [Theory]
    [InlineData(1000, 1, 95.7f, "0|0", "0|400", "0|800", 10500, 9500, 3)]   // all 95 whole seconds count, not 35
    [InlineData(1000, 2, 59.9f, "0|0", "0|400", "0|800", 13800, 5900, 3)]
    [InlineData(1000, 1, 60f, "0|0", "0|400", "0|800", 7000, 6000, 3)]      // a full minute is 60 seconds, not 0
    [InlineData(500, 1, 9.5f, "0|500", "10|1000", "20|1500", 1400, 900, 1)]  // 9.5 s is short of the two-star 10 s
    [InlineData(500, 1, 10f, "0|500", "10|1000", "20|1500", 1500, 1000, 2)] // seconds compared as floats: 10 reaches 10
    [InlineData(2000, 3, 25.2f, "0|500", "10|1000", "20|1500", 13500, 2500, 3)]
    [InlineData(300, 1, 0.99f, "0|500", "10|1000", "20|1500", 300, 0, 0)]  // below every rating
    [InlineData(0, 1, 0f, "0|0", "0|400", "0|800", 0, 0, 1)]               // a rating of 0|0 is always reached
    public void SuccessIsScoredWithTheTimeLeftAndRatedByTheLevelRow(int score, int multiplier, float timeLeft, string one, string two, string three,
        int finalScore, int timeScore, int stars)
    {
        var controller = Controller(RunWorld.Row(60, one, two, three), timeLeft);

        // The final score is (score + whole seconds * 100) * multiplier: for 1000, 59.9 s and 2
        // that is (1000 + 5900) * 2 = 13800. The two cubes give a destruction score of 100 that is
        // reported but not added. A star needs both its seconds and its score, measured against
        // the final score.
        controller.ShowEndMenu(new LevelEndEventArgs { LevelEndedSuccess = true, Score = score, Multiplier = multiplier, DestroyedCubeCount = 2 });

        var menu = Assert.Single(world.EndMenus);
        Assert.Equal((true, stars, score, finalScore, multiplier, timeScore, 100), (menu.Success, menu.Stars, menu.BaseScore, menu.FinalScore, menu.Multiplier, menu.TimeScore, menu.DestructionScore));
        Assert.Equal((finalScore, timeScore), (controller.FinalScore, controller.TimeScore));
    }

    [Fact]
    public void FailureScoresNothingAndEarnsNoStarsEvenWithoutALevelRow()
    {
        foreach (var row in new[] { RunWorld.Row(60, "0|0", "0|0", "0|0"), null })
        {
            // Both rows share one world, so the first menu must go before Assert.Single looks at
            // the second.
            world.EndMenus.Clear();
            var controller = Controller(row, 30f);
            controller.ShowEndMenu(new LevelEndEventArgs { Score = 5000, CoinCount = 7, CoinsGathered = 3, MorphScore = 150 });
            var menu = Assert.Single(world.EndMenus);
            // The 30 s left would be worth 3000 after a success. A failure reports 0 for time
            // score, final score and multiplier, while the base score, coins and morph score pass
            // through unchanged.
            Assert.Equal((false, 0, 5000, 0, 0, 0, 7, 3, 150), (menu.Success, menu.Stars, menu.BaseScore, menu.FinalScore, menu.TimeScore, menu.Multiplier, menu.CoinCount, menu.CoinsGathered, menu.MorphScore));
        }
    }

    [Fact]
    public void WithoutAnyLevelRowASuccessEarnsAllStars()
    {
        var controller = Controller(null, 12f);
        controller.ShowEndMenu(new LevelEndEventArgs { LevelEndedSuccess = true, Score = 10, Multiplier = 1 });
        // With no row there are no ratings to miss, so even a score of 10 gets three stars.
        Assert.Equal(3, Assert.Single(world.EndMenus).Stars);
    }

    [Fact]
    public void SecondEndOfTheSameLevelChangesNothing()
    {
        var controller = Controller(RunWorld.Row(60, "0|0", "0|400", "0|800"), 20f);
        controller.ShowEndMenu(new LevelEndEventArgs { LevelEndedSuccess = true, Score = 100, Multiplier = 1 });
        // A failure with score 0 would be visible if it were accepted. The first result stands:
        // 100 + 20 * 100 = 2100.
        controller.ShowEndMenu(new LevelEndEventArgs { Score = 0 });
        var menu = Assert.Single(world.EndMenus);
        Assert.True(menu.Success);
        Assert.Equal(2100, controller.FinalScore);
    }
}
