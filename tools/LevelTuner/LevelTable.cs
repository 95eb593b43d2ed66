using System.Globalization;

namespace LevelTuner;

/// <summary>
/// The level table's source (Config/LevelConfiguration.src.csv) as lines, edited cell by cell so that every line the
/// tuner does not write stays byte for byte as it was. Not thread-safe; lives for one tuning.
/// </summary>
public sealed class LevelTable
{
    public const int TimeCell = 17;
    public const int OneStarCell = 18;
    public const int TwoStarCell = 19;
    public const int ThreeStarCell = 20;

    private readonly List<string> lines;

    private LevelTable(List<string> lines) => this.lines = lines;

    public static LevelTable Parse(string text) => new(text.Replace("\r\n", "\n").TrimEnd('\n').Split('\n').ToList());

    public string Text => string.Join("\n", lines) + "\n";

    /// <summary>The cells of the row of episode <paramref name="episode"/>, level <paramref name="level"/> (both from 1).</summary>
    /// <exception cref="KeyNotFoundException">The table has no such row.</exception>
    public string[] Row(int episode, int level) => lines[LineOf(episode, level)].Split(';');

    public void Set(int episode, int level, int cell, string value)
    {
        var line = LineOf(episode, level);
        var cells = lines[line].Split(';');
        cells[cell] = value;
        lines[line] = string.Join(';', cells);
    }

    /// <summary>Replaces the comment lines above the column headings.</summary>
    public void SetHeader(IEnumerable<string> comment)
    {
        var count = lines.TakeWhile(l => l.StartsWith('#')).Count();
        lines.RemoveRange(0, count);
        lines.InsertRange(0, comment.Select(c => "# " + c));
    }

    private int LineOf(int episode, int level)
    {
        var headings = false;
        for (var i = 0; i < lines.Count; i++)
        {
            if (lines[i].StartsWith('#') || lines[i].Length == 0)
                continue;
            if (!headings)
            {
                headings = true;
                continue;
            }
            var cells = lines[i].Split(';');
            // The first row for a number counts, as in the game.
            if (cells.Length > 1 && Number(cells[0]) == episode && Number(cells[1]) == level)
                return i;
        }
        throw new KeyNotFoundException($"the level table has no row for episode {episode}, level {level}");
    }

    private static int Number(string cell) =>
        int.TryParse(cell.TrimStart('0'), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : -1;
}
