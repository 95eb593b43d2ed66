using System.Diagnostics;
using System.Globalization;
using Engine;
using Game.Core;

namespace Bench;

/// <summary>
/// Start-up, headless, over the shipped content: from process start to scene 1 active, in fresh processes
/// (runtime start, JIT and type loading included). The splash is ended at once, so the figure is the loading
/// work the splash hides; frames run back to back, as the headless host does.
/// </summary>
public sealed class StartupBenchmark : IBenchmark
{
    private const string ChildFlag = "--child";

    public string Name => "startup";

    public string Description => "process start to scene 1 active, headless, fresh processes (median of 7)";

    public void Run(string[] args)
    {
        if (args.Contains(ChildFlag))
        {
            RunChild(args.Length > 1 && args[^2] == "--prefs" ? args[^1] : null);
            return;
        }
        var saved = Directory.CreateTempSubdirectory("tumblewise-bench-").FullName;
        try
        {
            StoreSavegame(saved);
            Console.WriteLine("no warm-up on purpose: each start is a fresh process, so runtime start, JIT and type loading are part of the figure");
            foreach (var prefs in new[] { null, Path.Combine(saved, "prefs.json") })
                Measure(prefs);
        }
        finally
        {
            Directory.Delete(saved, recursive: true);
        }
    }

    private static void Measure(string? prefs)
    {
        {
            var runs = Enumerable.Range(0, 7).Select(_ => Child(prefs)).ToList();
            var label = prefs is not null ? "stored savegame" : "first start   ";
            Console.WriteLine($"{label}: process start to scene 1 active: median {Median(runs, r => r.Total):F0} ms " +
                              $"(min {runs.Min(r => r.Total):F0}, max {runs.Max(r => r.Total):F0}); " +
                              $"of which scene 0 open to scene 1 active: median {Median(runs, r => r.Loader):F0} ms, " +
                              $"frames {Median(runs, r => r.Frames):F0}, episodes in the savegame read {runs.Min(r => r.Episodes)}");
        }
    }

    private static double Median<T>(List<T> runs, Func<T, double> value)
    {
        var sorted = runs.Select(value).Order().ToList();
        return sorted[sorted.Count / 2];
    }

    private static (double Total, double Loader, double Frames, double Episodes) Child(string? prefs)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet")
            start.ArgumentList.Add(typeof(StartupBenchmark).Assembly.Location);
        foreach (var arg in new[] { "startup", ChildFlag }.Concat(prefs is not null ? ["--prefs", prefs] : Array.Empty<string>()))
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        var line = output.Split('\n').Last(l => l.StartsWith("startup ", StringComparison.Ordinal)).Split(' ');
        return (Number(line[1]), Number(line[2]), Number(line[3]), Number(line[4]));
    }

    private static double Number(string text) => double.Parse(text, CultureInfo.InvariantCulture);

    private static void RunChild(string? prefs)
    {
        var dataDir = Directory.CreateTempSubdirectory("tumblewise-bench-").FullName;
        try
        {
            if (prefs is not null)
                File.Copy(prefs, Path.Combine(dataDir, "prefs.json"));
            using var host = new HeadlessHost(dataDir: dataDir);
            var opened = Stopwatch.StartNew();
            host.LoadScene("Loader");
            var frames = 0;
            while (Scenes.Active?.BuildIndex != 1)
            {
                host.Step();
                frames++;
                Scenes.FindObjectOfType<Loader>()?.SplashScreenReady();
                Thread.Yield();
            }
            var sinceProcessStart = DateTime.Now - Process.GetCurrentProcess().StartTime;
            Console.WriteLine(FormattableString.Invariant($"startup {sinceProcessStart.TotalMilliseconds:F1} {opened.Elapsed.TotalMilliseconds:F1} {frames} {DataPersistence.NewSavegame?.Episodes?.Count ?? 0}"));
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    /// <summary>A savegame with every level played, for the children that start with one.</summary>
    private static void StoreSavegame(string dataDir)
    {
        using (var host = new HeadlessHost(dataDir: dataDir))
        {
            host.LoadScene("MainMenu");
            var manager = LevelManager.Instance!;
            foreach (var episode in manager.Episodes)
                foreach (var level in episode.LevelInEpisode)
                {
                    manager.SetCurrentLevel(episode.Index, level.IndexInEpisode);
                    manager.SetProgressForCurrentLevel(1000, 2, true);
                }
            DataPersistence.Save();
        }
    }
}
