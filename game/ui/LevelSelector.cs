/*
 * Pairs the page's button objects with the levels of one episode by index. Start collects the
 * buttons through InitButtons, and UpdateButtons then compares each with its level, both right
 * after that and whenever the object is enabled again.
 */
using Engine;
using Game.Core;

namespace Game.UI;

/// <summary>One episode's page of level buttons ("LevelButton_0" …): sets them up from the progress model and refreshes them whenever the page is shown. Main thread.</summary>
public class LevelSelector : Behaviour
{
    /// <summary>Set 1-based in the scene; 0-based once the component exists.</summary>
    public int episode;
    public SceneObject? buttonGroup;
    public List<SceneObject> buttons = new();

    /// <summary>
    /// Set by InitButtons, so an enable that comes before it does not refresh an unfilled list.
    /// </summary>
    private bool initialized;

    /// <summary>
    /// A scene value of 3 becomes 2, the index that GetEpisodeByIndex and GetLevelByIndex take.
    /// </summary>
    protected override void Awake() => episode--;

    protected override void OnEnable()
    {
        if (initialized)
            UpdateButtons();
    }

    protected override void Start() => InitButtons();

    public void InitButtons()
    {
        var manager = LevelManager.Instance;
        buttons.Clear();
        var group = (buttonGroup ?? SceneObject).Transform;
        var size = manager?.GetEpisodeByIndex(episode)?.Size ?? 0;
        for (var i = 0; i < size; i++)
        {
            var child = group.Find("LevelButton_" + i);
            // Stopping at the first gap keeps list position equal to level index, which
            // UpdateButtons relies on: with buttons 0, 1 and 3, only 0 and 1 are used.
            if (child is null)
                break;
            // The manager is not null here, since without one the size is 0 and the loop never
            // runs.
            var level = manager!.GetLevelByIndex(episode, i);
            child.SceneObject.GetComponent<LevelSelectorButton>()?.InitializeButton(
                episode, i, level?.Locked() ?? true, level?.PuzzleGathered ?? false, level?.AllCoinsGathered ?? false);
            buttons.Add(child.SceneObject);
        }
        initialized = true;
        UpdateButtons();
    }

    public void UpdateButtons()
    {
        var manager = LevelManager.Instance;
        if (manager is null)
            return;
        for (var i = 0; i < buttons.Count; i++)
        {
            if (buttons[i].GetComponent<LevelSelectorButton>() is not { } button || manager.GetLevelByIndex(episode, i) is not { } level)
                continue;
            if (!level.Locked() && button.locked)
                button.UnlockButton();
            else if (level.Locked() && !button.locked)
                button.LockButton();
            // Comes after the lock step, so a level unlocked just now can show its stars in the
            // same pass.
            if (!button.locked && !level.Locked() && level.StarRating > button.starRating)
                button.UpdateStarDisplay(level.StarRating);
            button.UpdateSprite(level.PuzzleGathered, level.AllCoinsGathered);
            button.UpdateButtonText();
        }
    }
}
