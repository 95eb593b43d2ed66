using Engine;

namespace Game.Services;

/// <summary>
/// The game's analytics events: how each level run ended, leaving a level, and the time spent in the pause
/// menu and the coin store (real time, whatever the time scale). Main thread; state for the process.
/// </summary>
public static class AnalyticsWrapper
{
    public const int PositionGranularity = 5;

    public const string LevelSuccesEvent = "LevelSucces";
    public const string LevelLeftEvent = "LevelLeft";
    public const string GameOverFallEvent = "GameOverFall";
    public const string GameOverTimeOutEvent = "GameOverTimeOut";
    public const string PauseMenuEvent = "PauseMenu";
    public const string GameClosedEvent = "GameClosed";

    public const string TriesValue = "Tries";
    public const string ContinuouslyPlayedValue = "ContinuouslyPlayed";
    public const string CollectedCoinsValue = "CollectedCoins";
    public const string CollectedMorphsValue = "CollectedMorphs";
    public const string TimeNeededValue = "TimeNeeded";
    public const string EpisodeFinishedValue = "EpisodeFinished";
    public const string PuzzlesCollectedValue = "PuzzlesCollected";
    public const string PositionValue = "Position";
    public const string SecondsInMenuValue = "SecondsInMenu";
    public const string SecondsInShopValue = "SecondsInShop";
    public const string LevelValue = "Level";

    /// <summary>Real seconds since start-up when the pause menu opened; 0 while none is open.</summary>
    public static float timeOnOpenedPauseMenu;

    public static float timeOnOpenedStore;

    public static float totalTimeSpendInStoreInPause;

    public static void SendLevelSuccesEvent(int tries, int continueslyPlayed, int collectedCoins, int collectedMorphs, int timeNeeded,
        bool episodeFinished, int totalPuzzlesCollectedInEpisode, int actEpisode, int actLevel) =>
        Send(LevelName(LevelSuccesEvent, actEpisode, actLevel),
            (TriesValue, tries), (ContinuouslyPlayedValue, continueslyPlayed), (CollectedCoinsValue, collectedCoins),
            (CollectedMorphsValue, collectedMorphs), (TimeNeededValue, timeNeeded), (EpisodeFinishedValue, episodeFinished),
            (PuzzlesCollectedValue, totalPuzzlesCollectedInEpisode));

    public static void SendLevelLeftEvent(float playersXPos, int tries, bool episodeFinished, int actEpisode, int actLevel) =>
        Send(LevelName(LevelLeftEvent, actEpisode, actLevel),
            (PositionValue, Position(playersXPos)), (TriesValue, tries), (EpisodeFinishedValue, episodeFinished));

    public static void SendGameOverFallEvent(float playerXPos, int actEpisode, int actLevel) =>
        Send(LevelName(GameOverFallEvent, actEpisode, actLevel), (PositionValue, Position(playerXPos)));

    public static void SendGameOverTimeOutEvent(float playerXPos, int actEpisode, int actLevel) =>
        Send(LevelName(GameOverTimeOutEvent, actEpisode, actLevel), (PositionValue, Position(playerXPos)));

    public static void SendPauseMenuEvent(int secondsInMenu, int secondsInShop) =>
        Send(PauseMenuEvent, (SecondsInMenuValue, secondsInMenu), (SecondsInShopValue, secondsInShop));

    public static void SendGameClosed(int actLevel, int actEpisode, int puzzlesInActualEpisode) =>
        Send(GameClosedEvent, (LevelValue, actEpisode + actLevel / 100f), (PuzzlesCollectedValue, puzzlesInActualEpisode));

    public static void OnPauseMenuOpened() => timeOnOpenedPauseMenu = Now;

    public static void OnShopOpened() => timeOnOpenedStore = Now;

    /// <param name="sendEventNow">The store closed in the main menu (send now), not back into the pause menu.</param>
    public static void OnShopClosed(bool sendEventNow)
    {
        totalTimeSpendInStoreInPause += Now - timeOnOpenedStore;
        if (!sendEventNow)
            return;
        // The time spent in a pause menu left open, not the moment it opened; 0 when none is open.
        var inMenu = timeOnOpenedPauseMenu > 0f ? Now - timeOnOpenedPauseMenu : 0f;
        SendPauseMenuEvent((int)inMenu, (int)totalTimeSpendInStoreInPause);
        ClearTimes();
    }

    public static void OnPauseMenuClosed()
    {
        SendPauseMenuEvent((int)(Now - timeOnOpenedPauseMenu), (int)totalTimeSpendInStoreInPause);
        ClearTimes();
    }

    /// <summary>The ball's distance along the course, truncated and cut down to a multiple of <see cref="PositionGranularity"/>.</summary>
    public static int Position(float x) => (int)MathF.Abs(x) / PositionGranularity * PositionGranularity;

    internal static void ResetForTests() => ClearTimes();

    private static float Now => Time.RealtimeSinceStartup;

    private static string LevelName(string word, int episodeIndex, int levelIndex) => $"{word}{episodeIndex + 1}.{levelIndex + 1}";

    private static void Send(string name, params (string Name, object Value)[] values) =>
        Analytics.CustomEvent(name, values.Select(v => new KeyValuePair<string, object>(v.Name, v.Value)).ToList());

    private static void ClearTimes()
    {
        timeOnOpenedPauseMenu = 0f;
        timeOnOpenedStore = 0f;
        totalTimeSpendInStoreInPause = 0f;
    }
}
