using Framework.Data.Serialization;

namespace Game.Core;

/// <summary>
/// Per-player play statistics, stored inside the savegame as its field AdTrackingData. The field names are
/// the names in the savegame's XML.
/// </summary>
[StoredName("ADTrackingData")]
public class ADTrackingData
{
    /// <summary>Levels won in a row, 0 to 5.</summary>
    public int currentWinStreak;

    /// <summary>Levels lost in a row, 0 to 5.</summary>
    public int currentLoseStreak;

    /// <summary>One entry per level ever ended, in the order of its first end.</summary>
    public List<LevelData> levels = new();

    /// <summary>Totals over all levels; its episode and index stay 0.</summary>
    public LevelData globalData = new();

    /// <summary>One level's statistics; times in whole seconds.</summary>
    [StoredName("ADTrackingData+LevelData")]
    public class LevelData
    {
        public int episode;
        public int index;
        public int timePlayed;
        public int startCounter;
        public int winCounter;
        public int loseCounter;

        public LevelData()
        {
        }

        /// <param name="time">Seconds played, truncated to whole seconds.</param>
        public LevelData(int episodeIndex, int levelIndex, float time, int starts, int wins, int losses)
        {
            episode = episodeIndex;
            index = levelIndex;
            timePlayed = (int)time;
            startCounter = starts;
            winCounter = wins;
            loseCounter = losses;
        }
    }
}
