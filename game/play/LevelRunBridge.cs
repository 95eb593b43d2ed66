namespace Game.Play;

/// <summary>
/// Where the level run reaches the HUD, the analytics and the play statistics, which are built separately.
/// Their owners fill these in when they start; while a member is empty that step is skipped, so a level plays
/// to its end without them. Main thread; static for the process.
/// </summary>
internal static class LevelRunBridge
{
    /// <summary>
    /// The HUD's level-end hand-off: success, stars, base score, final score, multiplier, time left, morph count,
    /// morph score, coin count, coins collected, destroyed cubes, destruction score, time score.
    /// </summary>
    public static Action<bool, int, int, int, int, float, int, int, int, int, int, int, int>? ActivateGameOverMenu;

    /// <summary>
    /// A won level: tries, levels played in a row, coins collected, morphs collected, seconds needed, episode
    /// finished, puzzle parts of the episode, episode index, level index.
    /// </summary>
    public static Action<int, int, int, int, int, bool, int, int, int>? SendLevelSuccesEvent;

    /// <summary>A fall with time left: the ball's distance along the course, episode index, level index.</summary>
    public static Action<float, int, int>? SendGameOverFallEvent;

    /// <summary>A time-out: the ball's distance along the course, episode index, level index.</summary>
    public static Action<float, int, int>? SendGameOverTimeOutEvent;

    /// <summary>The run's play time in seconds (hundredths) and whether it was won, for the play statistics.</summary>
    public static Action<float, bool>? UpdateValuesForCurrentLevel;

    /// <summary>The coin hunt's toast, shown when the last coin of a level is taken.</summary>
    public static Action? ShowCoinHunterToast;

    internal static void ResetForTests()
    {
        ActivateGameOverMenu = null;
        SendLevelSuccesEvent = null;
        SendGameOverFallEvent = null;
        SendGameOverTimeOutEvent = null;
        UpdateValuesForCurrentLevel = null;
        ShowCoinHunterToast = null;
    }
}
