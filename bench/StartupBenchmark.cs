using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using Engine;
using Game.Core;
using Game.UI;

namespace Bench;

/// <summary>
/// Start-up over the shipped content in fresh processes (runtime start, JIT and type loading included), started
/// as the game starts (the headless run and the window host, log file, preferences and all): from process start to
/// the main menu's first interactive frame (scene 1 active and its first frame run, taking clicks), and on to its
/// main buttons having slid in. The splash is ended at once, so the figure is the loading work the splash hides;
/// headless frames run back to back at 60 simulated frames a second. A first start (an empty data folder) and a
/// returning player's (a full savegame and what an earlier start left in the folder).
/// </summary>
public sealed class StartupBenchmark : IBenchmark
{
    private const double HeadlessGoalMs = 500;
    private const int Runs = 7;

    public string Name => "startup";

    public string Description => "process start to the main menu's first interactive frame, headless and in a window, fresh processes";

    public void Run(string[] args)
    {
        if (BenchChild.AsChild(args) is { } child)
        {
            RunChild(child.Window, child.From, child.Inside);
            return;
        }
        var saved = Directory.CreateTempSubdirectory("tumblewise-bench-").FullName;
        try
        {
            StoreSavegame(saved);
            Console.WriteLine("no warm-up on purpose: each start is a fresh process, so runtime start, JIT and type loading are part of the figure");
            foreach (var window in new[] { false, true })
            {
                if (window && !Platform.HasDisplay())
                {
                    Console.WriteLine("no display for the window starts: use xvfb-run -a -s \"-screen 0 1280x720x24\"");
                    break;
                }
                // A returning player's folder: the savegame, and what the last start left there (its JIT profile).
                Child(window, null, inside: saved);
                foreach (var from in new[] { null, saved })
                    Measure(window, from);
            }
        }
        finally
        {
            Directory.Delete(saved, recursive: true);
        }
    }

    private static void Measure(bool window, string? from)
    {
        var runs = Enumerable.Range(0, Runs).Select(_ => Child(window, from)).ToList();
        var interactive = BenchChild.Median(runs, r => r.Interactive);
        var goal = window ? "" : $" (goal < {HeadlessGoalMs:F0} ms: {(interactive < HeadlessGoalMs ? "met" : "not met")})";
        Console.WriteLine($"{(window ? "window  " : "headless")}, {(from is not null ? "returning player" : "first start     ")}: " +
                          $"process start to the main menu's first interactive frame: median {interactive:F0} ms{goal} " +
                          $"(min {runs.Min(r => r.Interactive):F0}, max {runs.Max(r => r.Interactive):F0}); " +
                          $"main buttons slid in: median {BenchChild.Median(runs, r => r.SlidIn):F0} ms; {BenchChild.Median(runs, r => r.Frames):F0} frames before the menu; " +
                          $"episodes in the savegame read {runs.Min(r => r.Episodes)}; {Runs} processes");
        var typical = runs.OrderBy(r => r.Interactive).ElementAt(runs.Count / 2);
        Console.WriteLine($"  the median start, ms from process start: runtime up and in Main {typical.Main:F0}, {typical.Timeline}");
    }

    private readonly record struct Start(double Main, double Interactive, double SlidIn, double Frames, double Episodes, string Timeline);

    private static Start Child(bool window, string? from, string? inside = null)
    {
        var (output, code) = BenchChild.Run("startup", new BenchChild.Start(window, from, inside));
        var line = BenchChild.Line(output, "startup")?.Split(' ')
                   ?? throw new InvalidOperationException($"the start-up child printed no figure (exit {code}):\n{output}");
        var timeline = BenchChild.Line(output, "timeline") ?? "";
        return new Start(Number(line[0]), Number(line[1]), Number(line[2]), Number(line[3]), Number(line[4]), timeline);
    }

    private static double Number(string text) => double.Parse(text, CultureInfo.InvariantCulture);

    private static double SinceProcessStart() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    /// <param name="from">A data folder whose copy the start runs on.</param>
    /// <param name="inside">A data folder the start runs on and leaves as it is, as a player's.</param>
    private static void RunChild(bool window, string? from, string? inside)
    {
        var inMain = SinceProcessStart();
        var dataDir = inside ?? Directory.CreateTempSubdirectory("tumblewise-bench-").FullName;
        try
        {
            if (from is not null)
                BenchChild.CopyFolder(from, dataDir);
            var options = new HostOptions { Headless = !window, DataDir = dataDir, Frames = 20_000 };
            Watcher.Reset();
            BenchChild.JoinEveryScene<Watcher>(options);
            options.AfterFirstScene += () => Watcher.Mark("scene 0 woken");
            var code = window ? WindowHost.Run(options) : HeadlessRun.Run(options);
            if (code != 0 || Watcher.SlidIn < 0)
                throw new InvalidOperationException($"the game stopped before its main buttons slid in (exit {code})");
            Console.WriteLine("timeline " + string.Join(", ", Watcher.Timeline.Select(m => FormattableString.Invariant($"{m.Label} {m.Ms:F0}"))));
            Console.WriteLine(FormattableString.Invariant(
                $"startup {inMain:F1} {Watcher.Interactive:F1} {Watcher.SlidIn:F1} {Watcher.Frames} {DataPersistence.NewSavegame?.Episodes?.Count ?? 0}"));
        }
        finally
        {
            if (inside is null)
                Directory.Delete(dataDir, recursive: true);
        }
    }

    /// <summary>Ends the splash at once, notes the main menu's first frame and its buttons' slide-in, then quits.</summary>
    private sealed class Watcher : Behaviour
    {
        public static double Interactive = -1;
        public static double SlidIn = -1;
        public static int Frames;

        public static readonly List<(string Label, double Ms)> Timeline = new();
        private static Loader.LoaderState? lastState;

        public static void Reset() => (Interactive, SlidIn, Frames) = (-1, -1, 0);

        public static void Mark(string label) => Timeline.Add((label, SinceProcessStart()));

        protected override void Update()
        {
            if (Scenes.FindObjectOfType<Loader>() is not { } loader)
                return;
            loader.SplashScreenReady();
            if (loader.State != lastState)
                Mark($"loader {lastState = loader.State}");
        }

        protected override void LateUpdate()
        {
            if (Scenes.Active?.BuildIndex != 1 || MainMenu.Instance is null)
            {
                Frames++;
                return;
            }
            if (Interactive < 0)
            {
                Interactive = SinceProcessStart();
                Mark($"menu's first frame (after {GC.CollectionCount(0)} collections, {JitInfo.GetCompiledMethodCount()} methods compiled)");
            }
            if (MainMenu.Instance.ButtonsVisible)
            {
                SlidIn = SinceProcessStart();
                Platform.Quit();
            }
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
