using Engine;
using Game.Core;

namespace Game.UI;

/// <summary>
/// Turns a bought "next episode" into progress: the newest episode's puzzle is completed and, when all its
/// levels are done, the episode too, which opens the next one (shown by the episode choice). The item itself
/// is taken back at once. Main thread; lives with the store screen.
/// </summary>
public class StoreEventHandler : Behaviour
{
    private readonly Action<string, int, int> onItemBalanceChanged;
    private bool subscribed;

    public StoreEventHandler() => onItemBalanceChanged = OnItemBalanceChanged;

    protected override void Start()
    {
        InventoryWrapper.OnItemBalanceChanged -= onItemBalanceChanged;
        InventoryWrapper.OnItemBalanceChanged += onItemBalanceChanged;
        subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (subscribed)
            InventoryWrapper.OnItemBalanceChanged -= onItemBalanceChanged;
    }

    private static void OnItemBalanceChanged(string itemId, int balance, int amountAdded)
    {
        if (itemId != InventoryWrapper.NextEpisodeID || amountAdded <= 0)
            return;
        var manager = LevelManager.Instance;
        if (manager?.GetLastOpenedEpisode() is not { } episode)
            return;
        for (var part = 0; part < 6; part++)
            if (!episode.Puzzle.HasPart(part))
                episode.Puzzle.AddPart(part);
        foreach (var level in episode.LevelInEpisode)
            if (level.HasPuzzle)
                level.PuzzleGathered = true;
        for (var i = 0; i < episode.Size; i++)
        {
            if (manager.GetLevelByIndex(episode.Index, i) is { } level && !level.Completed())
            {
                InventoryWrapper.TakeItem(InventoryWrapper.NextEpisodeID, 1);
                return;
            }
        }
        episode.SetCompleted(false);
        manager.UnlockNextEpisode();
        manager.UnlockedEpisode = -1;
        if (DataPersistence.NewSavegame is { } savegame)
            savegame.OpenedEpisode = episode.Index + 1;
        DataPersistence.Save();
        InventoryWrapper.TakeItem(InventoryWrapper.NextEpisodeID, 1);
    }
}
