using System.Numerics;
using System.Reflection;
using Engine;
using Game.Core;
using Game.UI;

namespace Game.Tests.UI;

/// <summary>
/// The shipped game started headless from scene 0 until the main menu's buttons have slid in, over a data
/// folder that outlives one "process" (<see cref="Restart"/>). Input goes in as mouse clicks at the centres
/// of objects as they are on the screen. Frames are 1/60 s.
/// </summary>
internal sealed class MenuWorld : IDisposable
{
    private readonly (int Width, int Height) size;
    private readonly string? contentRoot;

    /// <param name="contentRoot">Another content folder than the shipped one (a damaged copy).</param>
    public MenuWorld(int width = 1280, int height = 720, string? contentRoot = null)
    {
        size = (width, height);
        this.contentRoot = contentRoot;
        DataDir = Path.Combine(Path.GetTempPath(), "tumblewise-menu-" + Guid.NewGuid().ToString("N"));
        Host = Start();
    }

    public string DataDir { get; }

    public HeadlessHost Host { get; private set; }

    public MainMenu Menu => MainMenu.Instance ?? throw new InvalidOperationException("no main menu");

    public LevelManager Manager => LevelManager.Instance ?? throw new InvalidOperationException("no level manager");

    public static void ResetGame()
    {
        SavegameWorld.ResetGame();
        Loader.LoadSavegame.ResetForTests();
        MainMenu.ResetForTests();
        StoreFront.ResetForTests();
        AppInfo.IsDeveloperBuild = false;
        Framework.DebugHelper.enableLogging = true;
        typeof(Platform).GetMethod("ResetForTests", BindingFlags.NonPublic | BindingFlags.Static)!.Invoke(null, null);
    }

    /// <summary>Ends this process (the preferences are on disk after every save) and starts the game again over the same data.</summary>
    public void Restart()
    {
        Host.Dispose();
        Host = Start();
    }

    /// <summary>The object at a scene path, active or not (the engine's finder sees active objects only).</summary>
    public static SceneObject Get(string path)
    {
        var slash = path.IndexOf('/');
        var root = SceneObject.Find(slash < 0 ? path : path[..slash])
                   ?? Scenes.Active?.RootObjects.FirstOrDefault(o => o.Name == (slash < 0 ? path : path[..slash]) && !o.IsDestroyed);
        var found = slash < 0 ? root?.Transform : root?.Transform.Find(path[(slash + 1)..]);
        return found?.SceneObject ?? throw new InvalidOperationException($"no object at '{path}'");
    }

    public static RectTransform Rect(string path) =>
        Get(path).Transform as RectTransform ?? throw new InvalidOperationException($"no UI object at '{path}'");

    public static Vector2 CentreOf(string path) => Rect(path).ScreenBounds().Center;

    /// <summary>Whether the object's rectangle lies wholly on the screen.</summary>
    public static bool OnScreen(string path)
    {
        var b = Rect(path).ScreenBounds();
        return Get(path).ActiveInHierarchy && b.XMin >= -0.5f && b.YMin >= -0.5f && b.XMax <= Screen.Width + 0.5f && b.YMax <= Screen.Height + 0.5f;
    }

    /// <summary>A click at the object's centre on the screen, then a few frames for the handlers.</summary>
    public void Click(string path)
    {
        Host.Input.Click(CentreOf(path));
        Host.Step(3);
    }

    public void PressBack()
    {
        Host.Input.PressKey(KeyCode.Escape);
        Host.Step(3);
    }

    /// <summary>Long enough for any slide or button animation to end.</summary>
    public void Settle() => Host.StepSeconds(1.2f);

    public void Dispose()
    {
        Host.Dispose();
        ResetGame();
        try
        {
            if (Directory.Exists(DataDir))
                Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private HeadlessHost Start()
    {
        ResetGame();
        var host = new HeadlessHost(contentRoot, DataDir) { FrameSeconds = 1f / 60f };
        Screen.SetHeadlessSize(size.Width, size.Height);
        host.LoadScene("Loader");
        host.Step();
        var loader = Scenes.FindObjectOfType<Loader>()!;
        loader.SplashScreenReady();
        Assert.True(loader.JoinThreadsForTests(TimeSpan.FromSeconds(60)), "the loader's threads did not end");
        // Scene 1 is built on a loading thread: give a busy machine frames enough for it.
        Assert.True(host.StepUntil(() => { Thread.Yield(); return Scenes.Active?.BuildIndex == 1; }, 200_000), "scene 1 was never activated");
        Assert.True(host.StepUntil(() => MainMenu.Instance is { ButtonsVisible: true }, 600), "the main buttons never slid in");
        host.Step(5);
        return host;
    }
}
