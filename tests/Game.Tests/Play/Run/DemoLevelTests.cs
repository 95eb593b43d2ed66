using Engine;
using Framework.Data.Serialization;
using Game.Core;
using Game.Play;
using Game.Services;

namespace Game.Tests.Play.Run;

/// <summary>The demonstration level from its load to each of its three ends, driven by taps through the host.</summary>
public sealed class DemoLevelTests
{
    /// <summary>Episode 1, level 7 on the rig's fixture row: a timed level that is not a tutorial (55 s; ratings 0|850, 8|1700, 16|2550).</summary>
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

    /// <summary>The play statistics of the level played, as the persistent root keeps them.</summary>
    private static ADTrackingData.LevelData Statistics() =>
        ADTrackingDataManager.Instance!.GetADTrackingDataForLevel(timedLevel.Episode, timedLevel.Level);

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
        Assert.Equal($"LevelSucces1.7 Tries=0 ContinuouslyPlayed=0 CollectedCoins=4 CollectedMorphs=1 TimeNeeded={55 - wholeSeconds} EpisodeFinished=False PuzzlesCollected=1",
            Assert.Single(RunWorld.AnalyticsEvents));
        // The analytics event goes out before the HUD hears of the end, the statistics count the run after it.
        Assert.Equal((1, 0), Assert.Single(rig.World.HandOffs));
        var statistics = Statistics();
        Assert.Equal((1, 1, 0), (statistics.startCounter, statistics.winCounter, statistics.loseCounter));
        // The time pick-up on the road gave its bonus, which the HUD's timer counted into the clock.
        var bonus = rig.Controller.BonusTime;
        Assert.InRange(statistics.timePlayed, 54 + bonus - wholeSeconds, 57 + bonus - wholeSeconds);

        var level = rig.Manager!.GetLevelByIndex(timedLevel.Episode, timedLevel.Level)!;
        Assert.True(level.Completed());
        Assert.Equal((menu.FinalScore, 3), (level.Score, level.StarRating));
        // Saved before the statistics changed: the run reaches storage with the next save.
        var savedAtTheEnd = Prefs.GetString(DataPersistence.SavegamePreference);
        DataPersistence.Save();
        var counted = Assert.Single(StoredSavegame().AdTrackingData!.levels);
        Assert.Equal((timedLevel.Episode, timedLevel.Level, 1, 1), (counted.episode, counted.index, counted.startCounter, counted.winCounter));
        Prefs.SetString(DataPersistence.SavegamePreference, savedAtTheEnd);
        var savegame = StoredSavegame();
        Assert.Empty(savegame.AdTrackingData?.levels ?? []);
        var stored = savegame.Episodes![timedLevel.Episode].Levels[timedLevel.Level];
        Assert.Equal((BaseWorld.State.Completed, menu.FinalScore, (byte)3), (stored.State, stored.Score, stored.StarRating));
        var sentLine = Assert.Single(File.ReadAllLines(Analytics.FilePath), l => l.Contains("\"name\":", StringComparison.Ordinal));
        Assert.Contains("\"name\":\"LevelSucces1.7\"", sentLine);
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
        Assert.Matches("^GameOverFall1.7 Position=2[05]$", Assert.Single(RunWorld.AnalyticsEvents));
        Assert.Equal((1, 0, 1), (Statistics().startCounter, Statistics().winCounter, Statistics().loseCounter));

        var level = rig.Manager!.GetLevelByIndex(timedLevel.Episode, timedLevel.Level)!;
        Assert.Equal((1, false), (level.TriesToSuccess, level.Completed()));
        var stored = StoredSavegame().Episodes![timedLevel.Episode].Levels[timedLevel.Level];
        Assert.Equal((BaseWorld.State.Unlocked, (ushort)1), (stored.State, stored.TriesToSuccess));
    }

    [Fact]
    public void TimeOutEndsTheLevelOnceWithAnEmptyFailure()
    {
        using var rig = new DemoRig(timedLevel);
        // No taps: the ball bounces at the first obstacle until the 55 s and the time pick-up's bonus run out.
        Assert.True(rig.Host.StepUntil(() => rig.World.EndMenus.Count > 0, 70 * 50), $"no end; {rig.Controller.time} s left");
        rig.Host.StepSeconds(2f);

        Assert.Empty(rig.Results);
        var menu = Assert.Single(rig.World.EndMenus);
        Assert.Equal(new EndMenu(false, 0, 0, 0, 0, menu.Time, 0, 0, 0, 0, 0, 0, 0), menu);
        Assert.True(menu.Time <= 0f);
        Assert.False(Globals.IsGameRunning);
        Assert.Matches("^GameOverTimeOut1.7 Position=1[05]$", Assert.Single(RunWorld.AnalyticsEvents));
        Assert.Equal((1, 0, 1), (Statistics().startCounter, Statistics().winCounter, Statistics().loseCounter));
        Assert.Equal(1, ADTrackingDataManager.Instance!.AdTrackingData.currentLoseStreak);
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
        // Without a current level there is nothing to report or count the run against.
        Assert.Empty(RunWorld.AnalyticsEvents);
        Assert.Single(rig.World.HandOffs);
    }
}
