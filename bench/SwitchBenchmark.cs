/*
 * Measures level switches in two roles, a parent that starts processes and a child that plays the
 * game. In the parent, Run goes through headless and then window runs, Child starts one process
 * and parses its printed line, and Measure turns the results into medians and worst cases. In the
 * child, RunChild starts the game with Driver joined to its scenes, and Driver steps through its
 * phases in LateUpdate, keeping times in static fields. RunChild reads those fields after the host
 * returns. The roles exchange figures only as a text line, so both must agree on its order.
 */
using System.Diagnostics;
using System.Globalization;
using Engine;
using Game.Play;
using Game.UI;
using LevelBuilder;

namespace Bench;

/// <summary>
/// Level switches as a player makes them, in fresh processes started as the game starts (headless run or window):
/// Play, episode 1, a click on level 1's button, timed from the frame the press arrives to the level's first
/// countdown frame, with the longest frame while the menu slides out; level 1 played with its solution by clicks;
/// Next on the level-end screen, timed to level 2's first countdown frame. Also the process's peak memory by the
/// level's end. Headless clicks are injected; in a window they are real X clicks (xdotool).
/// </summary>
public sealed class SwitchBenchmark : IBenchmark
{
    private const double HeadlessGoalMs = 300;
    private const double WindowGoalMs = 500;
    private const double LongFrameMs = 50;
    private const double MemoryGoalMb = 300;

    public string Name => "switch";

    public string Description => "menu to a level and Next to the next level, to the first countdown frame; peak memory (window needs a display)";

    public void Run(string[] args)
    {
        // Has to come before the parent's work: a child that fell through would start children of
        // its own.
        if (BenchChild.AsChild(args) is { } child)
        {
            RunChild(child.Window, child.From, child.Inside);
            return;
        }
        // The first argument that is a whole number sets the runs per case. Without one it is 5,
        // so each mode starts 11 processes: one to fill the folder, 5 first sessions and 5
        // returning players.
        var runs = args.FirstOrDefault(a => int.TryParse(a, out _)) is { } n ? int.Parse(n, CultureInfo.InvariantCulture) : 5;
        foreach (var window in new[] { false, true })
        {
            if (window && !Platform.HasDisplay())
            {
                Console.WriteLine("no display for the window runs: use xvfb-run -a -s \"-screen 0 1280x720x24\"");
                return;
            }
            // A returning player's folder holds what the first session left there (its JIT profiles).
            var returning = Directory.CreateTempSubdirectory("tumblewise-bench-").FullName;
            try
            {
                // This run's figures are dropped. It only leaves a used data folder behind, so it
                // has to end before the returning runs copy that folder.
                Child(window, null, inside: returning);
                Measure(window, runs, null);
                Measure(window, runs, returning);
            }
            finally
            {
                Directory.Delete(returning, recursive: true);
            }
        }
    }

