using Engine;
using Game.Core;
using Game.Play;

namespace Game.Tests.Play.Run;

/// <summary>What the level run handed to the HUD at the end of a level, in the hand-off's order.</summary>
internal readonly record struct EndMenu(bool Success, int Stars, int BaseScore, int FinalScore, int Multiplier, float Time,
    int MorphCount, int MorphScore, int CoinCount, int CoinsGathered, int DestroyedCubes, int DestructionScore, int TimeScore);

/// <summary>
/// A headless game over the shipped content for level-run tests: the level run's hand-offs to the HUD,
/// the analytics and the play statistics are recorded. Disposing switches every object off first, so
/// components leave the game's static events before the engine forgets them.
/// </summary>
internal sealed class RunWorld : IDisposable
{
    public RunWorld()
    {
        Game = new GameWorld();
        // The real savegame store, over the host's fresh data folder: level ends save through it.
        DataPersistence.ResetForTests();
        LevelRunBridge.ResetForTests();
        GameController.ResetForTests();
        LevelRunBridge.ActivateGameOverMenu = (success, stars, score, final, multiplier, time, morphs, morphScore, coins, coinsGathered, cubes, cubeScore, timeScore) =>
            EndMenus.Add(new EndMenu(success, stars, score, final, multiplier, time, morphs, morphScore, coins, coinsGathered, cubes, cubeScore, timeScore));
        LevelRunBridge.SendLevelSuccesEvent = (tries, row, coins, morphs, seconds, finished, parts, e, l) =>
            Analytics.Add($"success tries={tries} inRow={row} coins={coins} morphs={morphs} seconds={seconds} finished={finished} parts={parts} at {e}.{l}");
        LevelRunBridge.SendGameOverFallEvent = (x, e, l) => Analytics.Add($"fall x={x:0} at {e}.{l}");
        LevelRunBridge.SendGameOverTimeOutEvent = (x, e, l) => Analytics.Add($"timeout x={x:0} at {e}.{l}");
        LevelRunBridge.UpdateValuesForCurrentLevel = (seconds, won) => PlayTimes.Add((seconds, won));
    }

    public GameWorld Game { get; }

    public HeadlessHost Host => Game.Host;

    public List<EndMenu> EndMenus { get; } = new();

    public List<string> Analytics { get; } = new();

    public List<(float Seconds, bool Won)> PlayTimes { get; } = new();

    /// <summary>A configuration manager over the shipped text tables.</summary>
    public static ConfigurationManager ShippedConfiguration()
    {
        var manager = new SceneObject("Configuration").AddComponent<ConfigurationManager>();
        manager.DefaultLevelConfiguration = Assets.Load<TextAsset>("Config/LevelConfiguration");
        manager.DefaultGlobalConfiguration = Assets.Load<TextAsset>("Config/GlobalConfiguration");
        manager.Initialize();
        return manager;
    }

    /// <summary>A level row with the given time limit and ratings ("seconds|score" for one, two and three stars).</summary>
    public static LevelConfigData Row(int seconds, string one, string two, string three, bool tutorial = false, bool timerVisible = true, int morphsToRestore = 0) =>
        new(["1", "1", tutorial ? "x" : "-", "-", "x", "x", timerVisible ? "x" : "-", "x", "x", "x", "x", "x", "x", "x", "x", "-", "Test",
            seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), one, two, three,
            morphsToRestore.ToString(System.Globalization.CultureInfo.InvariantCulture), "x"]);

    public void Dispose()
    {
        foreach (var behaviour in Scenes.FindObjectsOfType<Behaviour>())
            if (behaviour.IsAlive())
                behaviour.SceneObject.Transform.Root.SceneObject.SetActive(false);
        LevelRunBridge.ResetForTests();
        GameController.ResetForTests();
        Time.TimeScale = 1f;
        Game.Dispose();
        DataPersistence.ResetForTests();
    }
}
