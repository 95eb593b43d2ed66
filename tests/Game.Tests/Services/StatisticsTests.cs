/*
 * Checks the play statistics kept per level and in total, and how they travel through the
 * savegame. Each test starts the game through one helper, picks a level on the manager and reports
 * the ends of runs to ADTrackingDataManager. The last test plays a whole level end, reads the
 * analytics line it wrote, and then starts the game again to find the statistics in the reloaded
 * save.
 */
using System.Text.Json;
using Engine;
using Game.Core;
using Game.Services;

namespace Game.Tests.Services;

public sealed class StatisticsTests : IDisposable
{
    private readonly SavegameWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>The persistent root as scene 1 builds it: the statistics owner initialised, then the savegame applied.</summary>
    private static (LevelManager, ADTrackingDataManager) StartGame()
    {
        // Both preloads come first, so that a stored savegame is at hand when the manager's
        // Initialize applies it.
        DataPersistence.PreloadSavegameData();
        DataPersistence.PreloadSavegame();
        var manager = SavegameWorld.Manager();
        var statistics = manager.SceneObject.AddComponent<ADTrackingDataManager>();
        statistics.Initialize();
        manager.Initialize();
        return (manager, statistics);
    }

    [Fact]
    public void AFreshSavegameStillGivesTheManagerARecordForTheFirstLevelEnd()
    {
        var (manager, statistics) = StartGame();
        // The savegame has no statistics yet, so the update below must work on a record the
        // manager made for itself.
        Assert.Null(DataPersistence.NewSavegame!.AdTrackingData);
        manager.SetCurrentLevel(0, 0);
        statistics.UpdateValuesForCurrentLevel(12.5f, hasWon: false);
        Assert.Equal((12, 1, 1), (statistics.AdTrackingData.globalData.timePlayed, statistics.AdTrackingData.globalData.loseCounter, statistics.AdTrackingData.currentLoseStreak));
    }

    /// <summary>
    /// A result adds to its own streak, up to 5, and clears the opposite one: after six wins the
    /// win streak stands at 5, and one loss makes it 0 with a loss streak of 1.
    /// </summary>
    [Theory]
    [InlineData("WWWWWW", 5, 0)]
    [InlineData("WWWWWWL", 0, 1)]
    [InlineData("LLLLLLL", 0, 5)]
    [InlineData("LLW", 1, 0)]
    public void StreaksCountRunsOfAtMostFive(string runs, int wins, int losses)
    {
        var (manager, statistics) = StartGame();
        manager.SetCurrentLevel(1, 2);
        foreach (var run in runs)
            statistics.UpdateValuesForCurrentLevel(10f, run == 'W');
        Assert.Equal((wins, losses), (statistics.AdTrackingData.currentWinStreak, statistics.AdTrackingData.currentLoseStreak));
    }

    /// <summary>
    /// Fractions are dropped for each run before adding: 59.99 and 1.5 count as 59 + 1 = 60, where
    /// rounding the sum of 61.49 would give 61. With the 60 of the other level the total is 120.
    /// Returning to level 0.2 updates its entry, so the list keeps the order of first ends.
    /// </summary>
    [Fact]
    public void EntriesAppendAtTheirFirstEndAndTimesAreWholeSeconds()
    {
        var (manager, statistics) = StartGame();
        manager.SetCurrentLevel(0, 2);
        statistics.UpdateValuesForCurrentLevel(59.99f, true);
        manager.SetCurrentLevel(3, 0);
        statistics.UpdateValuesForCurrentLevel(60.00f, false);
        manager.SetCurrentLevel(0, 2);
        statistics.UpdateValuesForCurrentLevel(1.5f, false);
        var levels = statistics.AdTrackingData.levels.Select(l => $"{l.episode}.{l.index}:{l.timePlayed}/{l.startCounter}/{l.winCounter}/{l.loseCounter}");
        Assert.Equal(["0.2:60/2/1/1", "3.0:60/1/0/1"], levels);
        Assert.Equal(120, statistics.AdTrackingData.globalData.timePlayed);
    }

    [Fact]
    public void APlayedLevelIsStoredInTheSavegameAndWritesOneAnalyticsLine()
    {
        var (manager, statistics) = StartGame();

        // The level run's end, in its order: progress, analytics, save, then the statistics (saved with the next save).
        manager.SetCurrentLevel(0, 2);
        manager.SetProgressForCurrentLevel(1500, 2, levelCompleted: true);
        // The last two arguments are the zero-based episode and level; they appear in the event
        // name counted from one, so 0 and 2 become 1.3, and are not among the values.
        AnalyticsWrapper.SendLevelSuccesEvent(3, 2, 41, 4, 57, false, 1, 0, 2);
        DataPersistence.Save();
        statistics.UpdateValuesForCurrentLevel(57.31f, hasWon: true);
        // The first save ran before the statistics were updated, so without this one the restarted
        // game would not find the entry.
        DataPersistence.Save();

        var lines = System.IO.File.ReadAllLines(Analytics.FilePath);
        var line = Assert.Single(lines);
        using var json = JsonDocument.Parse(line);
        Assert.Equal("LevelSucces1.3", json.RootElement.GetProperty("name").GetString());
        // The time differs from run to run, so only its format is checked.
        Assert.True(json.RootElement.GetProperty("time").TryGetDateTime(out _));
        // The raw JSON text is compared, so a number or boolean written as a quoted string would
        // not match.
        var values = json.RootElement.GetProperty("values").EnumerateObject().Select(p => $"{p.Name}={p.Value.GetRawText()}");
        Assert.Equal(["Tries=3", "ContinuouslyPlayed=2", "CollectedCoins=41", "CollectedMorphs=4", "TimeNeeded=57", "EpisodeFinished=false", "PuzzlesCollected=1"], values);

        world.NewProcess();
        var (_, reloaded) = StartGame();
        var entry = Assert.Single(reloaded.AdTrackingData.levels);
        Assert.Equal((0, 2, 57, 1, 1, 0), (entry.episode, entry.index, entry.timePlayed, entry.startCounter, entry.winCounter, entry.loseCounter));
        Assert.Equal(1, reloaded.AdTrackingData.currentWinStreak);
    }
}
