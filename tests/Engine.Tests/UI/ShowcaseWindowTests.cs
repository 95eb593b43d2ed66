using SpriteGen;

namespace Engine.Tests.UI;

public sealed class ShowcaseWindowTests
{
    /// <summary>Where the screenshot of the last run is kept, to be looked at.</summary>
    public static readonly string ScreenshotPath = Path.Combine(Path.GetTempPath(), "tumblewise-ui-showcase.png");

    [WindowFact]
    public void TheShowcaseDrawsEveryWidgetAndEveryButtonState()
    {
        var data = Directory.CreateTempSubdirectory("tumblewise-window-").FullName;
        File.Delete(ScreenshotPath);
        Assets.ClearCache();
        try
        {
            var options = new HostOptions { Scene = "UiShowcase", Frames = 8, Screenshot = ScreenshotPath, DataDir = data };
            var code = WindowHost.Run(options, () => Scenes.SceneLoaded += _ => ShowStates());
            Assert.Equal(0, code);
        }
        finally
        {
            // Textures uploaded to the closed window's context must not be reused by later tests.
            Assets.ClearCache();
            Directory.Delete(data, recursive: true);
        }

        var (width, height, rgba) = Png.Decode(File.ReadAllBytes(ScreenshotPath));
        Assert.Equal((1280, 720), (width, height));
        (int R, int G, int B) At(int x, int y)
        {
            var i = (y * width + x) * 4;
            return (rgba[i], rgba[i + 1], rgba[i + 2]);
        }
        void Near((int R, int G, int B) expected, (int R, int G, int B) actual, string what) =>
            Assert.True(Math.Abs(expected.R - actual.R) <= 4 && Math.Abs(expected.G - actual.G) <= 4 && Math.Abs(expected.B - actual.B) <= 4,
                $"{what}: expected {expected}, found {actual} in {ScreenshotPath}");

        Near((30, 42, 58), At(1270, 320), "background");
        Near((47, 74, 107), At(300, 340), "sliced panel");
        // The buttons' upper edge strip, clear of their labels, 376 canvas units apart at a scale of 2/3.
        var states = new[] { (61, 123, 224), (111, 163, 255), (30, 69, 148), (138, 99, 240), (76, 82, 90) };
        for (var i = 0; i < states.Length; i++)
            Near(states[i], At(60 + (int)(i * 376 * 2f / 3f), 632), $"button {i}");
        // A bar filled to 0.3 of 660 units: green before 0.3, dark after.
        Near((76, 217, 100), At(600 + 100, 219), "filled part of a bar");
        Near((14, 22, 32), At(600 + 200, 219), "empty part of a bar");
        // Text drew glyphs: the title's line holds light pixels.
        Assert.Contains(Enumerable.Range(280, 700), x => At(x, 40).R > 200);
    }

    /// <summary>Highlighted, pressed and selected need a pointer or a selection; the test gives them one.</summary>
    private static void ShowStates()
    {
        Button Find(string name) => SceneObject.Find("Showcase/Canvas/Button " + name)!.GetComponent<Button>()!;
        var pointer = new PointerEventData(EventSystem.Current);
        Find("Highlighted").OnPointerEnter(pointer);
        Find("Pressed").OnPointerDown(pointer);
        EventSystem.Current!.SetSelectedObject(Find("Selected").SceneObject);
    }
}
