/*
 * Runs the ball course in fresh headless hosts and times only the frame loop. Run first measures a
 * plain roll, then repeats the scripted course; NewHost and Load prepare each part. Measure calls
 * back before each step, which is where Script gives its input. Script acts on the ball's x
 * position and keeps what it has done, so each run needs a new one.
 */
using System.Diagnostics;
using System.Numerics;
using Engine;
using Game.Play;

namespace Bench;

/// <summary>
/// The ball's test course simulated headless, one 20 ms physics step per frame: a steady roll with no input,
/// then the whole course under a script of taps, a long tap, swipe turns and shapes. Reports frames per second
/// (the physics runs single-threaded) and managed bytes allocated per frame.
/// </summary>
public sealed class TestCourseBenchmark : IBenchmark
{
    public string Name => "ball-course";

    public string Description => "the ball's test course under scripted input: frames/s and bytes/frame (steady roll and whole run)";

    private static readonly Vector2 centre = new(640f, 360f);

    public void Run(string[] args)
    {
        // Touching a type loads the game's assembly, so that its types can be found when the scene
        // names them.
        _ = typeof(Game.GameAssembly).Assembly;
        var runs = args.Length > 0 && int.TryParse(args[0], out var r) ? r : 5;

        using (var host = NewHost())
        {
            var ball = Load(host);
            // These are taken off the course for the plain roll. The 60 steps below then let 1.2 s
            // of game time pass before 200 frames, or 4 s, are measured.
            foreach (var name in new[] { "Obstacle", "Coin", "CubeCharge" })
                SceneObject.Find("Level/" + name)!.SetActive(false);
            host.Step(60);
            var (frames, seconds, bytes) = Measure(host, 200, _ => { });
            Console.WriteLine($"steady roll (x {ball.Transform.Position.X:F1}): {frames / seconds:F0} frames/s, {bytes / (double)frames:F1} bytes per frame over {frames} frames");
        }

        var totalFrames = 0;
        var totalSeconds = 0.0;
        long totalBytes = 0;
        for (var run = 0; run < runs; run++)
        {
            using var host = NewHost();
            var ball = Load(host);
            var script = new Script(host, ball);
            host.Step(2);
            var (frames, seconds, bytes) = Measure(host, 1500, script.Frame);
            // Run 0 only warms up. With the default of 5, runs 1 to 4 are summed, 6000 frames in
            // all.
            if (run > 0)
            {
                totalFrames += frames;
                totalSeconds += seconds;
                totalBytes += bytes;
            }
            if (run == runs - 1)
                Console.WriteLine($"scripted run: ends at x {ball.Transform.Position.X:F1}; {string.Join(", ", script.Done)}");
        }
        Console.WriteLine($"whole course, scripted ({runs - 1} runs after a warm-up): {totalFrames / totalSeconds:F0} frames/s, {totalBytes / (double)totalFrames:F1} bytes per frame");
    }

    private static HeadlessHost NewHost()
    {
        var host = new HeadlessHost { FrameSeconds = 0.02f };
        Screen.SetHeadlessSize(1280, 720);
        Screen.SetHeadlessDpi(96f);
        return host;
    }

    private static SceneObject Load(HeadlessHost host)
    {
        host.LoadScene("TestCourse");
        return SceneObject.Find("Level/PlayerSphere")!;
    }

    /// <summary>
    /// Collects first, so that the setup's garbage does not weigh on the timed loop. The byte count
    /// covers the calling thread only and includes what beforeFrame allocates.
    /// </summary>
    private static (int Frames, double Seconds, long Bytes) Measure(HeadlessHost host, int frames, Action<int> beforeFrame)
    {
        GC.Collect();
        // The stopwatch is made first: its allocation is the benchmark's, not the game's.
        var watch = new Stopwatch();
        var before = GC.GetAllocatedBytesForCurrentThread();
        watch.Start();
        for (var i = 0; i < frames; i++)
        {
            beforeFrame(i);
            host.Step();
        }
        watch.Stop();
        return (frames, watch.Elapsed.TotalSeconds, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>Acts at places along the course, as a player would; each action once.</summary>
    private sealed class Script(HeadlessHost host, SceneObject ball)
    {
        private readonly Shapeshifting shapes = ball.GetComponent<Shapeshifting>()!;
        /// <summary>
        /// Frame numbers at which a held press ends or moves; -1 matches none, as frames count from
        /// 0.
        /// </summary>
        private int releaseAt = -1;
        private int moveAt = -1;
        private float moveBy;

        public List<string> Done { get; } = new();

        public void Frame(int frame)
        {
            var x = ball.Transform.Position.X;
            // Pending moves and releases come first, so a gesture already begun keeps its timing;
            // a place reached on the same frame waits for the next one.
            if (frame == moveAt)
                host.Input.MouseMove(centre + new Vector2(0f, moveBy));
            else if (frame == releaseAt)
                host.Input.MouseUp();
            else if (Once("tap over the obstacle", x < -4.2f))
                Tap();
            else if (Once("long tap", x < -10f))
                Press(frame, 25);
            else if (Once("swipe up", x < -21f))
                Swipe(frame, 100f);
            else if (Once("swipe down", x < -24.5f))
                Swipe(frame, -100f);
            else if (Once("cube", x < -38.3f))
                shapes.ShapeCube();
            else if (Once("star", x < -42.2f))
                shapes.ShapeStar();
            else if (Once("molecule", x < -46.2f))
                shapes.ShapeMolekule();
            else if (Once("tap over the gap", x < -74.6f))
                Tap();
            else if (Once("tap over the last obstacle", x < -82.2f))
                Tap();
        }

        /// <summary>
        /// A place stays passed once x is below it, so Done is what stops a repeat: the first tap
        /// is given at -4.5 and refused at -4.6.
        /// </summary>
        private bool Once(string name, bool when)
        {
            if (!when || Done.Contains(name))
                return false;
            Done.Add(name);
            return true;
        }

        private void Tap()
        {
            host.Input.MouseMove(centre);
            host.Input.MouseDown();
            host.Input.MouseUp();
        }

        /// <summary>
        /// Pressed at frame 300 for 25 frames, the button is let go at frame 325, 0.5 s of game
        /// time later.
        /// </summary>
        private void Press(int frame, int frames)
        {
            host.Input.MouseMove(centre);
            host.Input.MouseDown();
            releaseAt = frame + frames;
        }

        /// <summary>
        /// Spreads the gesture over three frames: down at n, moved to y 360 + dy at n + 1, up at n
        /// + 2. The move has to come before the release.
        /// </summary>
        private void Swipe(int frame, float dy)
        {
            host.Input.MouseMove(centre);
            host.Input.MouseDown();
            moveAt = frame + 1;
            moveBy = dy;
            releaseAt = frame + 2;
        }
    }
}
