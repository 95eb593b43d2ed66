using System.Diagnostics;
using Engine;
using Game.Play;
using LevelBuilder;

namespace Bench;

/// <summary>
/// The longest level that has a solution, simulated headless from its scene load to its goal, one 20 ms physics
/// step a frame, its solution played as in the level tests. Reports frames per second on this one thread and
/// managed bytes allocated per frame, over several runs after a warm-up: for the whole run and for play after its
/// first second, when the level's start-up (build-up, first use of each object) is behind it, and for steady play:
/// after the first second up to the frame that reaches the goal, which pays for the level's end.
/// </summary>
public sealed class LevelSolutionBenchmark : IBenchmark
{
    public string Name => "level";

    public string Description => "the longest level played to its goal by its solution: frames/s and bytes/frame";

    public void Run(string[] args)
    {
        var runs = args.Length > 0 && int.TryParse(args[0], out var r) ? r : 5;
        var content = Path.Combine(AppContext.BaseDirectory, "content");
        var (level, solution) = LevelFiles.Sources(content)
            .Where(s => File.Exists(LevelFiles.SolutionPath(s)))
            .Select(s => (Level: LevelSource.Load(s), Solution: LevelSolution.Load(LevelFiles.SolutionPath(s))))
            .MinBy(l => l.Level.Placements.Min(p => p.X));
        long frames = 0, bytes = 0, steadyBytes = 0, playBytes = 0;
        var seconds = 0.0;
        for (var run = 0; run <= runs; run++)
        {
            var (f, s, b, steady, play, won) = Play(level.Scene, solution);
            if (!won)
                Console.WriteLine($"{level.Scene}: run {run} did not reach the goal");
            // The first run pays for loading and first use; it is not counted.
            if (run == 0)
                continue;
            frames += f;
            seconds += s;
            bytes += b;
            steadyBytes += steady;
            playBytes += play;
        }
        Console.WriteLine($"{level.Scene} ({level.Placements.Count} objects), {runs} runs after a warm-up: " +
                          $"{frames / seconds:F0} frames/s, {bytes / (double)frames:F1} bytes per frame, " +
                          $"{steadyBytes / (double)(frames - runs * SteadyFrom):F1} after the first second, {frames / runs} frames a run; " +
                          $"steady play (after the first second, up to the frame that reaches the goal): {playBytes / (double)(frames - runs * (SteadyFrom + 1)):F1} bytes per frame");
    }

    private const int SteadyFrom = 50;

    private static (int Frames, double Seconds, long Bytes, long SteadyBytes, long PlayBytes, bool Won) Play(string scene, LevelSolution solution)
    {
        using var host = new HeadlessHost { FrameSeconds = 0.02f };
        Screen.SetHeadlessSize(1280, 720);
        Screen.SetHeadlessDpi(96f);
        var won = false;
        var ended = false;
        PlayerController.LevelEndAction onEnd = e => (ended, won) = (true, e.LevelEndedSuccess);
        PlayerController.OnLevelEnd += onEnd;
        try
        {
            host.LoadScene(scene);
            var player = new SolutionPlayer(host, SceneObject.Find("Level/PlayerSphere")!.GetComponent<PlayerController>()!, solution);
            GC.Collect();
            var before = GC.GetAllocatedBytesForCurrentThread();
            var steady = before;
            var beforeLast = before;
            var watch = Stopwatch.StartNew();
            while (!ended && player.Frames < 6000)
            {
                beforeLast = GC.GetAllocatedBytesForCurrentThread();
                player.Step();
                if (player.Frames == SteadyFrom)
                    steady = GC.GetAllocatedBytesForCurrentThread();
            }
            watch.Stop();
            var after = GC.GetAllocatedBytesForCurrentThread();
            return (player.Frames, watch.Elapsed.TotalSeconds, after - before, after - steady, beforeLast - steady, won);
        }
        finally
        {
            PlayerController.OnLevelEnd -= onEnd;
        }
    }
}
