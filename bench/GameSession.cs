using System.Numerics;
using Engine;
using Game.Core;
using Game.Play;
using Game.UI;
using LevelBuilder;

namespace Bench;

/// <summary>
/// The shipped game started headless as a player starts it: scene 0, the splash ended at once, the main menu up
/// with its buttons slid in, over a fresh data folder, at 60 frames per simulated second on a 1280x720 screen.
/// Input goes in as clicks at objects' centres on the screen. One per benchmark process (the game keeps static
/// state a process makes once); main thread.
/// </summary>
internal sealed class GameSession : IDisposable
{
    public const float FrameSeconds = 1f / 60f;

    private readonly string dataDir = Directory.CreateTempSubdirectory("tumblewise-bench-").FullName;
    private readonly List<string> errors = new();
    private readonly Action<LogLevel, string> onLog;

    public GameSession()
    {
        onLog = (level, message) =>
        {
            if (level == LogLevel.Error)
                lock (errors)
                    errors.Add(message);
        };
        Log.Message += onLog;
        Host = new HeadlessHost(dataDir: dataDir) { FrameSeconds = FrameSeconds };
        Screen.SetHeadlessSize(1280, 720);
        Screen.SetHeadlessDpi(96f);
        Host.LoadScene("Loader");
        while (Scenes.Active?.BuildIndex != 1)
        {
            Host.Step();
            Scenes.FindObjectOfType<Loader>()?.SplashScreenReady();
            Thread.Yield();
        }
        if (!Host.StepUntil(() => MainMenu.Instance is { ButtonsVisible: true }, 600))
            throw new InvalidOperationException("the main menu's buttons never slid in");
    }

    public HeadlessHost Host { get; }

    public string DataDir => dataDir;

    /// <summary>Error lines logged since the session started (any thread).</summary>
    public IReadOnlyList<string> Errors
    {
        get
        {
            lock (errors)
                return errors.ToList();
        }
    }

    public static MainMenu Menu => MainMenu.Instance ?? throw new InvalidOperationException("no main menu");

    public static LevelManager Manager => LevelManager.Instance ?? throw new InvalidOperationException("no level manager");

    /// <summary>Opens a level as the designer's start does (its table row current) and steps until its scene is active.</summary>
    public PlayerController OpenLevel(int episode, int level)
    {
        var scene = Manager.GetLevelByIndex(episode, level)?.SceneName ?? throw new ArgumentException($"no level {episode + 1}-{level + 1}");
        var loaded = false;
        void OnLoaded(Scene s) => loaded |= s.Name == scene;
        Scenes.SceneLoaded += OnLoaded;
        try
        {
            if (!Manager.LoadLevelByIndex(episode, level))
                throw new InvalidOperationException($"level {episode + 1}-{level + 1} could not be opened");
            if (!Host.StepUntil(() => loaded, 600))
                throw new InvalidOperationException($"{scene} was not loaded 600 frames after it was opened");
        }
        finally
        {
            Scenes.SceneLoaded -= OnLoaded;
        }
        return Ball();
    }

    /// <summary>The ball of the open level.</summary>
    public static PlayerController Ball() =>
        SceneObject.Find("Level/PlayerSphere")?.GetComponent<PlayerController>() ?? throw new InvalidOperationException($"{Scenes.Active?.Name} has no Level/PlayerSphere");

    /// <summary>The object at a scene path, active or not (the engine's finder sees active objects only).</summary>
    public static SceneObject Get(string path)
    {
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        var root = SceneObject.Find(rootName) ?? Scenes.Active?.RootObjects.FirstOrDefault(o => o.Name == rootName && !o.IsDestroyed);
        var found = slash < 0 ? root?.Transform : root?.Transform.Find(path[(slash + 1)..]);
        return found?.SceneObject ?? throw new InvalidOperationException($"no object at '{path}'");
    }

    public static Vector2 CentreOf(string path) =>
        (Get(path).Transform as RectTransform ?? throw new InvalidOperationException($"no UI object at '{path}'")).ScreenBounds().Center;

    /// <summary>Presses and releases the mouse at the object's centre; the frames that deliver it are the caller's.</summary>
    public void Click(string path) => Host.Input.Click(CentreOf(path));

    /// <summary>A click, then frames enough for the page's slides to end.</summary>
    public void ClickAndSettle(string path)
    {
        Click(path);
        Host.StepSeconds(1.5f);
    }

    /// <summary>Every level that has a solution, with its episode and level index from its scene name.</summary>
    public static IEnumerable<(LevelSource Level, LevelSolution Solution, int Episode, int Index)> SolvedLevels()
    {
        var content = Path.Combine(AppContext.BaseDirectory, "content");
        foreach (var source in LevelFiles.Sources(content).Where(s => File.Exists(LevelFiles.SolutionPath(s))))
        {
            var level = LevelSource.Load(source);
            var name = Path.GetFileNameWithoutExtension(source);
            // epEE_lvLL: numbers from 1.
            yield return (level, LevelSolution.Load(LevelFiles.SolutionPath(source)), int.Parse(name[2..4]) - 1, int.Parse(name[7..9]) - 1);
        }
    }

    public void Dispose()
    {
        Log.Message -= onLog;
        Host.Dispose();
        try
        {
            Directory.Delete(dataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