    private static void Measure(bool window, int runs, string? from)
    {
        var results = new List<Result>();
        for (var i = 0; i < runs; i++)
        {
            var r = Child(window, from);
            // Child has already printed the failed run's last lines; leaving it out makes the
            // printed process count lower than runs.
            if (r is null)
                continue;
            results.Add(r.Value);
        }
        // Max and Min throw on an empty list, so having no results must end here.
        if (results.Count == 0)
        {
            Console.WriteLine($"{(window ? "window" : "headless")}, {(from is null ? "first session" : "returning player")}: no run finished");
            return;
        }
        var goal = window ? WindowGoalMs : HeadlessGoalMs;
        var toLevel = BenchChild.Median(results, r => r.ToLevel);
        var toNext = BenchChild.Median(results, r => r.ToNext);
        // Frames and memory are taken from the worst run, unlike the switch times, since a median
        // would hide a single long frame.
        var slide = results.Max(r => r.SlideFrame);
        var memory = results.Max(r => r.PeakMb);
        Console.WriteLine($"{(window ? "window  " : "headless")}, {(from is null ? "first session   " : "returning player")} ({results.Count} processes): level button to the first countdown frame median {toLevel:F0} ms " +
                          $"(min {results.Min(r => r.ToLevel):F0}, max {results.Max(r => r.ToLevel):F0}; goal < {goal:F0}: {(toLevel < goal ? "met" : "not met")}); " +
                          $"Next to the next level's countdown median {toNext:F0} ms (min {results.Min(r => r.ToNext):F0}, max {results.Max(r => r.ToNext):F0}; goal < {goal:F0}: {(toNext < goal ? "met" : "not met")})");
        Console.WriteLine($"  of these, from the last frame of the scene left (after the menu's 0.6 s slide-out, the end screen's 1 s wait) to the countdown: " +
                          $"level button median {BenchChild.Median(results, r => r.LevelAfterWait):F0} ms, Next median {BenchChild.Median(results, r => r.NextAfterWait):F0} ms");
        // Headless frames also wait for the level's background build between them, so only a window's frames show a stutter.
        var slideText = window ? $"longest frame while the menu slides out {slide:F1} ms (goal <= {LongFrameMs:F0}: {(slide <= LongFrameMs ? "met" : "not met")}); " : "";
        Console.WriteLine($"  {slideText}" +
                          $"longest frame of either switch {results.Max(r => r.SwitchFrame):F1} ms; " +
                          $"peak memory by level 1's end {memory:F0} MB{(window ? $" (goal < {MemoryGoalMb:F0}: {(memory < MemoryGoalMb ? "met" : "not met")})" : "")}; " +
                          $"level 1 won in {results.Count(r => r.Won)} of {results.Count}; error lines {results.Sum(r => r.Errors)}");
    }

    private readonly record struct Result(double ToLevel, double ToNext, double SlideFrame, double SwitchFrame, double PeakMb, bool Won, int Errors, double LevelAfterWait, double NextAfterWait);

    /// <summary>
    /// Runs one process to its end and reads its switch line. Returns null if there is none, for
    /// example because the script stopped before Done.
    /// </summary>
    private static Result? Child(bool window, string? from, string? inside = null)
    {
        var (output, code) = BenchChild.Run("switch", new BenchChild.Start(window, from, inside));
        var line = BenchChild.Line(output, "switch")?.Split(' ');
        if (line is null)
        {
            Console.WriteLine($"a {(window ? "window" : "headless")} run printed no figure (exit {code}); its last lines:\n  " +
                              string.Join("\n  ", output.Split('\n').TakeLast(8)));
            return null;
        }
        // Headless frames wait for the level's background build: long, but no stutter.
        if (window && BenchChild.Line(output, "slow") is { } slow)
            Console.WriteLine($"  a window run's frames over {LongFrameMs:F0} ms while the menu slid out (after the press): {slow}");
        // Index 5 is a word and compared as text; the rest are numbers with a decimal point, so
        // the machine's culture must not be used. In "812.3 1195.0 20.1 60.2 280 won 0 190.5
        // 170.4", N(4) is the memory, 280, and N(8) is 170.4.
        double N(int i) => double.Parse(line[i], CultureInfo.InvariantCulture);
        return new Result(N(0), N(1), N(2), N(3), N(4), line[5] == "won", (int)N(6), N(7), N(8));
    }

