using System.Text.Json;
using Engine;
using Game;
using Game.Core;
using LevelBuilder;
using TablePacker;

namespace LevelTuner;

/// <summary>
/// The child's side of <see cref="ChildPlays"/>: plays one level with one route in this process and prints its
/// <see cref="PlayResult"/> as the last line of standard output. Runs once per process.
/// </summary>
public static class PlayVerb
{
    public const string Usage = "LevelTuner play LEVEL none|solution|casual [--levels DIR] [--table LEVEL_TABLE_SOURCE]";

    public static int Run(string[] args)
    {
        if (args.Length < 2 || !Enum.TryParse<LevelRoute>(args[1], ignoreCase: true, out var route) || args.Length % 2 != 0)
        {
            Console.Error.WriteLine("usage: " + Usage);
            return 2;
        }
        var name = args[0];
        var levels = Path.Combine(AppPaths.ContentRoot, "levels");
        string? table = null;
        for (var i = 2; i < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--levels":
                    levels = args[i + 1];
                    break;
                case "--table":
                    table = args[i + 1];
                    break;
                default:
                    Console.Error.WriteLine($"unknown option '{args[i]}'; usage: {Usage}");
                    return 2;
            }
        }
        // Every run starts as a new player would, on a data folder of its own: runs side by side must neither read
        // each other's savegame nor the developer's, and must never write into it.
        var data = Directory.CreateTempSubdirectory("tumblewise-play-");
        try
        {
            AppPaths.Override(data.FullName);
            return Play(name, route, levels, table);
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    private static int Play(string name, LevelRoute route, string levels, string? table)
    {
        GameSettings.Apply();
        var source = Path.Combine(levels, name + ".txt");
        var scene = LevelSource.Load(source).Scene;
        var steps = route switch
        {
            LevelRoute.Solution => LevelSolution.Load(LevelFiles.SolutionPath(source)),
            LevelRoute.Casual => LevelSolution.Load(LevelFiles.CasualPath(source)),
            _ => null,
        };
        using var play = new LevelPlay(scene, table is null ? null : ReadTable(table));
        // Past the level's own time and the 3 s start countdown with its iris, which hold the level's clock: a
        // time-out must end the level, or set a tutorial back, within it.
        var result = play.Play(name, route, steps, (play.Controller.thisLevelConfigData?.Time ?? 60) + 10f);
        Console.Out.WriteLine(JsonSerializer.Serialize(result, ChildPlays.Json));
        return 0;
    }

    /// <summary>A level table source with the shipped global table, built as the game builds its tables.</summary>
    private static Configuration ReadTable(string levelTableSource)
    {
        var levelRows = ConfigReader.ParseCSVText(PackedTable.StripComments(File.ReadAllText(levelTableSource)), skipFirstLine: true);
        var global = Path.Combine(AppPaths.ContentRoot, "Config", PackedTable.TextFile("GlobalConfiguration"));
        return new Configuration(levelRows, ConfigReader.ParseCSVText(File.ReadAllText(global), skipFirstLine: true));
    }
}
