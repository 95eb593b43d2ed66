/*
 * Parses the text of a route into an ordered list of steps, checking each line as it goes and
 * stopping at the first mistake with a LevelSourceException. Load reads the file and hands over to
 * Parse, which cuts a line into words with Words, reads numbers with Number and adds a step once
 * its line has passed the checks. The private constructor leaves Parse as the one way to an
 * instance, so whoever walks Steps, as SolutionPlayer does, can rely on distances and times being
 * finite and not negative.
 */
using System.Globalization;

namespace LevelBuilder;

/// <summary>
/// The inputs that win a level, as a player would press them (content/levels/NAME.solution.txt): one step a line,
/// "DISTANCE ACTION" with the distance in units the ball has rolled from its start, or "t=SECONDS ACTION". Actions:
/// tap, long SECONDS, swipe up, swipe down, cube, star, molecule, nitro. Steps are done in order, each once.
/// Immutable once read; every error names the file, line and column.
/// </summary>
public sealed class LevelSolution
{
    private LevelSolution(List<SolutionStep> steps) => Steps = steps;

    public IReadOnlyList<SolutionStep> Steps { get; }

    public static LevelSolution Load(string path) => Parse(Path.GetFileName(path), File.ReadAllText(path));

    public static LevelSolution Parse(string file, string text)
    {
        var steps = new List<SolutionStep>();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        // Distances and times are two separate scales, so each is compared only with the last of
        // its own kind. "10 tap", "t=3 tap", "8 tap" fails at the third line because 10 > 8,
        // whatever the time between them; an equal value passes. Negative infinity lets the first
        // of each kind through.
        var last = (Distance: float.NegativeInfinity, Time: float.NegativeInfinity);
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            var number = i + 1;
            var hash = line.IndexOf('#');
            var content = hash < 0 ? line : line[..hash];
            var words = Words(content);
            if (words.Count == 0)
                continue;
            var (key, keyColumn) = words[0];
            var byTime = key.StartsWith("t=", StringComparison.Ordinal);
            // For "t=2.5" the number starts two characters into the word, so the column moves by 2
            // to point at the 2.5 itself.
            var at = Number(file, number, byTime ? keyColumn + 2 : keyColumn, byTime ? key[2..] : key, "a distance in units or t=SECONDS");
            if (at < 0)
                throw new LevelSourceException(file, number, keyColumn, "a step can't come before the start");
            if ((byTime ? last.Time : last.Distance) > at)
                throw new LevelSourceException(file, number, keyColumn, $"'{key}' comes before the step above it; steps are done in order");
            if (byTime)
                last.Time = at;
            else
                last.Distance = at;
            if (words.Count < 2)
                throw new LevelSourceException(file, number, keyColumn + key.Length, "expected an action after the distance or time");
            var (name, nameColumn) = words[1];
            // The number beside each action is how many words must follow it. SwipeUp stands for
            // both swipes until the direction word is read below.
            var (action, arguments) = name switch
            {
                "tap" => (SolutionAction.Tap, 0),
                "long" => (SolutionAction.LongTap, 1),
                "swipe" => (SolutionAction.SwipeUp, 1),
                "cube" => (SolutionAction.Cube, 0),
                "star" => (SolutionAction.Star, 0),
                "molecule" => (SolutionAction.Molecule, 0),
                "nitro" => (SolutionAction.Nitro, 0),
                _ => throw new LevelSourceException(file, number, nameColumn,
                    $"unknown action '{name}': expected tap, long, swipe, cube, star, molecule or nitro"),
            };
            if (words.Count != 2 + arguments)
            {
                // Points at the first surplus word, or just past the action when one is missing:
                // "5 tap now" gives column 7, where "now" starts, and "5 long" also gives 7, one
                // past the "g".
                var column = words.Count > 2 + arguments ? words[2 + arguments].Column : nameColumn + name.Length;
                throw new LevelSourceException(file, number, column, action switch
                {
                    SolutionAction.LongTap => "a long tap takes its hold in seconds: \"long 0.5\"",
                    SolutionAction.SwipeUp => "a swipe goes up or down: \"swipe up\"",
                    _ => $"'{name}' takes nothing more",
                });
            }
            var hold = 0f;
            if (action == SolutionAction.LongTap)
            {
                hold = Number(file, number, words[2].Column, words[2].Text, "seconds to hold");
                // Shorter than the long-tap threshold it would be a plain tap.
                if (hold <= 0.2f)
                    throw new LevelSourceException(file, number, words[2].Column, "a long tap holds for more than 0.2 s");
            }
            else if (action == SolutionAction.SwipeUp)
            {
                action = words[2].Text switch
                {
                    "up" => SolutionAction.SwipeUp,
                    "down" => SolutionAction.SwipeDown,
                    _ => throw new LevelSourceException(file, number, words[2].Column, "a swipe goes up or down: \"swipe up\""),
                };
            }
            steps.Add(new SolutionStep(byTime, at, action, hold, number));
        }
        return new LevelSolution(steps);
    }

    /// <summary>
    /// IsFinite matters because TryParse accepts "NaN" and "Infinity": a NaN compares false with
    /// everything and would slip through the range and order checks in Parse. The invariant culture
    /// keeps '.' the decimal point on every machine.
    /// </summary>
    private static float Number(string file, int line, int column, string text, string expected) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)
            ? v
            : throw new LevelSourceException(file, line, column, $"'{text}' is not a number ({expected})");

    /// <summary>The words of a line with the column (from 1) each starts at.</summary>
    private static List<(string Text, int Column)> Words(string line)
    {
        var words = new List<(string, int)>();
        for (var i = 0; i < line.Length;)
        {
            if (char.IsWhiteSpace(line[i]))
            {
                i++;
                continue;
            }
            var start = i;
            while (i < line.Length && !char.IsWhiteSpace(line[i]))
                i++;
            words.Add((line[start..i], start + 1));
        }
        return words;
    }
}
