/*
 * Plays one level twice in a real window and prints statistics over the second run. Run fills
 * Driver's static fields, joins Driver to the scenes and stays in WindowHost until the game ends;
 * then it reads the collected lists. Each scene gets its own Driver instance: in the menu it loads
 * the level, in the level it finds the ball and plays the solution from LateUpdate. Runs counts
 * finished plays, so it is 0 in the warm-up and 1 while measuring, and being static it outlives
 * the reload between them.
 */
using System.Diagnostics;
using System.Numerics;
using Engine;
using Game.Core;
using Game.Play;
using LevelBuilder;

namespace Bench;

/// <summary>
/// The level benchmark's level (the longest, or the one named) in a 1280x720 window (run under xvfb-run where there
/// is no display): the game started as a player starts it, the level opened from the main menu and played to its
/// goal twice by its solution as real X input (xdotool), the frame cap lifted. The first run warms up; the second
/// is measured from a second after its countdown to its goal: median frames per second, frame-time spread and draw calls.
/// </summary>
public sealed class WindowLevelBenchmark : IBenchmark
{
    private const double FpsGoal = 60;

    public string Name => "level-window";

    public string Description => "the level benchmark's level played in a 1280x720 window, frame cap lifted: median fps (needs a display)";

    public void Run(string[] args)
    {
        if (!Platform.HasDisplay())
        {
            Console.WriteLine("no display for the window: use xvfb-run -a -s \"-screen 0 1280x720x24\"");
            return;
        }
        var (level, solution, episode, index) = LevelSolutionBenchmark.Pick(args.FirstOrDefault(a => a.StartsWith("ep", StringComparison.Ordinal)));
        // Has to come before the host runs, as each Driver compares its scene with the name set
        // here.
        Driver.Start(level.Scene, solution, episode, index);
        var dataDir = Directory.CreateTempSubdirectory("tumblewise-bench-").FullName;
        var options = new HostOptions { DataDir = dataDir, Frames = 200_000 };
        BenchChild.JoinEveryScene<Driver>(options);
        var code = WindowHost.Run(options);
        Directory.Delete(dataDir, recursive: true);
        // Without this check the median below would index into an empty array.
        if (Driver.FrameMs.Count == 0)
        {
            Console.WriteLine($"the window run measured nothing (exit {code}, {Driver.Runs} runs ended)");
            return;
        }
        var frames = Driver.FrameMs.Order().ToArray();
        // An even count takes the upper of the two middle values. With 1000 frames the median is
        // at index 500 and the 95% figure at index 950.
        var median = frames[frames.Length / 2];
        Console.WriteLine($"{level.Scene} in a 1280x720 window, \"{QualitySettings.Names[QualitySettings.Level]}\", frame cap lifted; second run {(Driver.Won ? "reached the goal" : "did not reach the goal")}, " +
                          $"{frames.Length} frames measured, {Driver.CompiledWhileMeasuring} methods compiled meanwhile: frame median {median:F2} ms = {1000 / median:F0} fps " +
                          $"(goal >= {FpsGoal:F0}: {(1000 / median >= FpsGoal ? "met" : "not met")}), mean {frames.Average():F2} ms, 95% {frames[(int)(frames.Length * 0.95)]:F2} ms, " +
                          $"longest {frames[^1]:F1} ms, {Driver.DrawCalls.Average():F0} draw calls a frame; " +
                          $"render phase (LateUpdate to the frame's end) median {Driver.RenderMs.Order().ElementAt(Driver.RenderMs.Count / 2):F2} ms");
    }

    /// <summary>Opens the level once the main menu is up, plays the solution, measures the second run. Joins every scene; main thread.</summary>
    private sealed class Driver : Behaviour
    {
        private static readonly Stopwatch wall = Stopwatch.StartNew();
        private static string scene = "";
        private static LevelSolution? solution;
        private static int episode, index;
        private static double lastFrame = -1;
        private static bool ended;
        private static int next;
        private static float startX;
        private static int levelFrames;
        private static long compiledAtStart;

        public static readonly List<double> FrameMs = new();
        public static readonly List<int> DrawCalls = new();
        public static readonly List<double> RenderMs = new();
        private static double lateUpdateAt;
        public static int Runs;
        public static bool Won;
        public static long CompiledWhileMeasuring;

        private PlayerController? ball;

        public static void Start(string name, LevelSolution steps, int e, int i) => (scene, solution, episode, index) = (name, steps, e, i);

