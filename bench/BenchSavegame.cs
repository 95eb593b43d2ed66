/*
 * Builds a filled object graph of nested lists, a string-keyed dictionary, nullable references and
 * small integer types, as input for measuring serialization. Create fills it from one seeded
 * random generator: the episodes with their levels, a statistics row for each level, then the
 * inventory. The nested classes are plain data with public fields and no logic.
 */
namespace Bench;

/// <summary>A record of the savegame's shape and size, for the serialization benchmark.</summary>
public class BenchSavegame
{
    public List<Episode>? Episodes;
    public Dictionary<string, InventoryItem>? Inventory;
    public bool SoundMuted;
    public bool MusicMuted;
    public bool ParticipatedInSurvey;
    public bool FirstAdShown;
    /// <summary>
    /// Create leaves this at -1, so the record also carries a negative number.
    /// </summary>
    public int OpenedEpisode = -1;
    public int LastStart;
    public string? SelectedLocale;
    public Statistics? AdTrackingData;
    public AppRating Rating = new();

    public static BenchSavegame Create()
    {
        // The fixed seed gives the same values on each run, which keeps the size comparable. The
        // draws are taken in the order written below, so adding, removing or reordering one
        // changes the values after it.
        var random = new Random(3);
        var savegame = new BenchSavegame
        {
            Episodes = new List<Episode>(),
            Inventory = new Dictionary<string, InventoryItem>(),
            LastStart = 1_700_000_000,
            SelectedLocale = "Deutsch",
            AdTrackingData = new Statistics { currentWinStreak = 2, globalData = new LevelData() },
            Rating = new AppRating { Last = "2024-05-01", Rated = false },
        };
        // Makes 4 episodes with 20 + 20 + 20 + 12 = 72 levels.
        foreach (var levels in new[] { 20, 20, 20, 12 })
        {
            var episode = new Episode { Levels = new List<Level>(), PuzzleParts = [true, true, false, true, false, false], State = 1 };
            for (int i = 0; i < levels; i++)
            {
                episode.Levels.Add(new Level
                {
                    State = 2, PuzzleGathered = random.Next(2) == 0, PuzzlePartTries = (ushort)random.Next(5), Score = random.Next(100_000),
                    StarRating = (byte)random.Next(4), TriesToSuccess = (ushort)random.Next(9), AllCoinsGathered = random.Next(3) == 0,
                });
                // The episode joins the list only after this inner loop, so Count is still its own
                // zero-based index: 0 for the first, 3 for the last. Adding it earlier would shift
                // the numbers by one.
                savegame.AdTrackingData.levels.Add(new LevelData
                {
                    episode = savegame.Episodes.Count, index = i, timePlayed = random.Next(600), startCounter = random.Next(20), winCounter = random.Next(10), loseCounter = random.Next(10),
                });
            }
            savegame.Episodes.Add(episode);
        }
        foreach (var id in new[] { "coins", "morph_cube", "morph_star", "morph_molecule", "nitro", "episode_2", "episode_3", "episode_4", "reservoir" })
            savegame.Inventory[id] = new InventoryItem { Balance = random.Next(1000) };
        return savegame;
    }

    public class Episode
    {
        public List<Level>? Levels;
        public List<bool>? PuzzleParts;
        public int State;
    }

    public class Level
    {
        public int State;
        public bool PuzzleGathered;
        public ushort PuzzlePartTries;
        public int Score;
        public byte StarRating;
        public ushort TriesToSuccess;
        public bool AllCoinsGathered;
    }

    public class InventoryItem
    {
        public int Balance;
    }

    public class AppRating
    {
        public string? Last;
        public bool Rated;
    }

    public class Statistics
    {
        public int currentWinStreak;
        public int currentLoseStreak;
        /// <summary>
        /// Created with the object because Create adds rows to it without assigning a list first.
        /// </summary>
        public List<LevelData> levels = new();
        public LevelData? globalData;
    }

    public class LevelData
    {
        public int episode;
        public int index;
        public int timePlayed;
        public int startCounter;
        public int winCounter;
        public int loseCounter;
    }
}
