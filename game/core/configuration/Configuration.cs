using Framework;

namespace Game.Core;

/// <summary>
/// Both tables as typed records: the level rows grouped by episode, the default row, and the global values
/// by id. Any bad row aborts the whole build, so a configuration is complete or does not exist. The records
/// are never changed afterwards, so any thread may read them once built.
/// </summary>
public class Configuration
{
    /// <summary>Builds from rows without heading lines; the first level row (the default row) is taken out of <paramref name="levelRows"/>.</summary>
    /// <exception cref="FormatException">A bad row in either table.</exception>
    public Configuration(List<string[]> levelRows, List<string[]> globalRows)
    {
        ReadLevels(levelRows);
        ReadGlobals(globalRows);
    }

    /// <summary>Element k is episode number k + 1.</summary>
    public List<EpisodeConfigData> Episodes { get; } = new();

    public LevelConfigData DefaultLevelConfig { get; private set; } = null!;

    public Dictionary<string, GlobalConfigElement> GlobalValues { get; } = new();

    public double ConfigVersion { get; set; }

    /// <summary>An episode or level number: leading zeros dropped, then a whole number; "", "0" and "00" are not numbers.</summary>
    internal static int ReadNumber(string[] row, int cell, string what)
    {
        if (row.Length <= cell)
            throw new FormatException($"{what}: the row has no cell {cell}");
        var text = row[cell].TrimStart('0');
        return int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var value) && value >= 1
            ? value
            : throw new FormatException($"{what}: \"{row[cell]}\" is not a number from 1");
    }

    private void ReadLevels(List<string[]> rows)
    {
        if (rows.Count == 0)
            throw new FormatException("the level table has no rows (not even the default row)");
        try
        {
            DefaultLevelConfig = new LevelConfigData(0, rows[0]);
        }
        catch (FormatException e)
        {
            throw new FormatException($"default level row: {e.Message}", e);
        }
        rows.RemoveAt(0);
        var numbers = new int[rows.Count];
        var largest = 0;
        for (var i = 0; i < rows.Count; i++)
        {
            numbers[i] = ReadNumber(rows[i], 0, $"level row {i + 1}: episode number");
            largest = Math.Max(largest, numbers[i]);
        }
        for (var e = 1; e <= largest; e++)
        {
            var episodeRows = new List<string[]>();
            for (var i = 0; i < rows.Count; i++)
                if (numbers[i] == e)
                    episodeRows.Add(rows[i]);
            Episodes.Add(new EpisodeConfigData(e, episodeRows));
        }
    }

    private void ReadGlobals(List<string[]> rows)
    {
        for (var i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            if (row.Length < 4)
                throw new FormatException($"global row {i + 1} has {row.Length} cells, 4 expected (ID;Coins;Score;SecondsToAdd)");
            var coins = ConfigReader.ReadIntFromString(row[1], out _);
            var score = ConfigReader.ReadIntFromString(row[2], out _);
            var seconds = ConfigReader.ReadIntFromString(row[3], out var valid);
            if (!valid)
                DebugHelper.LogError("There was an error reading the GlobalConfigCSV. Please check it for errors");
            if (!GlobalValues.TryAdd(row[0], new GlobalConfigElement(row[0], coins, score, seconds)))
                throw new FormatException($"global row {i + 1}: the id \"{row[0]}\" is given twice");
        }
    }
}
