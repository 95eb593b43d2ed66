/*
 * Runs the render test scene first headless, then in a real window, and compares the pictures with
 * the camera's own arithmetic. The window tests hand WindowHost.Run a setup callback that hooks
 * overlays, debug sources or scene loading, let it draw a fixed number of frames and then read the
 * screenshot or the values noted along the way. To learn where a thing should appear, they load
 * the scene again in a HeadlessHost with the screen set to the picture's size and project its
 * position. Each window test keeps its output in a temporary folder that is deleted at the end.
 */
using System.Numerics;
using Raylib_cs;

namespace Engine.Tests.Rendering;

/// <summary>The shipped test scene: a course of a few hundred cubes, the ball half way to a star, a burst and a label.</summary>
public class RenderTestSceneTests
{
    private const string SceneName = "RenderTest";

    [Fact]
    public void The_render_test_scene_loads_and_runs_headless()
    {
        using var host = new HeadlessHost();
        host.LoadScene(SceneName);
        host.Step(30);
        Assert.NotNull(Camera.Main);
        var system = Runtime.FindSystem<RenderSystem>()!;
        Assert.True(system.Renderers.Count > 300);
        Assert.True(SceneObject.Find("Ball")!.GetComponent<SkinnedMeshRenderer>()!.IsVisible);
        Assert.True(SceneObject.Find("Burst")!.GetComponent<ParticleSystem>()!.ParticleCount > 0);
        // Without a window nothing is drawn, so the drawing statistics keep their default, while
        // visibility above is still worked out.
        Assert.Equal(default, system.Stats);
    }

    /// <summary>A green square in the top-left corner, drawn in the overlay phase; notes the draw calls of the frame before.</summary>
    private sealed class CornerSquare : IOverlayDrawer
    {
        public int DrawCalls { get; private set; }

        public int BatchedDrawCalls { get; private set; }

        public int OverlayOrder => 0;

        public void DrawOverlay()
        {
            var stats = Runtime.FindSystem<RenderSystem>()!.Stats;
            (DrawCalls, BatchedDrawCalls) = (stats.DrawCalls, stats.BatchedDrawCalls);
            Raylib.DrawRectangle(0, 0, 40, 40, new Raylib_cs.Color(0, 255, 0, 255));
        }
    }

    /// <summary>
    /// Draws the scene in a window for 12 frames, saves a screenshot and returns the exit code. The
    /// overlay comes back too, since it still holds the draw counts it last noted after the window
    /// has closed.
    /// </summary>
    private static (int Code, CornerSquare Overlay) RenderToFile(string png, string dataDir, bool batch)
    {
        var overlay = new CornerSquare();
        var code = WindowHost.Run(new HostOptions { Scene = SceneName, Frames = 12, Screenshot = png, DataDir = dataDir }, () =>
        {
            RenderSystem.AddOverlay(overlay);
            // The scene's objects can be found only once it has loaded, so switching off the burst
            // and batching the course wait for this event.
            Scenes.SceneLoaded += _ =>
            {
                // The burst is random and runs on the wall clock; without it two runs draw the same picture.
                SceneObject.Find("Burst")!.SetActive(false);
                if (batch)
                    StaticBatching.Combine(SceneObject.Find("Course")!);
            };
        });
        return (code, overlay);
    }