    /// <param name="from">A data folder whose copy the run starts on.</param>
    /// <param name="inside">A data folder the run uses and leaves as it is, as a player's.</param>
    private static void RunChild(bool window, string? from, string? inside)
    {
        // A folder given as inside belongs to the parent, which reuses and later deletes it. A
        // temporary one belongs to this process and goes in the finally block.
        var dataDir = inside ?? Directory.CreateTempSubdirectory("tumblewise-bench-").FullName;
        if (from is not null)
            BenchChild.CopyFolder(from, dataDir);
        var errors = 0;
        Action<LogLevel, string> onLog = (level, _) =>
        {
            // Counted atomically, so that no error is lost if messages are logged on several
            // threads at once.
            if (level == LogLevel.Error)
                Interlocked.Increment(ref errors);
        };
        Log.Message += onLog;
        try
        {
            var first = GameSession.SolvedLevels().First(l => l.Episode == 0 && l.Index == 0);
            Driver.Solution = first.Solution;
            var options = new HostOptions { Headless = !window, DataDir = dataDir, Frames = 100_000 };
            BenchChild.JoinEveryScene<Driver>(options);
            if (!window)
                options.AfterFirstScene += () => Screen.SetHeadlessSize(1280, 720);
            var code = window ? WindowHost.Run(options) : HeadlessRun.Run(options);
            // Only Done means that the whole script was played. Otherwise no switch line is
            // printed, and its absence tells the parent that the run failed.
            if (Driver.Step != Driver.Phase.Done)
            {
                Console.WriteLine($"stopped in {Driver.Step} (exit {code})");
                return;
            }
            if (Driver.SlowSlideFrames.Count > 0)
                Console.WriteLine("slow " + string.Join("; ", Driver.SlowSlideFrames));
            // The parent splits this at spaces and reads it by position, so a new figure needs a
            // change in Child too, and no value may contain a space.
            Console.WriteLine(FormattableString.Invariant(
                $"switch {Driver.ToLevelMs:F1} {Driver.ToNextMs:F1} {Driver.SlideFrameMs:F1} {Driver.SwitchFrameMs:F1} {Driver.PeakMb:F0} {(Driver.Won ? "won" : "lost")} {errors} {Driver.LevelAfterWaitMs:F1} {Driver.NextAfterWaitMs:F1}"));
        }
        finally
        {
            Log.Message -= onLog;
            if (inside is null)
                Directory.Delete(dataDir, recursive: true);
        }
    }

    /// <summary>The player's script, one step a frame; joins every scene, its state outlives them. Main thread.</summary>
    private sealed class Driver : Behaviour
    {
        /// <summary>
        /// The phases run in this order. One whose condition is not met yet is tried again on the
        /// next frame, so nothing here blocks the game.
        /// </summary>
        public enum Phase { Menu, Episodes, Levels, ToLevel, Playing, EndScreen, ToNext, Done }

        private const string PlayButton = "MainMenu/PlayButton";
        private const string EpisodeButton = "MainMenu/EpisodeView/EpisodeSelection/Episode1";
        private const string LevelButton = "MainMenu/EpisodeView/EpisodePage1/Buttons/LevelButton_0";
        private const string NextButton = "UI/Canvas/LevelEnd/Success/Next";

        private static readonly Stopwatch wall = Stopwatch.StartNew();
        private static double lastFrame = -1;
        /// <summary>
        /// Real-clock second from which the next click may be made; 0 means that no wait has begun.
        /// </summary>
        private static double waitUntil;
        /// <summary>
        /// Wall-clock time in ms of the frame that saw the press, or -1 while no switch is timed.
        /// </summary>
        private static double pressedAt = -1;
        private static bool clicked;
        private static bool ended;
        private static float startX;
        private static int nextStep;

        public static Phase Step = Phase.Menu;
        public static LevelSolution? Solution;
        public static readonly List<string> SlowSlideFrames = new();
        public static double ToLevelMs, ToNextMs, SlideFrameMs, SwitchFrameMs, PeakMb, LevelAfterWaitMs, NextAfterWaitMs;
        private static double leftAt;
        public static bool Won;

        private static double Now => wall.Elapsed.TotalMilliseconds;

