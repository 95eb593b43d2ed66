/*
 * Starts the game in a window for a fixed number of frames and judges the picture saved from it by
 * single pixels. Run does the common work: it prepares a data folder, adds a FrameDriver that
 * calls the test on each frame, and returns a function that reads colours from the decoded image.
 * The tests act at chosen frame numbers, so the scene is up before they touch it and the effect is
 * drawn before the run ends.
 */
using Engine;
using Framework.Ads;
using Framework.Native.Android.Popups;
using Game.Core;
using Game.Services;
using SpriteGen;

namespace Game.Tests.Services;

/// <summary>
/// The services' screens in a real window, photographed to /tmp/tumblewise-*.png to be looked at; run on
/// request (see <see cref="ScreenshotFactAttribute"/>).
/// </summary>
public sealed class ServicesWindowTests : IDisposable
{
    /// <summary>
    /// The reset runs before as well as after each test, since the state is static and an earlier
    /// test class may have left some behind.
    /// </summary>
    public ServicesWindowTests() => ServicesState.Reset();

    public void Dispose()
    {
        Assets.ClearCache();
        ServicesState.Reset();
        // ServicesState.Reset does not touch this flag, so it is put back here after the runs that
        // ask for a developer build.
        AppInfo.IsDeveloperBuild = false;
    }

    public static string ScreenshotPath(string name) => Path.Combine(Path.GetTempPath(), $"tumblewise-{name}.png");

    /// <summary>Runs <paramref name="scene"/> in a window for <paramref name="frames"/> frames, calling <paramref name="atFrame"/> on each; returns the screenshot's pixels.</summary>
    private static Func<int, int, (int R, int G, int B)> Run(string name, string scene, int frames, Action<int> atFrame, bool developer = false)
    {
        // Each run has its own empty data folder, so no savegame carries over from one run to the
        // next.
        var data = Directory.CreateTempSubdirectory("tumblewise-window-").FullName;
        var path = ScreenshotPath(name);
        // Without this, a run that wrote no screenshot could be judged by the picture of an
        // earlier one; deleting a file that does not exist does no harm.
        File.Delete(path);
        Assets.ClearCache();
        try
        {
            var options = new HostOptions { Scene = scene, Frames = frames, Screenshot = path, DataDir = data, Developer = developer };
            var code = WindowHost.Run(options, () => Scenes.SceneLoaded += _ => new SceneObject("Driver").AddComponent<FrameDriver>().AtFrame = atFrame);
            Assert.Equal(0, code);
        }
        finally
        {
            Assets.ClearCache();
            Directory.Delete(data, recursive: true);
        }
        var (width, _, rgba) = Png.Decode(File.ReadAllBytes(path));
        return (x, y) =>
        {
            // Pixels lie row by row with four bytes each, the alpha being skipped. In an image
            // 1280 wide, (20, 20) starts at byte (20 * 1280 + 20) * 4 = 102480.
            var i = (y * width + x) * 4;
            return (rgba[i], rgba[i + 1], rgba[i + 2]);
        };
    }

    [ScreenshotFact]
    public void TheTestAdCoversTheScreen()
    {
        var at = Run("test-ad", "MainMenu", 180, frame =>
        {
            if (frame == 3)
                EngineAdsNetwork.Service = new TestAdService { Deterministic = true };
            if (frame == 5)
                Scenes.FindObjectOfType<DevelopmentMenu>()!.ShowAd();
        }, developer: true);
        Assert.True(at(20, 20).R < 30 && at(20, 20).B < 40, $"dark test-ad background expected, found {at(20, 20)}");
    }

    [ScreenshotFact]
    public void TheRefillScreenNamesTheEmptyStocks()
    {
        var at = Run("refill", "LanguageCheck", 12, frame =>
        {
            if (frame != 3)
                return;
            Localization.LoadLanguage("en-US", false);
            // Taking the whole balance leaves exactly zero, whatever the starting stock; the
            // molecules are left as they are.
            InventoryWrapper.TakeItem(InventoryWrapper.MorphCubeItemID, InventoryWrapper.GetItemBalance(InventoryWrapper.MorphCubeItemID));
            InventoryWrapper.TakeItem(InventoryWrapper.MorphStarItemID, InventoryWrapper.GetItemBalance(InventoryWrapper.MorphStarItemID));
            var screen = SceneObject.Instantiate(Template.Load("RewardedAdScreen")).GetComponent<RewardedAdScreen>()!;
            screen.Open(() => { });
        });
        Assert.Equal((0x22, 0x30, 0x4A), at(260, 540));
    }

    [ScreenshotFact]
    public void ADialogPopupShowsItsTwoButtons()
    {
        var at = Run("dialog", "LanguageCheck2", 8, frame =>
        {
            if (frame == 2)
                new Popup("Enjoying Tumblewise?", "Would you rate the game in the store?", "Rate now", "Later").Show();
        });
        // The sampled point lies 153 to the right of and 120 below (640, 360); moving the dialog's
        // buttons means moving this point too.
        var button = at(640 + 153, 360 + 120);
        Assert.True(button.B > button.R + 60, $"a blue button expected, found {button}");
    }

    [ScreenshotFact]
    public void TheDeveloperMenuSlidesInFromTheTop()
    {
        // Opened at frame 3 of 90, the menu has the remaining frames to finish its slide before
        // the picture is judged.
        var at = Run("developer-menu", "MainMenu", 90, frame =>
        {
            if (frame == 3)
                Scenes.FindObjectOfType<DevelopmentMenu>()!.Open();
        }, developer: true);
        Assert.True(at(60, 30).B > 150, $"a button of the menu expected at the top left, found {at(60, 30)}");
    }

    private sealed class FrameDriver : Behaviour
    {
        private int frame;

        public Action<int>? AtFrame;

        /// <summary>
        /// Survives scene changes so that the frame count goes on instead of being lost with the
        /// scene.
        /// </summary>
        protected override void Awake() => SceneObject.KeepAcrossScenes();

        /// <summary>
        /// Counts before calling, so the first frame a test sees is 1.
        /// </summary>
        protected override void Update() => AtFrame?.Invoke(++frame);
    }
}
