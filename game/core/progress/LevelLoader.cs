using Engine;
using Framework;

namespace Game.Core;

/// <summary>
/// The menu's side of entering a level: loads the level scene in the background and switches to it only
/// when the menu's transition calls <see cref="SwitchToLoadedLevel"/>. The menu takes no input meanwhile; a
/// level scene that can't be built opens the menu again (the engine has logged why). Main thread; lives with the menu scene.
/// </summary>
public class LevelLoader : Behaviour
{
    private bool levelPrepared;
    private bool readyForSceneSwitch;

    /// <summary>A level load was started.</summary>
    public bool IsLoading => levelPrepared;

    public void LoadLevelAsync(Level level)
    {
        var manager = LevelManager.Instance;
        if (manager is null)
        {
            DebugHelper.LogError("LevelLoader: there is no LevelManager to load the level with");
            return;
        }
        // A level compiles much code the menu did not: its own JIT profile gets a head start on it while the menu slides out.
        JitProfile.Switch("level");
        levelPrepared = manager.LoadLevelByIndexAsync(level.ParentEpisode, level.IndexInEpisode, false, () => readyForSceneSwitch);
        if (!levelPrepared)
            return;
        DisableMenuInput();
        if (manager.BackgroundLoad is { } operation)
            operation.Completed += OnLoadCompleted;
    }

    /// <summary>For the menu layout to call once the menu is ready to leave.</summary>
    public void SwitchToLoadedLevel()
    {
        if (levelPrepared)
            readyForSceneSwitch = true;
    }

    // Without this the menu would stay slid out and deaf to input for good.
    private void OnLoadCompleted(SceneLoadOperation operation)
    {
        if (operation.Error is null || !this.IsAlive())
            return;
        levelPrepared = false;
        readyForSceneSwitch = false;
        if (Scenes.Active is { } menu)
            Scenes.Load(menu.Name);
    }

    // The level scene brings its own event system.
    private static void DisableMenuInput()
    {
        var events = EventSystem.Current;
        if (events.IsAlive())
            events.Enabled = false;
    }
}
