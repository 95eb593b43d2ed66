using System.Diagnostics.CodeAnalysis;
using Engine;
using Game.Core;

namespace Game.Services;

/// <summary>
/// The owner of the play statistics: the live record that every save copies and the savegame's load gives
/// back, updated once at the end of each level run. One per process on the persistent root; main thread.
/// </summary>
public class ADTrackingDataManager : Behaviour
{
    private const int streakLimit = 5;

    private ADTrackingData adTrackingData = new();

    public static ADTrackingDataManager? Instance { get; private set; }

    /// <summary>Seconds between the previous start of the game and this one; 0 on a first start.</summary>
    public static int SecondsSinceLastLaunch { get; set; }

    /// <summary>Always a record: a savegame without statistics gives back none, and the next level end needs one.</summary>
    [AllowNull]
    public ADTrackingData AdTrackingData
    {
        get => adTrackingData;
        set => adTrackingData = value ?? new ADTrackingData();
    }

    /// <summary>For scene configuration, like the other managers' Initialize; no scene places the owner yet.</summary>
    public void Initialize() => Instance = this;

    /// <param name="lastPlayTime">Seconds of the run, already rounded to hundredths by the caller.</param>
    public void UpdateValuesForCurrentLevel(float lastPlayTime, bool hasWon)
    {
        var entry = GetADTrackingDataForCurrentLevel();
        var total = adTrackingData.globalData;
        var seconds = (int)lastPlayTime;
        entry.timePlayed += seconds;
        entry.startCounter++;
        total.timePlayed += seconds;
        total.startCounter++;
        if (hasWon)
        {
            entry.winCounter++;
            total.winCounter++;
            adTrackingData.currentLoseStreak = 0;
            adTrackingData.currentWinStreak = Math.Min(adTrackingData.currentWinStreak + 1, streakLimit);
        }
        else
        {
            entry.loseCounter++;
            total.loseCounter++;
            adTrackingData.currentWinStreak = 0;
            adTrackingData.currentLoseStreak = Math.Min(adTrackingData.currentLoseStreak + 1, streakLimit);
        }
    }

    public ADTrackingData.LevelData GetADTrackingDataForCurrentLevel()
    {
        var level = LevelManager.Instance?.CurrentLevel ?? throw new InvalidOperationException("there is no current level to keep statistics for");
        return GetADTrackingDataForLevel(level.ParentEpisode, level.IndexInEpisode);
    }

    /// <summary>The level's entry; the first end of a level appends it.</summary>
    public ADTrackingData.LevelData GetADTrackingDataForLevel(int epIndex, int lvIndex)
    {
        foreach (var entry in adTrackingData.levels)
            if (entry.episode == epIndex && entry.index == lvIndex)
                return entry;
        var added = new ADTrackingData.LevelData { episode = epIndex, index = lvIndex };
        adTrackingData.levels.Add(added);
        return added;
    }

    internal static void ResetForTests()
    {
        Instance = null;
        SecondsSinceLastLaunch = 0;
    }
}
