using Engine;
using Framework.Data.Serialization;
using Game.Services;

namespace Game.Core;

/// <summary>
/// Everything the game keeps between runs. Stored as XML under the type name "NewSavegame": the field names,
/// their types and their order are the stored format, so they do not change. Main thread, except that the
/// start-up savegame thread creates the record.
/// </summary>
[StoredName("NewSavegame")]
public class NewSavegame
{
    public List<Episode>? Episodes;
    public Dictionary<string, InventoryItem>? Inventory;
    public bool SoundMuted;
    public bool MusicMuted;
    public bool ParticipatedInSurvey;
    public bool FirstAdShown;

    /// <summary>The episode whose unlock the episode choice shows next; -1 for none.</summary>
    public int OpenedEpisode = -1;

    /// <summary>Whole seconds since 1970-01-01 UTC of the last start.</summary>
    public int LastStart;

    public string? SelectedLocale;
    public ADTrackingData? AdTrackingData;
    public AppRating Rating = new();

    /// <summary>Copies the live model (progress, inventory, statistics) into the record.</summary>
    public void BeforeSave()
    {
        // Without a statistics owner in this run the record keeps the statistics it read.
        if (StatisticsOwner(search: false) is { } statistics)
            AdTrackingData = statistics.AdTrackingData;

        var manager = LevelManager.Instance ?? throw new InvalidOperationException("there is no LevelManager to save");
        var episodes = new List<Episode>(manager.Episodes.Count);
        foreach (var episode in manager.Episodes)
        {
            var entry = new Episode { State = episode.CurrentState, PuzzleParts = episode.Puzzle.PuzzleParts };
            foreach (var level in episode.LevelInEpisode)
            {
                entry.Levels.Add(new Level
                {
                    AllCoinsGathered = level.AllCoinsGathered,
                    State = level.CurrentState,
                    PuzzleGathered = level.PuzzleGathered,
                    PuzzlePartTries = Saturated(level.PuzzlePartTries),
                    Score = level.Score,
                    StarRating = (byte)level.StarRating,
                    TriesToSuccess = Saturated(level.TriesToSuccess),
                });
            }
            episodes.Add(entry);
        }
        Episodes = episodes;

        var inventory = new Dictionary<string, InventoryItem>(StringComparer.Ordinal);
        foreach (var (id, item) in InventorySystem.instance.Inventory)
            inventory[id] = new InventoryItem { Balance = item.Balance };
        Inventory = inventory;
    }

    /// <summary>Rebuilds the model from its definitions and copies the record onto it.</summary>
    public void AfterLoad()
    {
        var manager = LevelManager.Instance ?? Scenes.FindObjectOfType<LevelManager>()
                      ?? throw new InvalidOperationException("there is no LevelManager to apply the savegame to");
        var model = manager.InitializeEpisodes();
        if (StatisticsOwner(search: true) is { } statistics)
            statistics.AdTrackingData = AdTrackingData;

        var stored = Episodes ?? [];
        for (var e = 0; e < model.Count && e < stored.Count; e++)
        {
            var entry = stored[e];
            if (entry is null)
                continue;
            var episode = model[e];
            episode.CurrentState = entry.State;
            // The puzzle keeps the stored list itself, so the next save stores the live one.
            if (entry.PuzzleParts is not null)
                episode.Puzzle.PuzzleParts = entry.PuzzleParts;
            var levels = entry.Levels ?? [];
            for (var l = 0; l < episode.LevelInEpisode.Count && l < levels.Count; l++)
            {
                var from = levels[l];
                if (from is null)
                    continue;
                var level = episode.LevelInEpisode[l];
                level.CurrentState = from.State;
                level.AllCoinsGathered = from.AllCoinsGathered;
                level.PuzzleGathered = from.PuzzleGathered;
                level.PuzzlePartTries = from.PuzzlePartTries;
                level.Score = from.Score;
                level.StarRating = from.StarRating;
                level.TriesToSuccess = from.TriesToSuccess;
            }
        }

        if (Inventory is null)
            return;
        foreach (var (id, item) in InventorySystem.instance.Inventory)
            if (Inventory.TryGetValue(id, out var balance) && balance is not null)
                item.Balance = balance.Balance;
    }

    private static ADTrackingDataManager? StatisticsOwner(bool search) =>
        ADTrackingDataManager.Instance.IsAlive() ? ADTrackingDataManager.Instance
        : search ? Scenes.FindObjectOfType<ADTrackingDataManager>() : null;

    // Counts past 65535 stay at 65535 rather than wrapping round to a small number.
    private static ushort Saturated(int count) => (ushort)Math.Clamp(count, 0, ushort.MaxValue);

    [StoredName("NewSavegame+Episode")]
    public class Episode
    {
        public List<Level> Levels = new();
        public List<bool> PuzzleParts = new();
        public BaseWorld.State State;
    }

    [StoredName("NewSavegame+Level")]
    public class Level
    {
        public BaseWorld.State State;
        public bool PuzzleGathered;
        public ushort PuzzlePartTries;
        public int Score;
        public byte StarRating;
        public ushort TriesToSuccess;
        public bool AllCoinsGathered;
    }

    [StoredName("NewSavegame+InventoryItem")]
    public class InventoryItem
    {
        public int Balance;
    }

    /// <summary>The rating prompt's state.</summary>
    [StoredName("NewSavegame+AppRating")]
    public class AppRating
    {
        /// <summary>The local date the player last declined, as year/month/day unpadded; null before.</summary>
        public string? Last;

        public bool Rated;
    }
}
