using System.Reflection;
using Engine;
using Game.Core;

namespace Game.Tests;

/// <summary>
/// A headless engine over the shipped content with the game's static state reset, over a fresh savegame
/// record that is never stored: saves are counted instead.
/// </summary>
internal sealed class GameWorld : IDisposable
{
    public GameWorld()
    {
        ResetStatics();
        Host = new HeadlessHost { FrameSeconds = 0.02f };
        DataPersistence.UseForTests(Record, () =>
        {
            SaveCalls++;
            Saved?.Invoke();
        });
    }

    public HeadlessHost Host { get; }

    public NewSavegame Record { get; } = new();

    public int SaveCalls { get; private set; }

    /// <summary>Runs at every save, to look at the model as it is saved.</summary>
    public Action? Saved { get; set; }

    public int OpenedEpisode => Record.OpenedEpisode;

    /// <summary>The repository's content folder, sources included.</summary>
    public static string ContentSource =>
        typeof(GameWorld).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "ContentSource").Value!;

    /// <summary>Opens scene 1 for its persistent root, the menu itself put away (as the level tuner's runs do).</summary>
    public LevelManager LoadMainMenu() => LevelTuner.LevelPlay.LoadMainMenu(Host);

    public void Dispose()
    {
        Host.Dispose();
        ResetStatics();
    }

    private static void ResetStatics()
    {
        Level.ResetForTests();
        Episode.ResetForTests();
        LevelManager.ResetForTests();
        InventorySystem.ResetForTests();
        InventoryWrapper.ResetForTests();
        Globals.ResetForTests();
        ConfigurationManager.ResetForTests();
        StaticInstances.ResetForTests();
        DataPersistence.ResetForTests();
        Game.Services.ADTrackingDataManager.ResetForTests();
        SoundManager.ResetForTests();
        Services.ServicesState.Reset();
        Game.UI.MainMenu.ResetForTests();
        Game.UI.StoreFront.ResetForTests();
        Framework.DebugHelper.enableLogging = true;
        AppInfo.IsDeveloperBuild = false;
    }
}
