using LevelBuilder;
using LevelTuner;

namespace Game.Tests.Play.Levels;

/// <summary>
/// Every run the level tests look at, played once for the test class, side by side, one child process a run (the
/// game's state is static): each solved level's solution twice, with no input, and its casual route where it has one.
/// </summary>
public sealed class LevelRuns
{
    public LevelRuns()
    {
        var requests = new List<PlayRequest>();
        foreach (var name in Solved())
        {
            requests.Add(new PlayRequest(name, LevelRoute.Solution));
            requests.Add(new PlayRequest(name, LevelRoute.Solution));
            requests.Add(new PlayRequest(name, LevelRoute.None));
            if (File.Exists(LevelFiles.CasualPath(Source(name))))
                requests.Add(new PlayRequest(name, LevelRoute.Casual));
        }
        // Half the machine: the other test assemblies run beside these, some of them timing processes of their own.
        All = ChildPlays.Run(requests, Path.Combine(Content, "levels"), parallel: Math.Max(2, Environment.ProcessorCount / 2));
    }

    public static string Content => Path.Combine(AppContext.BaseDirectory, "content");

    public IReadOnlyList<PlayResult> All { get; }

    public static string Source(string name) => Path.Combine(Content, "levels", name + ".txt");

    /// <summary>The levels with a solution beside their source, by name.</summary>
    public static IEnumerable<string> Solved() =>
        LevelFiles.Sources(Content).Where(s => File.Exists(LevelFiles.SolutionPath(s))).Select(s => Path.GetFileNameWithoutExtension(s)!);

    public IReadOnlyList<PlayResult> Of(string name, LevelRoute route) => All.Where(r => r.Level == name && r.Route == route).ToList();
}
