using System.Reflection;
using Engine;
using Game.Services;
using Game.Core;

namespace Game.Tests;

/// <summary>
/// A headless game with a progress model of four small episodes, over a data folder that outlives one
/// "process": <see cref="NewProcess"/> forgets every static and re-reads the stored preferences from disk.
/// </summary>
internal sealed class SavegameWorld : IDisposable
{
    public static readonly int[] EpisodeSizes = [3, 3, 3, 2];

    public SavegameWorld()
    {
        DataDir = Path.Combine(Path.GetTempPath(), "tumblewise-save-" + Guid.NewGuid().ToString("N"));
        Host = new HeadlessHost(dataDir: DataDir);
        ResetGame();
    }

    public string DataDir { get; }

    public HeadlessHost Host { get; private set; }

    /// <summary>Drops the game's static state, as a new process would have none.</summary>
    public static void ResetGame()
    {
        DataPersistence.ResetForTests();
        LevelManager.ResetForTests();
        InventorySystem.ResetForTests();
        InventoryWrapper.ResetForTests();
        Level.ResetForTests();
        Episode.ResetForTests();
        Globals.ResetForTests();
        ADTrackingDataManager.ResetForTests();
        Localization.ResetForTests();
        ConfigurationManager.ResetForTests();
        StaticInstances.ResetForTests();
        SoundManager.ResetForTests();
    }

    /// <summary>A level manager whose episodes have <paramref name="sizes"/> levels (every second level with a puzzle part), not yet initialised.</summary>
    public static LevelManager Manager(params int[] sizes)
    {
        if (sizes.Length == 0)
            sizes = EpisodeSizes;
        var manager = new SceneObject("StaticInstances").AddComponent<LevelManager>();
        // The definitions are scene data; set them as a scene file would.
        var definitions = typeof(LevelManager).GetField("episodeArray", BindingFlags.Instance | BindingFlags.NonPublic)!;
        definitions.SetValue(manager, sizes.Select((size, e) => new EpisodeInspectorHelper(
            $"ep{e + 1:00}",
            Enumerable.Range(0, size).Select(l => new LevelInspectorHelper($"ep{e + 1:00}_lv{l + 1}", $"Episode{e + 1:00}_Level{l + 1:00}", l % 2 == 1)).ToArray())).ToArray());
        return manager;
    }

    /// <summary>The play statistics' owner, registered as a scene's configuration would.</summary>
    public static ADTrackingDataManager StatisticsOwner()
    {
        var owner = new SceneObject("Statistics").AddComponent<ADTrackingDataManager>();
        owner.Initialize();
        return owner;
    }

    /// <summary>Ends this process (its preferences are on disk after every save) and starts a new one over the same data folder.</summary>
    public void NewProcess()
    {
        Host.Dispose();
        Host = new HeadlessHost(dataDir: DataDir);
        ResetGame();
    }

    public void Dispose()
    {
        Host.Dispose();
        ResetGame();
        if (Directory.Exists(DataDir))
            Directory.Delete(DataDir, recursive: true);
    }
}
