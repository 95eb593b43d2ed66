using Engine;
using Framework;

namespace Game.Core;

/// <summary>
/// The menu's side of entering a level: loads the level scene in the background and switches to it only
/// when the menu's transition calls <see cref="SwitchToLoadedLevel"/>. The menu takes no input meanwhile.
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
        levelPrepared = manager.LoadLevelByIndexAsync(level.ParentEpisode, level.IndexInEpisode, false, () => readyForSceneSwitch);
        if (levelPrepared)
            DisableMenuInput();
    }

    /// <summary>For the menu layout to call once the menu is ready to leave.</summary>
    public void SwitchToLoadedLevel()
    {
        if (levelPrepared)
            readyForSceneSwitch = true;
    }

    // The level scene brings its own event system.
    private static void DisableMenuInput()
    {
        var events = EventSystem.Current;
        if (events.IsAlive())
            events.Enabled = false;
    }
}