        protected override void LateUpdate()
        {
            var now = Now;
            // The gap between two LateUpdate calls. It spans scene loads, because lastFrame is
            // static; the first frame counts as 0.
            var frame = lastFrame < 0 ? 0 : now - lastFrame;
            lastFrame = now;
            // Waits are on the game's real clock (fixed steps headless), timings on the wall clock.
            var real = Time.RealtimeSinceStartup;
            // Timing starts in the frame where the game sees the press, not at the call to Click.
            // The pattern's "or" joins only the two phases, so the conditions after it apply to
            // both.
            if (Step is Phase.ToLevel or Phase.ToNext && pressedAt < 0 && Input.GetMouseButtonDown(0))
                pressedAt = now;
            // Counts from the press frame on. At level 1's countdown pressedAt goes back to -1,
            // which keeps the frames of level 1's play out of this maximum.
            if (pressedAt >= 0 && frame > SwitchFrameMs)
                SwitchFrameMs = frame;
            switch (Step)
            {
                case Phase.Menu when MainMenu.Instance is { ButtonsVisible: true }:
                    ClickAfterWait(PlayButton, real, Phase.Episodes);
                    break;
                case Phase.Episodes:
                    ClickAfterWait(EpisodeButton, real, Phase.Levels);
                    break;
                case Phase.Levels:
                    ClickAfterWait(LevelButton, real, Phase.ToLevel);
                    break;
                case Phase.ToLevel when pressedAt >= 0:
                    // Frames count as slide-out while the menu's scene is still active, and the
                    // last of them stays in leftAt. With a press at 1000, a last menu frame at
                    // 1620 and the countdown at 1800, ToLevelMs is 800 and LevelAfterWaitMs is
                    // 180.
                    if (Scenes.Active?.BuildIndex == 1)
                    {
                        leftAt = now;
                        SlideFrameMs = Math.Max(SlideFrameMs, frame);
                        if (frame > LongFrameMs)
                            SlowSlideFrames.Add($"{frame:F0} ms at {now - pressedAt:F0} ms (collections {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)})");
                    }
                    if (IsCountdown("Episode01_Level01"))
                    {
                        ToLevelMs = now - pressedAt;
                        LevelAfterWaitMs = now - leftAt;
                        pressedAt = -1;
                        Step = Phase.Playing;
                        // The handler only notes the end; Play acts on it at its next call. The
                        // phase has already moved on, so this line subscribes once in the process.
                        PlayerController.OnLevelEnd += e => (ended, Won) = (true, e.LevelEndedSuccess);
                        startX = GameSession.Ball().Transform.Position.X;
                    }
                    break;
                case Phase.Playing:
                    Play();
                    break;
                case Phase.EndScreen when GameSession.Get(NextButton).ActiveInHierarchy:
                    ClickAfterWait(NextButton, real, Phase.ToNext, seconds: 2.5f);
                    break;
                // Matches while level 1 is still active, so leftAt ends up at its last frame and
                // the next case is reached only after the scene has changed.
                case Phase.ToNext when Scenes.Active?.Name == "Episode01_Level01":
                    leftAt = now;
                    break;
                case Phase.ToNext when pressedAt >= 0 && IsCountdown("Episode01_Level02"):
                    ToNextMs = now - pressedAt;
                    NextAfterWaitMs = now - leftAt;
                    Step = Phase.Done;
                    Platform.Quit();
                    break;
            }
        }

        private static bool IsCountdown(string level) => Scenes.Active?.Name == level && Game.UI.IngameUI.Instance is { CountdownRunning: true };

        /// <summary>The solution's taps at their distances, as clicks in the middle of the screen.</summary>
        private static void Play()
        {
            if (ended)
            {
                // The peak is the process's highest so far, so it covers the start, the menu and
                // level 1, but not level 2.
                PeakMb = Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0);
                Step = Phase.EndScreen;
                waitUntil = 0;
                clicked = false;
                return;
            }
            var steps = Solution!.Steps;
            // The ball rolls towards negative x, so the distance is start minus current position:
            // from 2 to -10.5 is 12.5, and a tap with At 12 is due.
            var distance = startX - GameSession.Ball().Transform.Position.X;
            if (nextStep < steps.Count && !steps[nextStep].ByTime && distance >= steps[nextStep].At)
            {
                if (steps[nextStep].Action != SolutionAction.Tap)
                    throw new InvalidOperationException("the switch benchmark's level plays taps only");
                nextStep++;
                Pointer.Click(new System.Numerics.Vector2(Screen.Width / 2f, Screen.Height / 2f));
            }
        }

        /// <summary>Waits long enough for the page's slides to end, then clicks once and moves on.</summary>
        private static void ClickAfterWait(string path, float real, Phase next, float seconds = 1.5f)
        {
            // The first call of a phase sets the deadline: called at 3.0 s with the default, it
            // clicks on the first frame at or after 4.5 s.
            if (waitUntil == 0)
                waitUntil = real + seconds;
            if (real < waitUntil || clicked)
                return;
            clicked = true;
            // The button's centre is looked up only after the wait, as its place during a slide
            // would be out of date by now.
            Pointer.Click(GameSession.CentreOf(path));
            Step = next;
            waitUntil = 0;
            clicked = false;
            // Step changes after this frame's press check, so the new press is picked up in a
            // later LateUpdate, which needs pressedAt to be -1.
            pressedAt = -1;
        }
    }
}
