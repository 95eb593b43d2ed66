using System.Globalization;
using System.Text.RegularExpressions;
using Engine;
using Game.Core;

namespace Desktop;

/// <summary>
/// "--level NAME" (ep01_lv03 or Episode01_Level03) opens one level for a designer: the game starts as it always
/// does (the loader brings the texts, tables and savegame), and once the main menu is up the level replaces it, so
/// that it runs with its own table row and episode music. Main thread, start-up only.
/// </summary>
internal static partial class LevelStart
{
    public const string Option = "--level";

    /// <summary>The arguments without "--level NAME"; the level to open, if any.</summary>
    /// <exception cref="ArgumentException">The name is missing or names no level.</exception>
    public static (string[] Args, (int Episode, int Level)? Level) Take(string[] args)
    {
        var i = Array.IndexOf(args, Option);
        if (i < 0)
            return (args, null);
        if (i + 1 >= args.Length)
            throw new ArgumentException($"{Option} takes a level's name, like ep01_lv03");
        var name = args[i + 1];
        var match = Name().Match(name);
        if (!match.Success)
            throw new ArgumentException($"{Option} takes a level's name, like ep01_lv03 or Episode01_Level03, not '{name}'");
        var level = (Number(match, "e1", "e2"), Number(match, "l1", "l2"));
        if (level.Item1 < 1 || level.Item2 < 1)
            throw new ArgumentException($"{Option}: episodes and levels count from 1, not '{name}'");
        var rest = args.Take(i).Concat(args.Skip(i + 2)).ToArray();
        if (rest.Contains("--scene"))
            throw new ArgumentException($"{Option} and --scene both say what to open; give one");
        return (rest, level);
    }

    /// <summary>Waits for the main menu (build index 1), then has its level manager load the level (numbers from 1).</summary>
    public static void OpenOnceTheMainMenuIsUp(int episode, int level)
    {
        void OnSceneLoaded(Scene scene)
        {
            if (scene.BuildIndex != 1)
                return;
            Scenes.SceneLoaded -= OnSceneLoaded;
            Open(episode, level);
        }
        Scenes.SceneLoaded += OnSceneLoaded;
    }

    private static void Open(int episode, int level)
    {
        var manager = LevelManager.Instance;
        if (manager is null)
            Log.Error($"{Option}: the main menu made no level manager; staying in the main menu");
        else if (!manager.LoadLevelByIndex(episode - 1, level - 1))
            Log.Error($"{Option}: episode {episode} has no level {level} that can be opened; staying in the main menu");
    }

    private static int Number(Match match, string a, string b) =>
        int.Parse(match.Groups[a].Success ? match.Groups[a].Value : match.Groups[b].Value, CultureInfo.InvariantCulture);

    [GeneratedRegex(@"^(?:ep(?<e1>\d{1,2})_lv(?<l1>\d{1,2})|Episode(?<e2>\d{1,2})_Level(?<l2>\d{1,2}))$")]
    private static partial Regex Name();
}
