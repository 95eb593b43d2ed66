using System.Diagnostics;
using Engine;
using Game.Play;
using LevelBuilder;

namespace Bench;

/// <summary>
/// The longest level that has a solution (its course reaching farthest along x, picked when the benchmark runs;
/// or the one named, "ep02_lv10"), opened from the main menu as the game opens it and played headless to its goal
/// by its solution at 60 frames per simulated second. After warm-up runs until the JIT has settled, measured runs
/// pinned to one core report frames per second and managed bytes allocated per frame in steady play: from a second
/// after the start countdown up to the frame that reaches the goal. "--where" lists where steady play allocates (slower).
/// </summary>
public sealed class LevelSolutionBenchmark : IBenchmark
{
    private const double FrameGoal = 2000;
    private static readonly int steadyAfter = (int)(1f / GameSession.FrameSeconds);

    public string Name => "level";

    public string Description => "the longest level (or one named) played to its goal by its solution: frames/s on one core, bytes/frame";

    public void Run(string[] args)
    {
        var runs = args.FirstOrDefault(a => int.TryParse(a, out _)) is { } n ? int.Parse(n) : 5;
        var (level, solution, episode, index) = Pick(args.FirstOrDefault(a => a.StartsWith("ep", StringComparison.Ordinal)));
        using var session = new GameSession();
        Console.WriteLine($"{level.Scene}: course reaches x {level.Placements.Min(p => p.X):F0}, {level.Placements.Count} objects; frames of {GameSession.FrameSeconds * 1000:F1} ms");
        JitSettle.Run("whole runs of the level", () => Play(session, episode, index, solution, null));

        var restore = Pin();
        long frames = 0, bytes = 0;
        var seconds = 0.0;
        var sites = args.Contains("--where") ? new AllocationSites() : null;
        for (var run = 0; run < runs; run++)
        {
            var result = Play(session, episode, index, solution, sites);
            if (!result.Won)
                Console.WriteLine($"{level.Scene}: run {run + 1} did not reach the goal (after {result.TotalFrames} frames)");
            frames += result.Frames;
            seconds += result.Seconds;
            bytes += result.Bytes;
        }
        restore();
        var rate = frames / seconds;
        var perFrame = bytes / (double)frames;
        Console.WriteLine($"{level.Scene}, steady play ({runs} runs, {frames / runs} frames each from a second after the countdown to the goal): " +
                          $"{rate:F0} frames/s on one core (goal >= {FrameGoal:F0}: {(rate >= FrameGoal ? "met" : "not met")}), " +
                          $"{perFrame:F2} bytes per frame (goal 0: {(bytes == 0 ? "met" : "not met")})");
        if (session.Errors.Count > 0)
            Console.WriteLine($"error lines logged: {session.Errors.Count}; first: {session.Errors[0]}");
        if (sites is not null)
            Console.WriteLine(sites.Report(frames));
    }

    /// <summary>The named level, else the solved level whose course reaches farthest.</summary>
    internal static (LevelSource Level, LevelSolution Solution, int Episode, int Index) Pick(string? name)
    {
        var levels = GameSession.SolvedLevels().ToList();
        if (name is null)
            return levels.MinBy(l => l.Level.Placements.Min(p => p.X));
        return levels.FirstOrDefault(l => Path.GetFileNameWithoutExtension(l.Level.File) == name) is { Level: not null } found
            ? found
            : throw new ArgumentException($"no level source with a solution named '{name}' (like ep01_lv20)");
    }

    /// <summary>Runs this process on one core for the measurement; returns how to undo it.</summary>
    internal static Action Pin()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsWindows())
            return () => { };
        var process = Process.GetCurrentProcess();
        var before = process.ProcessorAffinity;
        var core = Environment.ProcessorCount - 1;
        process.ProcessorAffinity = (nint)(1L << core);
        Console.WriteLine($"measured runs pinned to core {core}");
        return () =>
        {
            if (OperatingSystem.IsLinux() || OperatingSystem.IsWindows())
                process.ProcessorAffinity = before;
        };
    }

    private readonly record struct Result(bool Won, int TotalFrames, int Frames, double Seconds, long Bytes);

    private static Result Play(GameSession session, int episode, int index, LevelSolution solution, AllocationSites? sites)
    {
        var won = false;
        var ended = false;
        PlayerController.LevelEndAction onEnd = e => (ended, won) = (true, e.LevelEndedSuccess);
        PlayerController.OnLevelEnd += onEnd;
        try
        {
            var ball = session.OpenLevel(episode, index);
            var player = new SolutionPlayer(session.Host, ball, solution);
            // The HUD stops time for its countdown in its first frame; play starts when it runs again.
            player.Step();
            while (Time.TimeScale != 1f && player.Frames < 1000)
                player.Step();
            for (var i = 0; i < steadyAfter; i++)
                player.Step();
            GC.Collect();
            var watch = new Stopwatch();
            var steadyFrom = player.Frames;
            var before = GC.GetAllocatedBytesForCurrentThread();
            var beforeLast = before;
            sites?.Start();
            watch.Start();
            while (!ended && player.Frames < 60_000)
            {
                sites?.Commit();
                beforeLast = GC.GetAllocatedBytesForCurrentThread();
                player.Step();
            }
            watch.Stop();
            sites?.Stop();
            // The frame that reaches the goal pays for the level's end: not steady play.
            return new Result(won, player.Frames, player.Frames - steadyFrom - 1, watch.Elapsed.TotalSeconds, beforeLast - before);
        }
        finally
        {
            PlayerController.OnLevelEnd -= onEnd;
        }
    }
}
