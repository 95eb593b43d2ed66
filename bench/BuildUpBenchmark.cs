/*
 * Builds the same synthetic level twice for each kind of measurement, once as placed and once
 * after OptimizeLevels.Setup, and prints matching lines to compare. Run first reads body and
 * renderer counts from a headless host, then, if there is a display, opens a window for each
 * variant. There BuildLevel runs from the scene-loaded handler, and a DrawCallCounter collects one
 * number per frame into a list that Run averages after the window closes.
 */
using System.Numerics;
using Engine;
using Game.Play;

namespace Bench;

/// <summary>
/// A level authored the loose way (twenty sections of floor, obstacles, gates, coins, a moving cube and a
/// trigger each, under section parents) before and after the level's build-up regrouping: physics bodies
/// headless, and draw calls per frame in a window (run under xvfb-run where there is no display).
/// </summary>
public sealed class BuildUpBenchmark : IBenchmark
{
    private const int Sections = 20;
    private const int Frames = 120;

    public string Name => "buildup";

    public string Description => "a loosely authored level before and after the build-up: physics bodies, draw calls (window)";

    public void Run(string[] args)
    {
        _ = typeof(Game.GameSettings).Assembly;
        foreach (var regroup in new[] { false, true })
        {
            using var host = new HeadlessHost { FrameSeconds = 0.02f };
            // Each pass gets its own host and a newly built level, so the regrouped pass does not
            // start from the objects of the earlier one.
            var level = BuildLevel();
            var watch = System.Diagnostics.Stopwatch.StartNew();
            if (regroup)
                OptimizeLevels.Setup(true);
            // Read before any frame is stepped, so the time covers the regrouping alone and not
            // the building or the physics.
            var setupMs = watch.Elapsed.TotalMilliseconds;
            // The regrouping has to come before these frames, and the counts below are read only
            // after them.
            host.Step(2);
            var physics = Runtime.FindSystem<PhysicsSystem>()!;
            Console.WriteLine($"{(regroup ? "after build-up " : "before build-up")}: {physics.PhysicsBodyCount} physics bodies " +
                              $"({physics.MergedBoxCount} merged boxes, {physics.StaticColliderCount} single static colliders), " +
                              $"{level.Transform.ChildCount} children under Level, " +
                              $"{Runtime.FindSystem<RenderSystem>()!.Renderers.Count(r => r is MeshRenderer { IsBatched: true })} batched renderers" +
                              (regroup ? $", set-up {setupMs:F1} ms" : ""));
        }
        if (!Platform.HasDisplay())
        {
            Console.WriteLine("no display for the draw-call runs: use xvfb-run -a -s \"-screen 0 1280x720x24\"");
            return;
        }
        foreach (var regroup in new[] { false, true })
        {
            var drawCalls = new List<int>();
            var dataDir = Directory.CreateTempSubdirectory("tumblewise-bench-").FullName;
            var code = WindowHost.Run(new HostOptions { Scene = "Loader", Frames = Frames, DataDir = dataDir }, () =>
            {
                // Runs for each scene loaded in the window run; the level must exist before it can
                // be regrouped.
                Scenes.SceneLoaded += _ =>
                {
                    Time.TargetFrameRate = -1;
                    BuildLevel();
                    if (regroup)
                        OptimizeLevels.Setup(true);
                    new SceneObject("Counter").AddComponent<DrawCallCounter>().Calls = drawCalls;
                };
            });
            // Deleted before the exit code is looked at, so a run that returns a failure leaves no
            // folder behind either.
            Directory.Delete(dataDir, recursive: true);
            // An empty list counts as failure too, since Average throws when it has nothing to
            // average.
            if (code != 0 || drawCalls.Count == 0)
            {
                Console.WriteLine($"the window run failed ({code})");
                return;
            }
            // The first ten samples are left out of the average.
            Console.WriteLine($"{(regroup ? "after build-up " : "before build-up")}: {drawCalls.Skip(10).Average():F1} draw calls per frame in a 1280x720 window");
        }
    }

    /// <summary>
    /// Adds one sample per LateUpdate to the list it was handed; Run owns that list, so the samples
    /// outlast the scene.
    /// </summary>
    private sealed class DrawCallCounter : Behaviour
    {
        public List<int> Calls = new();

        protected override void LateUpdate() => Calls.Add(Runtime.FindSystem<RenderSystem>()!.Stats.DrawCalls);
    }

    /// <summary>
    /// Places 43 templates in each section, 36 of them floor, so 860 in all. The environment stays
    /// outside the returned Level object.
    /// </summary>
    private static SceneObject BuildLevel()
    {
        var camera = new SceneObject("MainCamera") { Tag = Camera.MainCameraTag };
        // The floor ends near x = -239 and the camera stands at x = 10, about 250 units away, so
        // the far plane does not cut the level off.
        camera.AddComponent<Camera>().FarClipPlane = 400f;
        camera.Transform.Position = new Vector3(10, 8, 12);
        camera.Transform.LookAt(new Vector3(-60, 0, 0));
        SceneObject.Instantiate(Template.Load("Episode1Environment"));
        var level = new SceneObject("Level");
        level.AddComponent<LevelRotation>();
        for (var s = 0; s < Sections; s++)
        {
            var section = new SceneObject($"Section {s}").Transform;
            section.SetParent(level.Transform, false);
            // Sections are 12 units apart and their floor runs from x = 0 to -11, so section 1
            // continues at -12 without a gap.
            section.LocalPosition = new Vector3(-12 * s, 0, 0);
            for (var x = 0; x < 12; x++)
            {
                Place(x % 3 == 0 ? "GroundCube" : "GroundCube", new Vector3(-x, -1, 0), section);
                Place("GroundCube", new Vector3(-x, -1, 1), section);
                Place("GroundCube", new Vector3(-x, -1, -1), section);
            }
            Place("ObstacleCube", new Vector3(-3, 0, 1), section);
            Place("NoBreakObstacleCube", new Vector3(-4, 0, -1), section);
            // Cycles through the three shift cubes: over 20 sections the first two appear 7 times
            // and the third 6 times.
            Place(s % 3 == 0 ? "ShiftCubeCube" : s % 3 == 1 ? "ShiftCubeStar" : "ShiftCubeMolecule", new Vector3(-6, 0, 0), section);
            Place("CoinBronze", new Vector3(-2, 0, 0), section);
            Place("CoinSilver", new Vector3(-8, 0, 0), section);
            Place("MovingCubeLeftRight", new Vector3(-10, 0, 0), section);
            Place("TutorialTriggerTap", new Vector3(-1, 0, 0), section);
        }
        return level;
    }

    private static void Place(string template, Vector3 local, Transform parent)
    {
        var o = SceneObject.Instantiate(Template.Load(template), parent);
        // Set after parenting, so the position is relative to the section and replaces the
        // template's own.
        o.Transform.LocalPosition = local;
    }
}
