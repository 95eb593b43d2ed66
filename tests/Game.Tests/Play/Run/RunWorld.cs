using Engine;
using Game.Core;
using Game.Play;

namespace Game.Tests.Play.Run;

/// <summary>What the level run handed to the HUD at the end of a level, in the hand-off's order.</summary>
internal readonly record struct EndMenu(bool Success, int Stars, int BaseScore, int FinalScore, int Multiplier, float Time,
    int MorphCount, int MorphScore, int CoinCount, int CoinsGathered, int DestroyedCubes, int DestructionScore, int TimeScore);

/// <summary>
/// A headless game over the shipped content for level-run tests: the level run's hand-off to the HUD is
/// recorded; the analytics and the play statistics are read from their own services. Disposing switches every object off first, so
/// components leave the game's static events before the engine forgets them.
/// </summary>
internal sealed class RunWorld : IDisposable
{
    public RunWorld()
    {
        Game = new GameWorld();
        // The real savegame store, over the host's fresh data folder: level ends save through it.
        DataPersistence.ResetForTests();
        GameController.ResetForTests();
        // Each level's controller is joined on the first frame it runs, so a reload is heard too.
        Host.BeforeFrame += _ =>
        {
            if (GameController.Instance is { } controller && controller.IsAlive())
                Hear(controller);
        };
    }

    private GameController? heard;

    /// <summary>Records the given controller's hand-offs; for a test that ends a level before any frame runs.</summary>
    public void Hear(GameController controller)
    {
        if (controller == heard)
            return;
        heard = controller;
        controller.LevelEndHandedOff += Record;
    }

    private void Record(bool success, int stars, int score, int final, int multiplier, float time, int morphs, int morphScore, int coins,
        int coinsGathered, int cubes, int cubeScore, int timeScore)
    {
        EndMenus.Add(new EndMenu(success, stars, score, final, multiplier, time, morphs, morphScore, coins, coinsGathered, cubes, cubeScore, timeScore));
        HandOffs.Add((global::Game.Services.Analytics.Recorded.Count, global::Game.Services.ADTrackingDataManager.Instance?.AdTrackingData.globalData.startCounter ?? 0));
    }

    public GameWorld Game { get; }

    public HeadlessHost Host => Game.Host;

    public List<EndMenu> EndMenus { get; } = new();

    /// <summary>At each hand-off to the HUD: the analytics events sent until then, and the runs the statistics had counted.</summary>
    public List<(int Events, int CountedRuns)> HandOffs { get; } = new();

    /// <summary>The analytics events sent so far, each as its name and its values ("name a=1 b=True").</summary>
    public static IEnumerable<string> AnalyticsEvents =>
        global::Game.Services.Analytics.Recorded.Select(e => string.Join(" ", e.Values.Select(v => $"{v.Key}={v.Value}").Prepend(e.Name)));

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
        GameController.ResetForTests();
        Time.TimeScale = 1f;
        Game.Dispose();
        DataPersistence.ResetForTests();
    }
}