        protected override void Start()
        {
            StartRoutine(AfterRender());
            // The level is opened by a direct call, not by a click on the menu. In this scene ball
            // stays null, so LateUpdate only lifts the frame cap and keeps the time.
            if (Scenes.Active?.BuildIndex == 1)
                LevelManager.Instance!.LoadLevelByIndex(episode, index);
            if (Scenes.Active?.Name != scene)
                return;
            ball = GameSession.Ball();
            startX = ball.Transform.Position.X;
            (ended, next, levelFrames) = (false, 0, 0);
            PlayerController.OnLevelEnd += OnEnd;
        }

        /// <summary>
        /// Also runs for instances that never subscribed, where removing an absent handler does
        /// nothing. Without it the second run's end would call OnEnd twice and take Runs to 3.
        /// </summary>
        protected override void OnDestroy() => PlayerController.OnLevelEnd -= OnEnd;

        /// <summary>The render phase: from this frame's LateUpdate to the end of its drawing, for measured frames.</summary>
        private System.Collections.IEnumerator AfterRender()
        {
            while (true)
            {
                yield return WaitForEndOfFrame.Instance;
                // FrameMs grows only on measured frames, so this adds one render time for each of
                // them and none for the others.
                if (RenderMs.Count < FrameMs.Count)
                    RenderMs.Add(wall.Elapsed.TotalMilliseconds - lateUpdateAt);
            }
        }

        private static void OnEnd(LevelEndEventArgs e)
        {
            ended = true;
            Runs++;
            if (Runs == 2)
                Won = e.LevelEndedSuccess;
        }

        protected override void Update() => Scenes.FindObjectOfType<Loader>()?.SplashScreenReady();

        protected override void LateUpdate()
        {
            // Set on each frame, so a cap that the game sets again lasts no longer than to the
            // next LateUpdate.
            Time.TargetFrameRate = -1;
            var now = wall.Elapsed.TotalMilliseconds;
            var frame = lastFrame < 0 ? 0 : now - lastFrame;
            lastFrame = now;
            if (ball is null)
                return;
            if (ended)
            {
                if (Runs == 1)
                {
                    // The flag ended stays true until Start in the reloaded scene clears it;
                    // setting ball to null keeps this branch from loading again on the frames
                    // between.
                    LevelManager.Instance!.LoadLevelByIndex(episode, index);
                    ball = null;
                }
                else
                {
                    CompiledWhileMeasuring = System.Runtime.JitInfo.GetCompiledMethodCount() - compiledAtStart;
                    Platform.Quit();
                }
                return;
            }
            // Play runs once the countdown has let time go; measured from a second after that.
            if (Time.TimeScale == 1f && Game.UI.IngameUI.Instance is { CountdownRunning: false })
                levelFrames++;
            // The first 60 counted frames of the second run are skipped and the 61st is the first
            // one measured, so the method count is taken at the 60th.
            if (Runs == 1 && levelFrames == 60)
                compiledAtStart = System.Runtime.JitInfo.GetCompiledMethodCount();
            lateUpdateAt = now;
            if (Runs == 1 && levelFrames > 60)
            {
                FrameMs.Add(frame);
                DrawCalls.Add(Runtime.FindSystem<RenderSystem>()?.Stats.DrawCalls ?? 0);
            }
            PlayStep();
        }

        /// <summary>
        /// Does at most one step per frame and in order, so a step that is not due yet holds back
        /// those after it.
        /// </summary>
        private void PlayStep()
        {
            var steps = solution!.Steps;
            if (next >= steps.Count)
                return;
            var step = steps[next];
            // Timed steps wait for the countdown to end, as levelFrames stays 0 until then. The
            // others go by distance along falling x: from a start at 2, a step with At 10 is due
            // once x is -8 or less.
            var due = step.ByTime ? levelFrames > 0 && Time.TimeSinceLevelLoad >= step.At : startX - ball!.Transform.Position.X >= step.At;
            if (!due)
                return;
            next++;
            var centre = new Vector2(Screen.Width / 2f, Screen.Height / 2f);
            switch (step.Action)
            {
                case SolutionAction.Tap: Pointer.Gesture(centre, 0.03f, 0f); break;
                case SolutionAction.LongTap: Pointer.Gesture(centre, step.Hold, 0f); break;
                case SolutionAction.SwipeUp: Pointer.Gesture(centre, 0.03f, 100f); break;
                case SolutionAction.SwipeDown: Pointer.Gesture(centre, 0.03f, -100f); break;
                // Shapes and nitro are called on the ball directly; only taps, long taps and
                // swipes go through the pointer.
                case SolutionAction.Cube: ball!.GetComponent<Shapeshifting>()?.ShapeCube(); break;
                case SolutionAction.Star: ball!.GetComponent<Shapeshifting>()?.ShapeStar(); break;
                case SolutionAction.Molecule: ball!.GetComponent<Shapeshifting>()?.ShapeMolekule(); break;
                case SolutionAction.Nitro: ball!.OnNitroButtonClick(); break;
            }
        }
    }
}
