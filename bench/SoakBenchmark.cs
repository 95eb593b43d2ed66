using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime;
using Engine;
using Game.Play;

namespace Bench;

/// <summary>
/// Soak: the game started headless as a player starts it, then for a given wall-clock time random levels opened
/// through the level manager and played with random gestures (taps, long taps, swipes both ways as mouse input;
/// shape and nitro buttons; pauses and resumes by the back key), each until it ends or two minutes of play.
/// Reports levels played and how they ended, exceptions thrown (must be 0), error lines logged (must be 0), and the
/// managed heap and working set with the same level freshly opened at the start (after every level was opened once,
/// so what stays loaded for good is in both) and at the end (flat within 10 %).
/// </summary>
public sealed class SoakBenchmark : IBenchmark
{
    private const double FlatWithin = 0.10;
    private static readonly Vector2 centre = new(640f, 360f);

    public string Name => "soak";

    public string Description => "random levels with random gestures for SECONDS (default 600): levels, exceptions, error lines, memory start/end";

    public void Run(string[] args)
    {
        var seconds = args.FirstOrDefault(a => int.TryParse(a, out _)) is { } s ? int.Parse(s, CultureInfo.InvariantCulture) : 600;
        var seedAt = Array.IndexOf(args, "--seed");
        var seed = seedAt >= 0 ? int.Parse(args[seedAt + 1], CultureInfo.InvariantCulture) : Environment.TickCount;
        var random = new Random(seed);
        var exceptions = new Dictionary<string, int>();
        EventHandler<System.Runtime.ExceptionServices.FirstChanceExceptionEventArgs> onException = (_, e) =>
        {
            var what = e.Exception.GetType().Name + ": " + e.Exception.Message;
            lock (exceptions)
                exceptions[what] = exceptions.GetValueOrDefault(what) + 1;
        };
        using var session = new GameSession();
        var levels = GameSession.SolvedLevels().ToList();
        Console.WriteLine($"soak for {seconds} s over {levels.Count} levels, seed {seed}");
        AppDomain.CurrentDomain.FirstChanceException += onException;
        try
        {
            // Every level opened once first: what the game keeps loaded for good (assets, tables) is in both figures.
            foreach (var level in levels)
                session.OpenLevel(level.Episode, level.Index);
            var first = levels[random.Next(levels.Count)];
            var (heapStart, setStart) = Memory(session, first.Episode, first.Index);
            var ends = new Dictionary<string, int>();
            var played = 0;
            long frames = 0;
            var wall = Stopwatch.StartNew();
            // A tenth of the run (at least 30 s) warms up what play fills once (pools, caches); samples show the trend.
            var warmUp = Math.Min(seconds, Math.Max(30, seconds / 10));
            (long Heap, long WorkingSet)? warm = null;
            var samples = new List<string>();
            var nextSample = warmUp;
            while (wall.Elapsed.TotalSeconds < seconds)
            {
                var level = levels[random.Next(levels.Count)];
                var (end, f) = Play(session, level.Episode, level.Index, random);
                ends[end] = ends.GetValueOrDefault(end) + 1;
                played++;
                frames += f;
                if (wall.Elapsed.TotalSeconds >= nextSample)
                {
                    // Always with the same level freshly open, so samples compare like with like.
                    var sample = Memory(session, first.Episode, first.Index);
                    warm ??= sample;
                    samples.Add($"{wall.Elapsed.TotalSeconds:F0} s {sample.Heap / 1e6:F1}/{sample.WorkingSet / 1e6:F0}");
                    nextSample += Math.Max(10, (seconds - warmUp) / 8);
                }
            }
            var (heapEnd, setEnd) = Memory(session, first.Episode, first.Index);
            int thrown;
            lock (exceptions)
                thrown = exceptions.Values.Sum();
            var (heapWarm, setWarm) = warm ?? (heapStart, setStart);
            var heapChange = (heapEnd - heapWarm) / (double)heapWarm;
            var setChange = (setEnd - setWarm) / (double)setWarm;
            Console.WriteLine($"soak, {wall.Elapsed.TotalSeconds:F0} s: {played} levels played ({string.Join(", ", ends.OrderBy(p => p.Key).Select(p => $"{p.Value} {p.Key}"))}), " +
                              $"{frames:N0} frames ({frames / 60.0 / 60.0:F1} minutes of play); exceptions thrown {thrown} (goal 0: {(thrown == 0 ? "met" : "not met")}); " +
                              $"error lines {session.Errors.Count} (goal 0: {(session.Errors.Count == 0 ? "met" : "not met")})");
            Console.WriteLine($"  memory with {first.Level.Scene} freshly open: at the start managed heap {heapStart / 1e6:F1} MB, working set {setStart / 1e6:F0} MB; " +
                              $"after {warmUp} s of play {heapWarm / 1e6:F1} MB, {setWarm / 1e6:F0} MB; at the end {heapEnd / 1e6:F1} MB, {setEnd / 1e6:F0} MB");
            Console.WriteLine($"  from the warmed-up start to the end: managed heap {heapChange:+0.0%;-0.0%}, working set {setChange:+0.0%;-0.0%} " +
                              $"(goal flat within {FlatWithin:P0}: {(Math.Abs(heapChange) <= FlatWithin && Math.Abs(setChange) <= FlatWithin ? "met" : "not met")}); " +
                              $"managed heap/working set along the run (MB): {string.Join(", ", samples)}");
            lock (exceptions)
                foreach (var (what, count) in exceptions.OrderByDescending(p => p.Value).Take(10))
                    Console.WriteLine($"  thrown {count}x: {what}");
            foreach (var line in session.Errors.Take(10))
                Console.WriteLine($"  error: {line}");
        }
        finally
        {
            AppDomain.CurrentDomain.FirstChanceException -= onException;
        }
    }

