/*
 * Measures edge smoothing in a rendered frame. GreyPixels runs the windowed host for four frames,
 * swaps the loaded scene for one cube, saves a screenshot and counts its in-between pixels. The
 * test compares that count at two quality levels, so it depends on the shapes and colours giving
 * no grey of their own.
 */
using System.Numerics;
using Raylib_cs;

namespace Engine.Tests.Rendering;

public class AntiAliasingWindowTests
{
    /// <summary>
    /// A white unlit cube turned on a black background, at a level chosen once the window is already open: the
    /// count of pixels between black and white, which only the smoothed edges give.
    /// </summary>
    private static int GreyPixels(int level)
    {
        var folder = Directory.CreateTempSubdirectory("tumblewise-aa-").FullName;
        try
        {
            var png = Path.Combine(folder, "frame.png");
            var code = WindowHost.Run(new HostOptions { Scene = "RenderTest", Frames = 4, Screenshot = png, DataDir = Path.Combine(folder, "data") }, () =>
            {
                Scenes.SceneLoaded += scene =>
                {
                    // Loops over a copy, since destroying a root can change the collection being
                    // walked.
                    foreach (var root in scene.RootObjects.ToArray())
                        Runtime.DestroyNow(root);
                    QualitySettings.Level = level;
                    var camera = new SceneObject("MainCamera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
                    camera.ClearColor = new Color(0f, 0f, 0f);
                    camera.Transform.Position = new Vector3(0f, 0f, -4f);
                    var cube = new SceneObject("Cube").AddComponent<MeshRenderer>();
                    cube.Mesh = Assets.Load<Mesh>("meshes/Cube");
                    cube.SharedMaterial = new Material { Name = "white", Shader = "Unlit", Color = new Color(1f, 1f, 1f) };
                    // Slanted edges cut through pixels; upright ones could line up with the pixel
                    // grid and leave nothing to smooth.
                    cube.Transform.Rotation = Orientation.AngleAxis(25f, Vector3.UnitZ);
                };
            });
            Assert.Equal(0, code);
            var image = Raylib.LoadImage(png);
            try
            {
                var grey = 0;
                // Red alone is enough, as black, white and their mixtures have equal channels. The
                // bounds skip nearly black and nearly white pixels.
                for (var y = 0; y < image.Height; y++)
                    for (var x = 0; x < image.Width; x++)
                        if (Raylib.GetImageColor(image, x, y).R is > 40 and < 215)
                            grey++;
                return grey;
            }
            finally
            {
                // Raylib keeps the pixels in unmanaged memory, which the garbage collector doesn't
                // free.
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [WindowFact]
    public void Edges_are_smoothed_at_Simple_and_not_at_the_lower_levels_whatever_level_the_window_opened_with()
    {
        var simple = GreyPixels(2);
        var fast = GreyPixels(1);
        Assert.True(simple > 200, $"{simple} smoothed edge pixels at Simple");
        // A relative limit: with 300 grey pixels at Simple, Fast must stay below 30.
        Assert.True(fast < simple / 10, $"{fast} grey pixels at Fast against {simple} at Simple");
    }
}
