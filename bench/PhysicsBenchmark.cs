using System.Diagnostics;
using System.Numerics;
using Engine;

namespace Bench;

/// <summary>
/// A level-sized world stepped at 50 Hz: 2,000 static cubes (before merging), one rolling ball, 100 trigger
/// pick-ups on its path, 20 kinematic obstacles moving every step, and a quarter turn of the course every
/// 10 s. Reports time and managed bytes per frame (one physics step each) and the bodies left after merging,
/// measured on a fresh copy of the level once a warm-up copy has let the JIT settle.
/// </summary>
public sealed class PhysicsBenchmark : IBenchmark
{
    public string Name => "physics";

    public string Description => "level-sized physics world at 50 Hz: time and allocation per step, boxes after merging";

    private sealed class Roller : Behaviour
    {
        protected override void FixedUpdate() => GetComponent<Rigidbody>()!.AddForce(new Vector3(-5f, 0f, 0f));
    }

    /// <summary>Moves up and down by its transform every step, as the shuttling cubes do.</summary>
    private sealed class Shuttle : Behaviour
    {
        public float Phase;

        protected override void FixedUpdate()
        {
            var p = Transform.LocalPosition;
            Transform.LocalPosition = new Vector3(p.X, MathF.Sin(Time.TimeSinceStart * 2f + Phase), p.Z);
        }
    }

    /// <summary>Quarter turns of the course, alternately one way and back.</summary>
    private sealed class Turner : Behaviour
    {
        public Transform Level = null!;
        public int StepsLeft;
        public float Degrees = 4.5f;

        public void Start(int steps)
        {
            StepsLeft = steps;
            Degrees = -Degrees;
        }

        protected override void FixedUpdate()
        {
            if (StepsLeft <= 0)
                return;
            StepsLeft--;
            Transform.RotateAround(Vector3.Zero, Vector3.UnitX, Degrees);
            Level.Rotate(Vector3.UnitX, -Degrees);
        }
    }

    private sealed class PickupCounter : Behaviour
    {
        public int Entered;

        protected override void OnTriggerEnter(Collider other) => Entered++;
    }

    public void Run(string[] args)
    {
        var seconds = args.Length > 0 && float.TryParse(args[0], out var s) ? s : 60f;

        // The warm-up plays a copy of the level, turns included, so that the measured level is a fresh one.
        using (var warm = new HeadlessHost(loadBuildList: false) { FrameSeconds = 0.02f })
        {
            var (_, warmTurner, _, _) = Build();
            warm.Step();
            JitSettle.Run("a copy of the level, a course turn every 50 steps", () =>
            {
                warmTurner.Start(20);
                warm.Step(50);
            });
        }

        using var host = new HeadlessHost(loadBuildList: false) { FrameSeconds = 0.02f };
        var (ball, turner, counter, cubes) = Build();

        // The first frame places and merges the level: time it apart from the steps.
        var build = Stopwatch.StartNew();
        host.Step();
        build.Stop();
        var system = Runtime.FindSystem<PhysicsSystem>()!;

        var frames = (int)(seconds / 0.02f);
        var times = new double[frames];
        var turning = new bool[frames];
        host.Step(100);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var gcBefore = GC.CollectionCount(0);
        for (var i = 0; i < frames; i++)
        {
            if (i % 500 == 250)
                turner.Start(20);
            turning[i] = turner.StepsLeft > 0;
            var start = Stopwatch.GetTimestamp();
            host.Step();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        }
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        var gcs = GC.CollectionCount(0) - gcBefore;

        Console.WriteLine($"static cubes before merging: {cubes}; physics bodies after: {system.PhysicsBodyCount} " +
                          $"({system.MergedBoxCount} merged boxes, {system.StaticColliderCount} single static colliders, 21 bodies)");
        Console.WriteLine($"first frame (place and merge): {build.Elapsed.TotalMilliseconds:F1} ms");
        Console.WriteLine($"{frames} steps over {seconds:F0} s of play; ball at x {ball.Position.X:F1}, {counter.Entered} pick-up triggers entered");
        Report("all steps", times);
        Report("steady steps", times.Where((_, i) => !turning[i]).ToArray());
        Report("steps during a course turn", times.Where((_, i) => turning[i]).ToArray());
        Console.WriteLine($"allocated: {bytes / (double)frames:F1} bytes per step ({bytes} bytes in all), {gcs} gen-0 collections");
    }

