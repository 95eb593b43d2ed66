namespace Game.Play;

/// <summary>
/// Where the level run reaches the HUD, which is built separately.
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

    /// <summary>The coin hunt's toast, shown when the last coin of a level is taken.</summary>
    public static Action? ShowCoinHunterToast;

    internal static void ResetForTests()
    {
        ActivateGameOverMenu = null;
        ShowCoinHunterToast = null;
    }
}
