/*
 * Reads a level map in two passes. Parse goes through the lines once, with mapZ as its state:
 * until the first "map" line they go to ReadHeader, after it they are rows whose filled places are
 * collected as Cells. Place then turns the cells into world positions, which has to wait for the
 * whole text because x is measured from the ball, and the ball may stand in a later row. The first
 * broken rule throws, so an instance exists only for a level with one ball on ground and one goal.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace LevelBuilder;

/// <summary>
/// One level as its designer wrote it (content/levels/*.txt): a header naming the scene and the episode's look,
/// then maps of the course, one per depth (z), read as rows of symbols (see <see cref="Legend"/>). Each column is
/// one unit along the course; the ball's column is x = -1 and the course runs toward -x, to the right on screen.
/// Immutable once read; every error names the file, line and column.
/// </summary>
public sealed partial class LevelSource
{
    /// <summary>The x the ball starts at; setbacks bring it back there.</summary>
    public const float BallX = -1f;

    public const int Looks = 4;

    private LevelSource(string file, string scene, int look, List<Placement> placements, List<float> setbacks)
    {
        File = file;
        Scene = scene;
        Look = look;
        Placements = placements;
        Setbacks = setbacks;
    }

    public string File { get; }

    /// <summary>The scene file's name, without folder or extension.</summary>
    public string Scene { get; }

    /// <summary>The episode whose ground, background, fog and music the level shows (1 to 4).</summary>
    public int Look { get; }

    /// <summary>Course objects and tutorial triggers, in the order of the source (map, row, column).</summary>
    public IReadOnlyList<Placement> Placements { get; }

    /// <summary>The x of each tutorial setback point, along the course.</summary>
    public IReadOnlyList<float> Setbacks { get; }

    public static LevelSource Load(string path) => Parse(Path.GetFileName(path), System.IO.File.ReadAllText(path));

    public static LevelSource Parse(string file, string text)
    {
        var lines = text.Replace("\r\n", "\n").Split('\n');
        string? scene = null;
        int? look = null;
        var cells = new List<Cell>();
        var maps = new HashSet<int>();
        var rows = new HashSet<string>();
        int? mapZ = null;
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            var number = i + 1;
            var tab = line.IndexOf('\t');
            if (tab >= 0)
                throw new LevelSourceException(file, number, tab + 1, "a tab; use spaces, so that the columns line up the same in every editor");
            var trimmed = line.TrimEnd();
            var start = trimmed.Length - trimmed.TrimStart().Length;
            // Only a '#' that opens the line makes a comment; after the bar it is a course symbol,
            // so a row can't carry a trailing note.
            if (trimmed.Length == 0 || trimmed[start] == '#')
                continue;
            var mapHeader = MapHeader().Match(trimmed);
            if (mapHeader.Success)
            {
                var z = mapHeader.Groups[1].Success ? ParseInt(file, number, mapHeader.Groups[1].Index + 1, mapHeader.Groups[1].Value) : 0;
                if (!maps.Add(z))
                    throw new LevelSourceException(file, number, start + 1, $"a second map for z = {z}");
                mapZ = z;
                rows.Clear();
                continue;
            }
            // No map yet, so this is a header line. After the first map a "scene" or "look" line
            // has no bar and is refused below as a broken row.
            if (mapZ is not { } currentZ)
            {
                ReadHeader(file, number, trimmed, start, ref scene, ref look);
                continue;
            }
            var bar = trimmed.IndexOf('|');
            if (bar < 0)
                throw new LevelSourceException(file, number, start + 1, "expected a map row: a height, \"hint\" or \"setback\", then '|' and the row's symbols");
            var label = trimmed[..bar].Trim();
            var kind = RowKindOf(file, number, start, label, currentZ, out var y);
            // "-0" parses to height 0 as "0" does, so both count as one label.
            if (!rows.Add(label == "-0" ? "0" : label))
                throw new LevelSourceException(file, number, start + 1, $"a second row '{label}' in the map for z = {currentZ}");
            // The index counts from the bar and not from the line's start, so labels of different
            // widths don't shift a row. In "0|@" and "-1|=" both symbols get index 0, which puts
            // the ground under the ball, though their columns are 3 and 4.
            for (var c = bar + 1; c < trimmed.Length; c++)
                if (!Legend.IsEmpty(trimmed[c]))
                    cells.Add(new Cell(kind, trimmed[c], c - bar - 1, y, currentZ, number, c + 1));
        }
        // The last line's number, for errors about something missing from the whole text, which
        // has no line of its own.
        var end = lines.Length;
        if (scene is null)
            throw new LevelSourceException(file, 1, 1, "no \"scene NAME\" line before the first map");
        if (look is null)
            throw new LevelSourceException(file, 1, 1, "no \"look N\" line (the episode's look, 1 to 4) before the first map");
        if (maps.Count == 0)
            throw new LevelSourceException(file, end, 1, "no map: the course starts with a \"map\" line");
        var (placements, setbacks) = Place(file, end, cells);
        return new LevelSource(file, scene, look.Value, placements, setbacks);
    }

    private static void ReadHeader(string file, int number, string line, int start, ref string? scene, ref int? look)
    {
        var parts = line[start..].Split(' ', 2, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var key = parts[0];
        var value = parts.Length > 1 ? parts[1] : "";
        // The search starts after the key, since the value may also occur inside it: in "scene e"
        // the value is at column 7, while a search from the line's start would find the 'e' at
        // column 3.
        var valueColumn = line.IndexOf(value, start + key.Length, StringComparison.Ordinal) + 1;
        switch (key)
        {
            case "scene":
                if (scene is not null)
                    throw new LevelSourceException(file, number, start + 1, "a second \"scene\" line");
                // The name becomes a file name: letters, digits and '_' only, so it can't leave the scenes folder.
                if (!SceneName().IsMatch(value))
                    throw new LevelSourceException(file, number, valueColumn, $"'{value}' is no scene name (letters, digits and '_')");
                scene = value;
                break;
            case "look":
                if (look is not null)
                    throw new LevelSourceException(file, number, start + 1, "a second \"look\" line");
                var n = ParseInt(file, number, valueColumn, value);
                if (n is < 1 or > Looks)
                    throw new LevelSourceException(file, number, valueColumn, $"look {n} does not exist (1 to {Looks})");
                look = n;
                break;
            default:
                throw new LevelSourceException(file, number, start + 1, $"unknown line '{key}': expected \"scene\", \"look\" or \"map\"");
        }
    }

    /// <summary>
    /// y is the parsed height for a course row and 0 for the other two kinds, where Place doesn't
    /// read it. Place puts hints at z = 0 and keeps only the x of setback points, so their rows are
    /// refused in maps of another depth.
    /// </summary>
    private static RowKind RowKindOf(string file, int number, int start, string label, int z, out int y)
    {
        y = 0;
        if (label is "hint" or "setback")
        {
            if (z != 0)
                throw new LevelSourceException(file, number, start + 1, $"a \"{label}\" row belongs to the map for z = 0");
            return label == "hint" ? RowKind.Hint : RowKind.Setback;
        }
        if (!int.TryParse(label, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out y))
            throw new LevelSourceException(file, number, start + 1, $"'{label}' is no row label: a height (an integer), \"hint\" or \"setback\"");
        return RowKind.Course;
    }

    /// <summary>
    /// Relies on the cells being in source order: balls[1] is the later ball, the placements come
    /// out in that order, and the setbacks, from the single row allowed for them, run onward from
    /// the start with falling x.
    /// </summary>
    private static (List<Placement>, List<float>) Place(string file, int end, List<Cell> cells)
    {
        var balls = cells.Where(c => c.Kind == RowKind.Course && c.Symbol == Legend.Ball).ToList();
        if (balls.Count == 0)
            throw new LevelSourceException(file, end, 1, $"no ball: put '{Legend.Ball}' in row 0 of the map for z = 0");
        if (balls.Count > 1)
            throw new LevelSourceException(file, balls[1].Line, balls[1].Column, $"a second ball; the first is at line {balls[0].Line}, column {balls[0].Column}");
        var ball = balls[0];
        if (ball.Y != 0 || ball.Z != 0)
            throw new LevelSourceException(file, ball.Line, ball.Column, "the ball starts in row 0 of the map for z = 0");
        // The ball measures its height over the ground once, as it starts: it must start resting on it.
        if (!cells.Any(c => c.Kind == RowKind.Course && c.Symbol == '=' && c.Y == -1 && c.Z == 0 && c.Index == ball.Index))
            throw new LevelSourceException(file, ball.Line, ball.Column, "the ball starts over no ground: put '=' under it in row -1");
        var placements = new List<Placement>();
        var setbacks = new List<float>();
        Cell? goal = null;
        foreach (var cell in cells)
        {
            // Columns to the right of the ball go toward -x. With the ball at index 3, a cell at
            // index 8 gets x = -1 - 5 = -6, and one at index 1 gets x = -1 + 2 = 1, behind the
            // start.
            var x = BallX - (cell.Index - ball.Index);
            switch (cell.Kind)
            {
                // Must come before the general course case: the ball's symbol is not in
                // Legend.Course and would be reported as unknown there.
                case RowKind.Course when cell.Symbol == Legend.Ball:
                    placements.Add(new Placement("PlayerSphere", x, 0.05f, 0, cell.Line, cell.Column));
                    break;
                case RowKind.Course:
                    if (!Legend.Course.TryGetValue(cell.Symbol, out var template))
                        throw new LevelSourceException(file, cell.Line, cell.Column, $"unknown course symbol '{cell.Symbol}'");
                    // Only 'G' is limited to one; 'K' becomes "GoalCube", is placed as often as it
                    // is drawn and doesn't count as the goal.
                    if (template == "Goal")
                    {
                        if (goal is { } first)
                            throw new LevelSourceException(file, cell.Line, cell.Column, $"a second goal; the first is at line {first.Line}, column {first.Column}");
                        goal = cell;
                    }
                    placements.Add(new Placement(template, x, cell.Y, cell.Z, cell.Line, cell.Column));
                    break;
                case RowKind.Hint:
                    if (!Legend.Hints.TryGetValue(cell.Symbol, out var hint))
                        throw new LevelSourceException(file, cell.Line, cell.Column, $"unknown hint symbol '{cell.Symbol}'");
                    placements.Add(new Placement(hint, x, 0.5f, 0, cell.Line, cell.Column));
                    break;
                case RowKind.Setback:
                    if (cell.Symbol != Legend.Setback)
                        throw new LevelSourceException(file, cell.Line, cell.Column, $"a setback row marks its points with '{Legend.Setback}', not '{cell.Symbol}'");
                    // A point right at the start (x = -1) passes; only a larger x lies behind it.
                    if (x > BallX)
                        throw new LevelSourceException(file, cell.Line, cell.Column, "a setback point behind the ball's start");
                    setbacks.Add(x);
                    break;
            }
        }
        if (goal is null)
            throw new LevelSourceException(file, end, 1, "no goal: put 'G' where the level ends");
        return (placements, setbacks);
    }

    /// <summary>
    /// A value outside int's range fails just as a word does, and neither spaces nor a fraction are
    /// accepted.
    /// </summary>
    private static int ParseInt(string file, int line, int column, string text) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)
            ? n
            : throw new LevelSourceException(file, line, column, $"'{text}' is not a whole number");

    /// <summary>
    /// "map" alone leaves group 1 unset, which Parse takes as z = 0; "map z = -2" captures "-2".
    /// The group takes any text without spaces, so "map z=a" is reported by ParseInt at the value's
    /// column and not as an unknown line.
    /// </summary>
    [GeneratedRegex(@"^\s*map(?:\s+z\s*=\s*(\S+))?$")]
    private static partial Regex MapHeader();

    [GeneratedRegex(@"^[A-Za-z0-9_]+$")]
    private static partial Regex SceneName();

    private enum RowKind { Course, Hint, Setback }

    /// <summary>
    /// One filled place, kept until the ball is known: Index counts from the row's bar, while Line
    /// and Column (from 1) point into the source, for the errors in Place and for the Placement.
    /// </summary>
    private readonly record struct Cell(RowKind Kind, char Symbol, int Index, int Y, int Z, int Line, int Column);
}