    [WindowFact]
    public void The_window_draws_where_the_camera_maths_says_batched_or_not_with_the_overlay_on_top()
    {
        var folder = Directory.CreateTempSubdirectory("tumblewise-render-").FullName;
        try
        {
            var plain = Path.Combine(folder, "plain.png");
            var batched = Path.Combine(folder, "batched.png");
            var (code, plainOverlay) = RenderToFile(plain, Path.Combine(folder, "data"), batch: false);
            Assert.Equal(0, code);
            var (batchedCode, batchedOverlay) = RenderToFile(batched, Path.Combine(folder, "data"), batch: true);
            Assert.Equal(0, batchedCode);

            var image = Raylib.LoadImage(plain);
            var other = Raylib.LoadImage(batched);
            try
            {
                Vector3 red, blue;
                // The scene is loaded headless at the size of the picture, because the projection
                // depends on width and height. The points are kept in red and blue, as the scene
                // goes away with the host.
                using (var host = new HeadlessHost())
                {
                    Screen.SetHeadlessSize(image.Width, image.Height);
                    host.LoadScene(SceneName);
                    red = Camera.Main!.WorldToScreenPoint(SceneObject.Find("RedMarker")!.Transform.Position);
                    blue = Camera.Main!.WorldToScreenPoint(SceneObject.Find("BlueMarker")!.Transform.Position);
                    // The size is static and would otherwise carry over into later tests.
                    Screen.SetHeadlessSize(1280, 720);
                }
                // Screen y grows upward from the bottom while image rows count down from the top,
                // so the row is flipped: in a picture 720 high, y = 0 is row 719.
                Raylib_cs.Color At(Raylib_cs.Image i, Vector3 screen) => Raylib.GetImageColor(i, (int)screen.X, i.Height - 1 - (int)screen.Y);

                // The marker on the -x side is drawn to the right of the one on the +x side, each where the maths puts it.
                Assert.True(red.X > blue.X);
                var r = At(image, red);
                var b = At(image, blue);
                Assert.True(r.R > 200 && r.G < 60 && r.B < 60, $"red marker pixel is {r.R},{r.G},{r.B}");
                Assert.True(b.B > 200 && b.R < 60 && b.G < 60, $"blue marker pixel is {b.R},{b.G},{b.B}");
                var corner = Raylib.GetImageColor(image, 10, 10);
                Assert.True(corner.G == 255 && corner.R == 0 && corner.B == 0, "the overlay is in the screenshot");

                // Batching must cut the calls to under a tenth: with 300 plain calls, at most 29
                // batched.
                Assert.True(batchedOverlay.DrawCalls < plainOverlay.DrawCalls / 10, $"{batchedOverlay.DrawCalls} draws batched, {plainOverlay.DrawCalls} not");
                Assert.True(batchedOverlay.BatchedDrawCalls > 0);
                var differing = 0;
                // Looks at every second pixel in both directions, a quarter of the picture.
                for (var y = 0; y < image.Height; y += 2)
                    for (var x = 0; x < image.Width; x += 2)
                    {
                        var (p, q) = (Raylib.GetImageColor(image, x, y), Raylib.GetImageColor(other, x, y));
                        // The three channel differences are added up, and a sum of 48 or less
                        // passes as the same colour.
                        if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 48)
                            differing++;
                    }
                // Allows fewer than one sample in 200 to differ: for 1280 by 720 that is 230400
                // samples and a limit of 1152.
                Assert.True(differing < image.Width * image.Height / 4 / 200, $"{differing} sampled pixels differ between the batched and the plain picture");
            }
            finally
            {
                // Raylib images live in native memory that the garbage collector does not free, so
                // they are unloaded even when an assertion fails.
                Raylib.UnloadImage(image);
                Raylib.UnloadImage(other);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [WindowFact]
    public void Debug_shapes_from_a_source_are_drawn_over_the_scene_in_developer_builds()
    {
        var folder = Directory.CreateTempSubdirectory("tumblewise-render-").FullName;
        try
        {
            var png = Path.Combine(folder, "debug.png");
            // The box is 3 wide, so its faces lie 1.5 from this point, and the upright edge looked
            // for below passes through (-1.5, 2, 2.5).
            var center = new Vector3(-3, 2, 1);
            var calls = 0;
            var code = WindowHost.Run(new HostOptions { Scene = SceneName, Frames = 5, Screenshot = png, DataDir = Path.Combine(folder, "data"), Developer = true }, () =>
                DebugDraw.AddSource(() =>
                {
                    calls++;
                    DebugDraw.WireBox(center, new Vector3(3, 3, 3), Quaternion.Identity, Color.Green);
                }));
            Assert.Equal(0, code);
            // The source is asked once per frame: five frames, five calls.
            Assert.Equal(5, calls);

            var image = Raylib.LoadImage(png);
            try
            {
                Vector3 edge;
                using (var host = new HeadlessHost())
                {
                    Screen.SetHeadlessSize(image.Width, image.Height);
                    host.LoadScene(SceneName);
                    // Half way up the box's near upright edge on the camera's side.
                    edge = Camera.Main!.WorldToScreenPoint(center + new Vector3(1.5f, 0, 1.5f));
                    Screen.SetHeadlessSize(1280, 720);
                }
                var found = false;
                // The line is thin and its position is rounded to pixels, so a square of 7 by 7
                // around the expected spot is searched until one green pixel turns up.
                for (var dy = -3; dy <= 3 && !found; dy++)
                    for (var dx = -3; dx <= 3 && !found; dx++)
                    {
                        var c = Raylib.GetImageColor(image, (int)edge.X + dx, image.Height - 1 - (int)edge.Y + dy);
                        found = c.G > 180 && c.R < 120 && c.B < 120;
                    }
                Assert.True(found, $"no green line near {edge}");
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Destroys the ball after it has been drawn and notes whether its blended GPU copy outlived it.</summary>
    private sealed class BallDestroyer : Behaviour
    {
        /// <summary>
        /// Kept from frame 3 so that the GPU copy can still be examined in frame 5, when the object
        /// is gone from the scene.
        /// </summary>
        private SkinnedMeshRenderer? ball;
        private int frames;

        public bool DrawnBefore { get; private set; }

        /// <summary>
        /// Stays null if the fifth update never comes. Assert.False fails on null, so a run that
        /// ends early cannot pass.
        /// </summary>
        public bool? LiveAfter { get; private set; }

        protected override void Update()
        {
            frames++;
            // By the third update earlier frames have drawn the ball, so its GPU copy exists; the
            // check two updates later gives the destruction time to take effect.
            if (frames == 3)
            {
                ball = SceneObject.Find("Ball")!.GetComponent<SkinnedMeshRenderer>()!;
                // False both when there is no GPU copy and when there is one that is no longer
                // current.
                DrawnBefore = ball.Gpu is { IsCurrent: true };
                SceneObject.Destroy(ball.SceneObject);
            }
            else if (frames == 5)
            {
                LiveAfter = ball!.Gpu is { IsCurrent: true };
            }
        }
    }

    [WindowFact]
    public void A_destroyed_blended_renderer_frees_its_GPU_copy_at_once()
    {
        var folder = Directory.CreateTempSubdirectory("tumblewise-render-").FullName;
        try
        {
            BallDestroyer? destroyer = null;
            // Eight frames leave room for the update that makes the last check. The variable
            // captured here lets the results be read after the window has closed.
            var code = WindowHost.Run(new HostOptions { Scene = SceneName, Frames = 8, DataDir = Path.Combine(folder, "data") }, () =>
                Scenes.SceneLoaded += _ => destroyer = new SceneObject("destroyer").AddComponent<BallDestroyer>());
            Assert.Equal(0, code);
            Assert.True(destroyer!.DrawnBefore);
            Assert.False(destroyer.LiveAfter);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