    /// <summary>The managed heap after a full collection and the working set, with the level freshly opened.</summary>
    private static (long Heap, long WorkingSet) Memory(GameSession session, int episode, int index)
    {
        session.OpenLevel(episode, index);
        session.Host.Step(5);
        // Compacted, large objects too: a level's combined meshes are large, and free gaps between them are not memory held.
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        return (GC.GetTotalMemory(forceFullCollection: false), Process.GetCurrentProcess().WorkingSet64);
    }

    /// <summary>Plays the level with random input until it ends (or two minutes of play); how it ended and the frames it took.</summary>
    private static (string End, int Frames) Play(GameSession session, int episode, int index, Random random)
    {
        var host = session.Host;
        string? end = null;
        PlayerController.LevelEndAction onEnd = e => end ??= e.LevelEndedSuccess ? "won" : "lost";
        PlayerController.OnLevelEnd += onEnd;
        try
        {
            var ball = session.OpenLevel(episode, index);
            var holding = 0;
            var dragAfter = -1;
            var drag = Vector2.Zero;
            var pausedFor = 0;
            var frames = 0;
            for (; frames < 120 * 60; frames++)
            {
                if (end is null && GameController.Instance is { EndMenuIsShowing: true })
                    end = "timed out";
                if (end is not null)
                    break;
                if (pausedFor > 0 && --pausedFor == 0)
                    host.Input.PressKey(KeyCode.Escape);
                else if (holding > 0)
                {
                    if (--holding == dragAfter && drag != Vector2.Zero)
                        host.Input.MouseMove(centre + drag);
                    if (holding == 0)
                        host.Input.MouseUp();
                }
                else if (pausedFor == 0 && random.Next(30) == 0)
                {
                    Gesture(host, ball, random, ref holding, ref dragAfter, ref drag, ref pausedFor);
                }
                host.Step();
            }
            // Some time on the end screen, as a player looks at it.
            host.StepSeconds(1.5f);
            return (end ?? "stopped after two minutes", frames);
        }
        finally
        {
            PlayerController.OnLevelEnd -= onEnd;
        }
    }

    private static void Gesture(HeadlessHost host, PlayerController ball, Random random, ref int holding, ref int dragAfter, ref Vector2 drag, ref int pausedFor)
    {
        var roll = random.Next(100);
        drag = Vector2.Zero;
        dragAfter = -1;
        if (roll < 70)
        {
            // A tap, a long tap or a swipe: pressed in the middle, held, maybe dragged up or down, let go.
            host.Input.MouseMove(centre + new Vector2(random.Next(-200, 200), random.Next(-100, 100)));
            host.Input.MouseDown();
            holding = roll switch
            {
                < 35 => random.Next(1, 4),
                < 50 => random.Next(15, 60),
                _ => 4,
            };
            if (roll >= 50)
            {
                drag = new Vector2(0f, roll < 60 ? 120f : -120f);
                dragAfter = 2;
            }
        }
        else if (roll < 85)
        {
            var shapes = ball.GetComponent<Shapeshifting>();
            switch (random.Next(3))
            {
                case 0: shapes?.ShapeCube(); break;
                case 1: shapes?.ShapeStar(); break;
                default: shapes?.ShapeMolekule(); break;
            }
        }
        else if (roll < 95)
        {
            ball.OnNitroButtonClick();
        }
        else
        {
            host.Input.PressKey(KeyCode.Escape);
            pausedFor = random.Next(20, 120);
        }
    }
}
