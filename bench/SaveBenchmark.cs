using System.Diagnostics;
using Engine;
using Game.Core;
using Game.Play;
using LevelBuilder;

namespace Bench;

/// <summary>
/// The save a level's end makes: the game started headless, the first solved level played to its goal (so the
/// savegame is the one a level end writes), then the same save repeated, timed one by one once the JIT has
/// settled: milliseconds per save (serialise, encode, write the preferences file atomically, flushed to disk)
/// and the bytes written; again with every level of every episode played, the largest savegame a player has.
/// </summary>
public sealed class SaveBenchmark : IBenchmark
{
    private const double GoalMs = 5;

    public string Name => "save";

    public string Description => "the save at a level's end: ms per save and bytes written (fresh and full savegame)";

    public void Run(string[] args)
    {
        var saves = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 200;
        using var session = new GameSession();
        var first = GameSession.SolvedLevels().First();
        var saved = 0;
        var ended = false;
        PlayerController.LevelEndAction onEnd = _ => ended = true;
        PlayerController.OnLevelEnd += onEnd;
        Action<string> onWrite = _ => saved++;
        Prefs.AfterTempWrittenForTests += onWrite;
        try
        {
            var player = new SolutionPlayer(session.Host, session.OpenLevel(first.Episode, first.Index), first.Solution);
            while (!ended && player.Frames < 20_000)
                player.Step();
            session.Host.Step(10);
        }
        finally
        {
            PlayerController.OnLevelEnd -= onEnd;
            Prefs.AfterTempWrittenForTests -= onWrite;
        }
        Console.WriteLine($"{first.Level.Scene} played to its end: {saved} write(s) of the preferences file there; data folder {session.DataDir}");
        Measure(session, $"after {first.Level.Scene}", saves);

        var manager = GameSession.Manager;
        foreach (var episode in manager.Episodes)
            foreach (var level in episode.LevelInEpisode)
            {
                manager.SetCurrentLevel(episode.Index, level.IndexInEpisode);
                manager.SetProgressForCurrentLevel(1000, 3, true);
            }
        Measure(session, "every level played", saves);
    }

    private static void Measure(GameSession session, string label, int saves)
    {
        var file = Path.Combine(session.DataDir, "prefs.json");
        JitSettle.Run($"saves, {label}", DataPersistence.Save);
        var ms = new double[saves];
        var watch = new Stopwatch();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < saves; i++)
        {
            watch.Restart();
            DataPersistence.Save();
            ms[i] = watch.Elapsed.TotalMilliseconds;
        }
        var allocated = (GC.GetAllocatedBytesForCurrentThread() - before) / saves;
        // The file's part alone: the same preferences written again, nothing serialised.
        var write = new double[saves];
        for (var i = 0; i < saves; i++)
        {
            watch.Restart();
            Prefs.Save();
            write[i] = watch.Elapsed.TotalMilliseconds;
        }
        Array.Sort(ms);
        Array.Sort(write);
        var median = ms[saves / 2];
        Console.WriteLine($"save, {label}: median {median:F2} ms (min {ms[0]:F2}, 95% {ms[(int)(saves * 0.95)]:F2}, max {ms[^1]:F2}) over {saves} saves " +
                          $"(goal < {GoalMs:F0} ms: {(median < GoalMs ? "met" : "not met")}); {new FileInfo(file).Length:N0} bytes written to prefs.json, " +
                          $"{allocated:N0} bytes allocated per save; the file write and flush alone: median {write[saves / 2]:F2} ms (95% {write[(int)(saves * 0.95)]:F2})");
        if (session.Errors.Count > 0)
            Console.WriteLine($"error lines logged: {session.Errors.Count}; first: {session.Errors[0]}");
    }
}
