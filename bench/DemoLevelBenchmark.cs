using System.Diagnostics;
using Engine;
using Game.Play;

namespace Bench;

/// <summary>
/// The demonstration level played from its load to its goal by a script of taps: headless (one 20 ms physics step
/// per frame, frames per second on this thread and managed bytes per frame) and in a 1280×720 window (frame times,
/// median frames per second; run under xvfb-run where there is no display). With "--screenshots DIR" the window
/// runs also write the level at its start, mid-level and at the goal.
/// </summary>
public sealed class DemoLevelBenchmark : IBenchmark
{
    private const string Scene = "DemoLevel";

    /// <summary>Where the ball jumps: the first obstacle, the gap and the breakable cube.</summary>
    private static readonly float[] taps = [-13.9f, -22.6f, -28.0f];

    public string Name => "demo-level";

    public string Description => "the demonstration level to its goal, scripted: headless frames/s and bytes/frame, window fps (needs a display)";

    /// <summary>Taps as the desktop's space key does, once the ball has rolled past each place.</summary>
    private sealed class Autopilot : Behaviour
    {
        private PlayerController? ball;
        private int next;

        public int GoalFrame = -1;

        protected override void Update()
        {
            ball ??= SceneObject.FindWithTag("Player")?.GetComponent<PlayerController>();
            if (ball is null)
                return;
            if (next < taps.Length && ball.Transform.Position.X <= taps[next])
            {
                next++;
                ball.OnTap();
            }
            if (GoalFrame < 0 && GameController.Instance is { EndMenuIsShowing: true })
                GoalFrame = Time.FrameCount;
        }
    }

    public void Run(string[] args)
    {
        var screenshots = args.SkipWhile(a => a != "--screenshots").Skip(1).FirstOrDefault();
        Headless(runs: 5);
        if (!Platform.HasDisplay())
        {
            Console.WriteLine("no display for the window run: use xvfb-run -a -s \"-screen 0 1280x720x24\"");
            return;
        }
        Window(frames: 900, screenshot: null);
        if (screenshots is null)
            return;
        Directory.CreateDirectory(screenshots);
        foreach (var (name, frame) in new[] { ("start", 40), ("mid", 170), ("goal", 600) })
            Window(frame, Path.Combine(screenshots, $"demo-{name}.png"));
    }

    private static void Headless(int runs)
    {
        var frames = 0;
        var seconds = 0.0;
        long bytes = 0;
        var steadyFrames = 0;
        long steadyBytes = 0;
        for (var run = 0; run < runs; run++)
        {
            using var host = new HeadlessHost { FrameSeconds = 0.02f };
            Screen.SetHeadlessSize(1280, 720);
            host.LoadScene(Scene);
            var pilot = new SceneObject("Autopilot").AddComponent<Autopilot>();
            host.Step(2);
            GC.Collect();
            // The stopwatch is made first: its allocation is the benchmark's, not the game's.
            var watch = new Stopwatch();
            var before = GC.GetAllocatedBytesForCurrentThread();
            watch.Start();
            var count = 0;
            var steadyBefore = 0L;
            while (pilot.GoalFrame < 0 && count < 3000)
            {
                // Frames 200 to 400 are plain rolling between pick-ups: the steady part of the run.
                if (count == 200)
                    steadyBefore = GC.GetAllocatedBytesForCurrentThread();
                if (count == 400 && run > 0)
                {
                    steadyBytes += GC.GetAllocatedBytesForCurrentThread() - steadyBefore;
                    steadyFrames += 200;
                }
                host.Step();
                count++;
            }
            watch.Stop();
            if (run == 0)
            {
                Console.WriteLine($"warm-up run: goal after {count} frames ({count * 0.02f:F1} s of play)");
                continue;
            }
            frames += count;
            seconds += watch.Elapsed.TotalSeconds;
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Console.WriteLine($"headless, load to goal ({runs - 1} runs after a warm-up): {frames / seconds:F0} frames/s, {bytes / (double)frames:F1} bytes per frame; " +
                          $"steady rolling: {steadyBytes / (double)Math.Max(1, steadyFrames):F1} bytes per frame");
    }

    private static void Window(int frames, string? screenshot)
    {
        var frameMs = new List<double>(frames);
        var watch = new Stopwatch();
        var dataDir = Directory.CreateTempSubdirectory("tumblewise-bench-").FullName;
        Autopilot? pilot = null;
        var code = WindowHost.Run(new HostOptions { Scene = Scene, Frames = frames, DataDir = dataDir, Screenshot = screenshot }, () =>
        {
            Scenes.SceneLoaded += _ =>
            {
                pilot = new SceneObject("Autopilot").AddComponent<Autopilot>();
                pilot.SceneObject.AddComponent<FrameTimer>().Sink = frameMs;
            };
        });
        Directory.Delete(dataDir, recursive: true);
        Assets.ClearCache();
        if (code != 0)
        {
            Console.WriteLine($"the window run failed ({code})");
            return;
        }
        if (screenshot is not null)
        {
            Console.WriteLine($"screenshot after {frames} frames: {screenshot}");
            return;
        }
        var sorted = frameMs.Skip(60).OrderBy(x => x).ToArray();
        var median = sorted[sorted.Length / 2];
        Console.WriteLine($"window 1280x720, {frames} frames (goal at frame {pilot?.GoalFrame}): frame median {median:F2} ms ({1000 / median:F0} fps), " +
                          $"mean {sorted.Average():F2} ms, 95% {sorted[(int)(sorted.Length * 0.95)]:F2} ms, {FrameTimer.DrawCalls.Skip(60).Average():F0} draw calls a frame");
    }

    /// <summary>Real time from one frame's LateUpdate to the next.</summary>
    private sealed class FrameTimer : Behaviour
    {
        private readonly Stopwatch watch = Stopwatch.StartNew();
        private double last = -1;

        public List<double>? Sink;

        public static readonly List<int> DrawCalls = new();

        protected override void LateUpdate()
        {
            var now = watch.Elapsed.TotalMilliseconds;
            if (last >= 0)
                Sink?.Add(now - last);
            last = now;
            DrawCalls.Add(Runtime.FindSystem<RenderSystem>()?.Stats.DrawCalls ?? 0);
        }
    }
}
