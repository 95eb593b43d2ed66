using System.Diagnostics;
using System.Numerics;
using Engine;

namespace Bench;

/// <summary>
/// A 2,000-cube course in a window (run under xvfb-run where there is no display), drawn with and without
/// static batching and, batched, at every quality level: draw calls per frame, frame time with the frame cap
/// lifted, and the CPU time of the render phase. The window opens on a scene that stays put and whose objects
/// the course replaces, so the frames measured are the course's.
/// </summary>
public sealed class RenderCourseBenchmark : IBenchmark
{
    private const int Cubes = 2000;
    private const int Warmup = 60;
    private const int Measured = 600;

    public string Name => "render-course";

    public string Description => "2,000-cube course in a window, with and without static batching (needs a display)";

    /// <summary>
    /// Once the JIT has settled (the first <see cref="Warmup"/> frames at least), times <see cref="Measured"/> frames
    /// from one LateUpdate to the next, and the render phase from LateUpdate to the end of the frame; then quits.
    /// </summary>
    private sealed class FrameClock : Behaviour
    {
        private readonly Stopwatch watch = Stopwatch.StartNew();
        private readonly JitSettle.Watch jit = new();
        private double lastFrame = -1;
        private int frames;
        private bool measuring;
        public readonly List<double> FrameMs = new(Measured);
        public readonly List<double> RenderMs = new(Measured);
        public readonly List<int> DrawCalls = new(Measured);
        public string WarmUp = "";
        /// <summary>In a window: wait for the JIT, and quit when done. Headless runs are warmed up beforehand.</summary>
        public bool Windowed;
        public double renderStart;

        protected override void Start() => StartRoutine(AfterRender());

        protected override void LateUpdate()
        {
            // Lifted every frame: whatever else sets a cap, the measurement runs as fast as the renderer goes.
            Time.TargetFrameRate = -1;
            var now = watch.Elapsed.TotalMilliseconds;
            if (measuring && lastFrame >= 0)
            {
                FrameMs.Add(now - lastFrame);
                DrawCalls.Add(Runtime.FindSystem<RenderSystem>()!.Stats.DrawCalls);
                if (FrameMs.Count >= Measured && Windowed)
                    Platform.Quit();
            }
            else if (++frames >= Warmup && (!Windowed || jit.Settled()))
            {
                measuring = true;
                WarmUp = jit.Report("this window's frames");
            }
            lastFrame = now;
            renderStart = watch.Elapsed.TotalMilliseconds;
        }

        private System.Collections.IEnumerator AfterRender()
        {
            while (true)
            {
                yield return WaitForEndOfFrame.Instance;
                if (measuring && RenderMs.Count < FrameMs.Count)
                    RenderMs.Add(watch.Elapsed.TotalMilliseconds - renderStart);
            }
        }
    }

    public void Run(string[] args)
    {
        Headless();
        if (!Platform.HasDisplay())
        {
            Console.WriteLine("no display for the window runs: use xvfb-run -a -s \"-screen 0 1280x720x24\"");
            return;
        }
        // Unbatched at the default level, then the batched course (as levels are built) at every quality level.
        var runs = new List<(bool Batched, int Level)> { (false, QualitySettings.DefaultLevel) };
        for (var level = 0; level < QualitySettings.Names.Count; level++)
            runs.Add((true, level));
        foreach (var (batched, level) in runs)
        {
            FrameClock? clock = null;
            var samples = 1;
            var dataDir = Directory.CreateTempSubdirectory("tumblewise-bench-").FullName;
            // The window opens on the render test scene, which stays put, and the course replaces what it holds.
            // The clock quits once it has its frames; the frame limit only stops a run that never settles.
            var code = WindowHost.Run(new HostOptions { Scene = "RenderTest", Frames = 20_000, DataDir = dataDir }, () =>
            {
                Scenes.SceneLoaded += scene =>
                {
                    foreach (var root in scene.RootObjects.ToArray())
                        Runtime.DestroyNow(root);
                    QualitySettings.Level = level;
                    samples = QualitySettings.AntiAliasingSamples;
                    clock = BuildCourse(batched);
                    clock.Windowed = true;
                };
            });
            Directory.Delete(dataDir, recursive: true);
            Platform.ResetForTests(); // the clock's quit request ends this window only
            if (code != 0 || clock is null)
            {
                Console.WriteLine($"the window run failed ({code})");
                return;
            }
            Console.WriteLine(clock.WarmUp);
            var frames = clock.FrameMs.OrderBy(x => x).ToArray();
            Console.WriteLine($"{(batched ? "static batching" : "no batching    ")}, \"{QualitySettings.Names[level]}\"{new string(' ', 8 - QualitySettings.Names[level].Length)}" +
                              $"({(samples > 1 ? $"{samples}x MSAA" : "no AA  ")}): {clock.DrawCalls.Average(),7:F1} draw calls/frame, " +
                              $"frame {frames.Average():F2} ms (median {frames[frames.Length / 2]:F2}, 95% {frames[(int)(frames.Length * 0.95)]:F2}, {1000 / frames.Average():F0} fps), " +
                              $"render phase CPU {clock.RenderMs.Average():F2} ms");
        }
    }

    /// <summary>The same course without a window: what visibility and the frame loop cost on their own.</summary>
    private static void Headless()
    {
        // Copies of both courses run until the JIT has settled, so the timed ones compare like with like.
        JitSettle.Run("headless copies of both courses", () =>
        {
            foreach (var batched in new[] { true, false })
            {
                using var warm = new HeadlessHost(loadBuildList: false);
                BuildCourse(batched);
                warm.Step(Warmup);
            }
        });
        foreach (var batched in new[] { false, true })
        {
            using var host = new HeadlessHost(loadBuildList: false);
            var clock = BuildCourse(batched);
            host.Step(Warmup);
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Step(Measured);
            var bytes = (double)(GC.GetAllocatedBytesForCurrentThread() - before) / Measured;
            Console.WriteLine($"headless, {(batched ? "batched  " : "unbatched")}: render phase {clock.RenderMs.Average() * 1000:F0} us per frame, {bytes:F0} bytes allocated per frame " +
                              $"({Runtime.FindSystem<RenderSystem>()!.Renderers.Count(r => r.IsVisible)} of {Cubes} cubes in view)");
        }
    }

    private static FrameClock BuildCourse(bool batched)
    {
        var camera = new SceneObject("MainCamera") { Tag = Camera.MainCameraTag };
        var cam = camera.AddComponent<Camera>();
        cam.FarClipPlane = 1500f;
        camera.Transform.Position = new Vector3(8, 6, 7);
        camera.Transform.LookAt(new Vector3(-40, 0, 0.5f));
        new SceneObject("Sun").AddComponent<SceneLighting>().Transform.Rotation = Orientation.LookRotation(new Vector3(0.3f, -1f, -0.4f), Vector3.UnitY);

        var material = new Material { Name = "course", Color = new Color(0.55f, 0.75f, 1f), MainTexture = Assets.Load<Texture>("textures/builtin/Checker") };
        var mesh = Assets.Load<Mesh>("meshes/Cube");
        var course = new SceneObject("Course");
        for (var i = 0; i < Cubes; i++)
        {
            var cube = new SceneObject("Cube") { IsStatic = true };
            cube.Transform.SetParent(course.Transform);
            cube.Transform.LocalPosition = new Vector3(-(i / 2), -1, i % 2);
            var r = cube.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.SharedMaterial = material;
        }
        if (batched)
            StaticBatching.Combine(course);
        return new SceneObject("clock").AddComponent<FrameClock>();
    }
}
