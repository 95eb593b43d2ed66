using System.Globalization;
using Engine;

namespace Desktop;

/// <summary>
/// "--play-script FILE": plays the game from start-up as a player would, one command a line, by clicks at the
/// on-screen places of the buttons, keys and a level's solution as gestures, checking what the screens show on the
/// way (tools/PlayThrough holds the play-through; a test and the window run use it). "--script-screenshots DIR"
/// keeps the script's screenshots there (window only). The file is read whole before the game starts; every error
/// names the file and line. Main thread, start-up only.
/// </summary>
internal static class PlayScript
{
    public const string Option = "--play-script";
    public const string ScreenshotOption = "--script-screenshots";

    /// <summary>What each command takes after it: its least and most number of words.</summary>
    private static readonly Dictionary<string, (int Least, int Most, string Usage)> commands = new()
    {
        ["scene"] = (1, 1, "scene NAME: waits until that scene is open"),
        ["shown"] = (1, 1, "shown PATH: waits until the object is on screen and stands still"),
        ["click"] = (1, 1, "click PATH: a click at the middle of the object once it is shown"),
        ["key"] = (1, 1, "key NAME: a key pressed and let go (Escape, J, ...)"),
        ["wait"] = (1, 1, "wait SECONDS: real seconds"),
        ["play"] = (1, 1, "play LEVEL: the level's solution (content/levels/LEVEL.solution.txt) until the level ends"),
        ["gesture"] = (1, 2, "gesture tap | long SECONDS | swipe up | swipe down: one gesture in the middle of the screen"),
        ["expect"] = (2, int.MaxValue, "expect SOURCE VALUE: what a label, image, object or probe shows"),
        ["print"] = (1, 1, "print SOURCE: writes what it shows to standard output"),
        ["screenshot"] = (1, 1, "screenshot NAME: the window as drawn, as NAME.png in the screenshot folder"),
    };

    /// <summary>The arguments without the script's options; the steps and the screenshot folder, if a script was given.</summary>
    /// <exception cref="ArgumentException">An option lacks its value, or the script can't be read or has a bad line.</exception>
    public static (string[] Args, IReadOnlyList<ScriptStep>? Steps, string? Screenshots) Take(string[] args)
    {
        var rest = new List<string>();
        string? file = null, screenshots = null;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] is not (Option or ScreenshotOption))
            {
                rest.Add(args[i]);
                continue;
            }
            if (i + 1 >= args.Length)
                throw new ArgumentException($"{args[i]} needs a value");
            if (args[i] == Option)
                file = args[++i];
            else
                screenshots = Path.GetFullPath(args[++i]);
        }
        if (file is null)
            return screenshots is null ? (args, null, null) : throw new ArgumentException($"{ScreenshotOption} goes with {Option}");
        string text;
        try
        {
            text = File.ReadAllText(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ArgumentException($"{Option}: can't read '{file}': {e.Message}");
        }
        return ([.. rest], Parse(Path.GetFileName(file), text), screenshots);
    }

    /// <exception cref="ArgumentException">A line names no command or gives it the wrong words.</exception>
    public static IReadOnlyList<ScriptStep> Parse(string file, string text)
    {
        var steps = new List<ScriptStep>();
        var lines = text.ReplaceLineEndings("\n").Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var hash = lines[i].IndexOf('#');
            var words = (hash < 0 ? lines[i] : lines[i][..hash]).Split(' ', '\t').Where(w => w.Length > 0).ToArray();
            if (words.Length == 0)
                continue;
            var where = $"{file}:{i + 1}";
            if (!commands.TryGetValue(words[0], out var shape))
                throw new ArgumentException($"{where}: unknown command '{words[0]}'; expected one of {string.Join(", ", commands.Keys)}");
            var count = words.Length - 1;
            if (count < shape.Least || count > shape.Most)
                throw new ArgumentException($"{where}: {shape.Usage}");
            var step = new ScriptStep(file, i + 1, words[0], words[1..]);
            if (step.Command == "key" && !Enum.TryParse<KeyCode>(step.Words[0], out _))
                throw new ArgumentException($"{where}: '{step.Words[0]}' names no key");
            if (step.Command == "gesture")
            {
                try
                {
                    LevelBuilder.LevelSolution.Parse(where, "0 " + step.Rest);
                }
                catch (LevelBuilder.LevelSourceException e)
                {
                    throw new ArgumentException($"{where}: {e.Problem}");
                }
            }
            if (step.Command == "wait" && !(float.TryParse(step.Words[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s >= 0f))
                throw new ArgumentException($"{where}: '{step.Words[0]}' is not a number of seconds");
            steps.Add(step);
        }
        if (steps.Count == 0)
            throw new ArgumentException($"{file}: the script has no commands");
        return steps;
    }
}
