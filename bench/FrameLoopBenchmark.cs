/*
 * Measures what the engine's frame loop costs when a thousand components do almost nothing. Each
 * Busy object changes Sum in its hooks and in one routine, while a second routine only waits. Run
 * creates them, steps past their start, lets the JIT settle on the same objects, then times 5,000
 * frames and divides time and bytes by that number.
 */
using System.Collections;
using System.Diagnostics;
using Engine;

namespace Bench;

/// <summary>1,000 objects with update hooks and running routines: time and bytes allocated per frame in steady state, once the JIT has settled.</summary>
public sealed class FrameLoopBenchmark : IBenchmark
{
    public string Name => "frame-loop";

    public string Description => "1,000 objects with Update/FixedUpdate/LateUpdate and a routine each";

    private sealed class Busy : Behaviour
    {
        /// <summary>
        /// One shared instance that is yielded again and again, so waiting creates no new object.
        /// At 60 frames a second, 0.05 s is about three frames.
        /// </summary>
        private static readonly WaitForSeconds wait = new(0.05f);
        public float Sum;

        protected override void Start()
        {
            StartRoutine(Ticker());
            StartRoutine(Waiter());
        }

        protected override void Update() => Sum += Time.DeltaTime;

        protected override void FixedUpdate() => Sum -= Time.DeltaTime * 0.5f;

        /// <summary>
        /// Sum changes from frame to frame, so the transform is given a new position instead of the
        /// same one.
        /// </summary>
        protected override void LateUpdate() => Transform.LocalPosition = new System.Numerics.Vector3(Sum, 0, 0);

        private IEnumerator Ticker()
        {
            while (true)
            {
                Sum += 1e-6f;
                yield return null;
            }
        }

        private IEnumerator Waiter()
        {
            while (true)
                yield return wait;
        }
    }

    public void Run(string[] args)
    {
        using var host = new HeadlessHost(loadBuildList: false) { FrameSeconds = 1f / 60f };
        for (var i = 0; i < 1000; i++)
            new SceneObject("busy " + i).AddComponent<Busy>();
        // Two simulated seconds, enough for Start to run and both routines to be under way before
        // anything is measured.
        host.Step(120);
        JitSettle.Run("the same 1,000 objects", () => host.Step(100));

        const int frames = 5000;
        GC.Collect();
        var before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        host.Step(frames);
        watch.Stop();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // The object and routine counts are written out by hand; keep them in step with the loop
        // above and the two routines in Start.
        Console.WriteLine($"frames: {frames}, objects: 1000, routines: 2000");
        Console.WriteLine($"time per frame: {watch.Elapsed.TotalMilliseconds * 1000 / frames:F1} us");
        Console.WriteLine($"bytes allocated per frame: {(double)allocated / frames:F2}");
    }
}
