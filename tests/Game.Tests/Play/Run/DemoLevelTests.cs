using Engine;
using Framework.Data.Serialization;
using Game.Core;
using Game.Play;

namespace Game.Tests.Play.Run;

/// <summary>The demonstration level from its load to each of its three ends, driven by taps through the host.</summary>
public sealed class DemoLevelTests
{
    /// <summary>Episode 1, level 7: a timed level that is not a tutorial (55 s; ratings 0|850, 8|1700, 16|2550).</summary>
    private static readonly (int Episode, int Level) timedLevel = (0, 6);

    /// <summary>The stored savegame decoded as the next start would decode it.</summary>
    private static NewSavegame StoredSavegame()
    {
        var text = Prefs.GetString(DataPersistence.SavegamePreference);
        Assert.False(string.IsNullOrEmpty(text), "no savegame was stored");
        DataPersistence.ResetForTests();
        SerializationUtils.Initialize();
        DataPersistence.PreloadSavegameData();
        DataPersistence.PreloadSavegame();
        return DataPersistence.NewSavegame!;
    }

    [Fact]
    public void SuccessAtTheSecondGoalTriggerIsScoredRecordedAndSaved()
    {
        using var rig = new DemoRig(timedLevel);
        rig.TapAt(DemoRig.TapsToTheGoal);
        Assert.True(rig.Host.StepUntil(() => rig.Results.Count > 0, 1000), $"no result; the ball is at {rig.Position}");
        rig.Host.StepSeconds(2f);

        var result = Assert.Single(rig.Results);
        Assert.True(result.LevelEndedSuccess);
        // Bronze, silver, gold and a second bronze: 100 + 250 + 500 + 100, coins 1 + 5 + 10 + 1.
        Assert.Equal((950, 1, 4, 17, 0), (result.Score, result.Multiplier, result.CoinsGathered, result.CoinCount, result.DestroyedCubeCount));
        Assert.InRange(result.XPosition, -45.8f, -44.5f);
        Assert.True(rig.Controller.EndMenuIsShowing);
        var menu = Assert.Single(rig.World.EndMenus);
        var wholeSeconds = (int)rig.Controller.time;
        Assert.Equal((true, 3, 950, 950 + 100 * wholeSeconds, 100 * wholeSeconds), (menu.Success, menu.Stars, menu.BaseScore, menu.FinalScore, menu.TimeScore));
        var analytics = Assert.Single(rig.World.Analytics);
        Assert.True(analytics == $"success tries=0 inRow=0 coins=4 morphs=1 seconds={55 - wholeSeconds} finished=False parts=1 at 0.6", analytics);
        Assert.Single(rig.World.PlayTimes);

        var level = rig.Manager!.GetLevelByIndex(timedLevel.Episode, timedLevel.Level)!;
        Assert.True(level.Completed());
        Assert.Equal((menu.FinalScore, 3), (level.Score, level.StarRating));
        var stored = StoredSavegame().Episodes![timedLevel.Episode].Levels[timedLevel.Level];
        Assert.Equal((BaseWorld.State.Completed, menu.FinalScore, (byte)3), (stored.State, stored.Score, stored.StarRating));
    }

    [Fact]
    public void FallIntoTheGapEndsTheLevelOnceAsAFailureAndSavesTheTry()
    {
        using var rig = new DemoRig(timedLevel);
        rig.TapAt(DemoRig.TapsToTheGoal[0]);
        Assert.True(rig.Host.StepUntil(() => rig.Results.Count > 0, 1000), $"no result; the ball is at {rig.Position}");
        rig.Host.StepSeconds(2f);

        var result = Assert.Single(rig.Results);
        Assert.False(result.LevelEndedSuccess);
        Assert.Equal((0, 0, 0, 850, 3), (result.Multiplier, result.MorphCount, result.DestroyedCubeCount, result.Score, result.CoinsGathered));
        Assert.InRange(result.XPosition, -28f, -23f);
        var menu = Assert.Single(rig.World.EndMenus);
        Assert.Equal((false, 0, 0, 0), (menu.Success, menu.Stars, menu.FinalScore, menu.TimeScore));
        Assert.True(TimeScaleHelper.IsTimeStopped(), "a fall stops time");
        Assert.Single(rig.World.Analytics, a => a.StartsWith("fall x=2", StringComparison.Ordinal) && a.EndsWith("at 0.6", StringComparison.Ordinal));

        var level = rig.Manager!.GetLevelByIndex(timedLevel.Episode, timedLevel.Level)!;
        Assert.Equal((1, false), (level.TriesToSuccess, level.Completed()));
        var stored = StoredSavegame().Episodes![timedLevel.Episode].Levels[timedLevel.Level];
        Assert.Equal((BaseWorld.State.Unlocked, (ushort)1), (stored.State, stored.TriesToSuccess));
    }

    [Fact]
    public void TimeOutEndsTheLevelOnceWithAnEmptyFailure()
    {
        using var rig = new DemoRig(timedLevel);
        // No taps: the ball bounces at the first obstacle until the 55 s run out.
        Assert.True(rig.Host.StepUntil(() => rig.World.EndMenus.Count > 0, 60 * 50), $"no end; {rig.Controller.time} s left");
        rig.Host.StepSeconds(2f);

        Assert.Empty(rig.Results);
        var menu = Assert.Single(rig.World.EndMenus);
        Assert.Equal(new EndMenu(false, 0, 0, 0, 0, menu.Time, 0, 0, 0, 0, 0, 0, 0), menu);
        Assert.True(menu.Time <= 0f);
        Assert.False(Globals.IsGameRunning);
        Assert.Single(rig.World.Analytics, a => a.StartsWith("timeout x=1", StringComparison.Ordinal));
        var stored = StoredSavegame().Episodes![timedLevel.Episode].Levels[timedLevel.Level];
        Assert.Equal((ushort)1, stored.TriesToSuccess);
    }

    [Fact]
    public void OpenedOnItsOwnTheLevelRunsOnTheTablesFirstRowAndRatesTheRun()
    {
        using var rig = new DemoRig();
        Assert.Equal(60, rig.Controller.maxTime);
        Assert.False(rig.Controller.IsTutorial);
        rig.TapAt(DemoRig.TapsToTheGoal);
        Assert.True(rig.Host.StepUntil(() => rig.World.EndMenus.Count > 0, 1000));
        var menu = Assert.Single(rig.World.EndMenus);
        // The first row rates 20 s left and 1500 points as three stars.
        Assert.Equal(3, menu.Stars);
        Assert.Empty(rig.World.Analytics);
    }
}