    private static void Report(string label, double[] micros)
    {
        if (micros.Length == 0)
            return;
        var sorted = micros.Order().ToArray();
        Console.WriteLine($"{label,-28} mean {micros.Average(),8:F1} us  median {sorted[sorted.Length / 2],8:F1} us  p99 {sorted[(int)(sorted.Length * 0.99)],8:F1} us  max {sorted[^1],8:F1} us");
    }

    private static (Rigidbody Ball, Turner Turner, PickupCounter Counter, int Cubes) Build()
    {
        var level = new SceneObject("Level");
        var cubes = 0;
        SceneObject Cube(Vector3 at, string tag = "Cube", int layer = 9)
        {
            var cube = new SceneObject("Cube") { Tag = tag, Layer = layer };
            cube.Transform.SetParent(level.Transform, worldPositionStays: false);
            cube.Transform.LocalPosition = at;
            cube.AddComponent<BoxCollider>();
            cubes++;
            return cube;
        }

        // The course: 1,000 floor cubes, walls of 8 cubes on both sides in every 20-unit section, 200 lone pillars;
        // all far enough from the ball's line that quarter turns never put them in its way.
        for (var x = 0; x < 1000; x++)
            Cube(new Vector3(-x, 0f, 0f));
        for (var section = 0; section < 50; section++)
            for (var i = 0; i < 8; i++)
                for (var z = -3; z <= 3; z += 6)
                    Cube(new Vector3(-section * 20 - 6 - i, 0f, z));
        for (var i = 0; i < 200; i++)
            Cube(new Vector3(-i * 5 - 2, 0f, i % 2 == 0 ? 5f : -5f), "ObstacleCube");

        // Pick-ups on the ball's path (a turn moves them off it until the turn back).
        for (var i = 0; i < 100; i++)
        {
            var coin = new SceneObject("Coin") { Tag = "PowerUp" };
            coin.Transform.SetParent(level.Transform, worldPositionStays: false);
            coin.Transform.LocalPosition = new Vector3(-3f - i * 10f, 1f, 0f);
            var box = coin.AddComponent<BoxCollider>();
            box.Size = new Vector3(0.5f);
            box.IsTrigger = true;
        }

        // Kinematic obstacles beside the course, moving every step.
        for (var i = 0; i < 20; i++)
        {
            var mover = new SceneObject("Mover") { Tag = "ObstacleCube", Layer = 11 };
            mover.Transform.SetParent(level.Transform, worldPositionStays: false);
            mover.Transform.LocalPosition = new Vector3(-10f - i * 10f, 0f, 4f);
            mover.AddComponent<BoxCollider>();
            mover.AddComponent<Rigidbody>().IsKinematic = true;
            mover.AddComponent<Shuttle>().Phase = i;
        }

        var ballObject = new SceneObject("PlayerSphere") { Tag = "Player" };
        ballObject.Transform.SetParent(level.Transform, worldPositionStays: false);
        ballObject.Transform.Position = new Vector3(0f, 1f, 0f);
        ballObject.AddComponent<SphereCollider>().Radius = 0.5f;
        var ball = ballObject.AddComponent<Rigidbody>();
        // The ball's body as its template sets it.
        ball.Mass = 0.4f;
        ball.AngularDrag = 9.83f;
        ball.Constraints = RigidbodyConstraints.FreezePositionZ;
        ballObject.AddComponent<Roller>();
        var turner = ballObject.AddComponent<Turner>();
        turner.Level = level.Transform;
        return (ball, turner, ballObject.AddComponent<PickupCounter>(), cubes);
    }
}
