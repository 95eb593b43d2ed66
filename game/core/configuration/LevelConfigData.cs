/*
 * Turns one row of the level table, already split into cells, into typed settings.
 * EpisodeConfigData reads the level number from cell 1 and passes it in with the row; the
 * constructor then takes cells 2 to 22 by fixed position. Flags and plain numbers go through
 * ConfigReader, while each star rating splits and parses its own cell. A short row, a bad rating
 * or a bad cell 22 throws FormatException, which EpisodeConfigData rethrows with the episode and
 * level in front.
 */
using Framework;

namespace Game.Core;

/// <summary>One level's settings from the level table. Built once; nothing changes it afterwards.</summary>
public class LevelConfigData
{
    /// <summary>
    /// Cells 0 to 22, so it must grow with the highest index the constructor reads. Cells beyond
    /// these are ignored.
    /// </summary>
    private const int cellCount = 23;

    /// <summary>What a star count asks for: seconds left at the goal and final score, each at least.</summary>
    public readonly struct Rating
    {
        public Rating(int numberOfStars, string cell, char separator = '|')
        {
            NumberOfStars = numberOfStars;
            var parts = cell.Split(separator);
            // Extra parts are logged but not refused: "40|1500|7" still gives 40 seconds and a
            // score of 1500.
            if (parts.Length >= 3)
                DebugHelper.LogError("There was something wrong with the rating field in the config file");
            // A cell without the separator, such as "40", splits into one part and has to stop
            // here, before parts[1] is read.
            if (parts.Length < 2)
                throw new FormatException($"rating for {numberOfStars} stars: \"{cell}\" is not seconds{separator}score");
            MinTime = ParseInt(parts[0], $"seconds of the {numberOfStars}-star rating");
            MinScore = ParseInt(parts[1], $"score of the {numberOfStars}-star rating");
        }

        public int NumberOfStars { get; }

        public int MinTime { get; }

        public int MinScore { get; }
    }

    public LevelConfigData(string[] row)
        : this(0, row)
    {
    }

    /// <exception cref="FormatException">A short row, a cell 22 other than "x" or "-", or a bad rating.</exception>
    public LevelConfigData(int levelNumber, string[] row)
    {
        // Checked before any cell is read, so a short row reports its cell count instead of
        // failing on an array index.
        if (row.Length < cellCount)
            throw new FormatException($"a level row has {row.Length} cells, {cellCount} expected");
        Index = levelNumber;
        IsTutorial = Flag(row[2]);
        RotationLocked = Flag(row[3]);
        FlagsVisible = Flag(row[4]);
        ContainerVisible = Flag(row[5]);
        TimerVisible = Flag(row[6]);
        CubeButtonVisible = Flag(row[7]);
        CubeButtonActivated = Flag(row[8]);
        StarButtonVisible = Flag(row[9]);
        StarButtonActivated = Flag(row[10]);
        MoleculeButtonVisible = Flag(row[11]);
        MoleculeButtonActivated = Flag(row[12]);
        BoostButtonVisible = Flag(row[13]);
        BoostButtonActivated = Flag(row[14]);
        FillBoostOnLevelStart = Flag(row[15]);
        // The validity result is dropped here and for Time, so unlike in a rating, an unreadable
        // number raises no FormatException from this constructor.
        MorphsToRestoreAfterFailure = ConfigReader.ReadIntFromString(row[21], out _);
        ShowDestroyedCubesScore = ConfigReader.ReadBoolFromString(row[22], out var valid);
        if (!valid)
            throw new FormatException($"cell 22 (destroyed-cube score shown) must be \"x\" or \"-\", found \"{row[22]}\"");
        LevelText = row[16];
        Time = ConfigReader.ReadIntFromString(row[17], out _);
        OneStarRating = new Rating(1, row[18]);
        TwoStarRating = new Rating(2, row[19]);
        ThreeStarRating = new Rating(3, row[20]);
    }

    /// <summary>The level number in its episode, from 1; 0 for the default row.</summary>
    public int Index { get; set; }

    public bool IsTutorial { get; set; }

    public bool RotationLocked { get; set; }

    public bool FlagsVisible { get; set; }

    public bool ContainerVisible { get; set; }

    public bool TimerVisible { get; set; }

    public bool CubeButtonVisible { get; set; }

    public bool CubeButtonActivated { get; set; }

    public bool StarButtonVisible { get; set; }

    public bool StarButtonActivated { get; set; }

    public bool MoleculeButtonVisible { get; set; }

    public bool MoleculeButtonActivated { get; set; }

    public bool BoostButtonVisible { get; set; }

    public bool BoostButtonActivated { get; set; }

    public bool FillBoostOnLevelStart { get; set; }

    public string LevelText { get; set; }

    /// <summary>Countdown seconds.</summary>
    public int Time { get; set; }

    public Rating OneStarRating { get; set; }

    public Rating TwoStarRating { get; set; }

    public Rating ThreeStarRating { get; set; }

    /// <summary>Morph charges set after a failed attempt; 0 or less gives none.</summary>
    public int MorphsToRestoreAfterFailure { get; set; }

    public bool ShowDestroyedCubesScore { get; set; }

    /// <summary>
    /// Drops the validity result: a malformed flag takes whatever value the reader returns, whereas
    /// cell 22 is checked by the constructor.
    /// </summary>
    private static bool Flag(string cell) => ConfigReader.ReadBoolFromString(cell, out _);

    /// <summary>
    /// Invariant culture keeps the result independent of the device's language. Surrounding spaces
    /// and a leading sign are accepted; "1.5", "1,500" and values beyond the int range throw.
    /// </summary>
    private static int ParseInt(string text, string what) =>
        int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var value)
            ? value
            : throw new FormatException($"{what}: \"{text}\" is not a whole number");
}
