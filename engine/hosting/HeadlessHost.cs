namespace Engine;

/// <summary>
/// Runs the game without a window, graphics context or audio device, on a clock that advances by a fixed
/// step per frame; between frames it waits for the game's background work (start-up threads, scene builds), so a
/// case reaches the same state in the same frame on any machine. Tests and benchmarks create one per case;
/// disposing it drops all engine state.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private float clock;

    /// <param name="contentRoot">The content folder; the shipped one beside the binaries by default.</param>
    /// <param name="dataDir">The user-data folder; a fresh temporary one by default, so tests never touch the real one.</param>
    public HeadlessHost(string? contentRoot = null, string? dataDir = null, bool loadBuildList = true)
    {
        Runtime.Reset(() => clock);
        Screen.Reset();
        Layers.ResetNames();
        Log.EchoToConsole = Environment.GetEnvironmentVariable("TUMBLEWISE_LOG") == "1";
        if (contentRoot is not null)
            AppPaths.OverrideContentRoot(contentRoot);
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "tumblewise-test-" + Guid.NewGuid().ToString("N"));
        AppPaths.Override(DataDir);
        Prefs.ResetForTests(DataDir);
        if (loadBuildList && Resources.FullPath("scenes/BuildList.json") is not null)
        {
            GameStartup.LoadBuildList();
            GameStartup.LoadLayerNames();
        }
        Created?.Invoke();
    }

    /// <summary>
    /// Raised at the end of every new host: a host is a fresh start, so the layers above the engine set back the
    /// switches a new process would start with (an earlier test's main menu may have turned game logging off).
    /// </summary>
    public static event Action? Created;

    public string DataDir { get; }

    /// <summary>Touches, mouse and keys for the coming frames.</summary>
    public InputInjector Input { get; } = new();

    /// <summary>Seconds of the host's clock per frame.</summary>
    public float FrameSeconds { get; set; } = 1f / 60f;

    /// <summary>Raised at the start of each frame, before the engine's own work: tests inject input here.</summary>
    public event Action<int>? BeforeFrame;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            clock += FrameSeconds;
            BeforeFrame?.Invoke(Time.FrameCount + 1);
            Runtime.Step(FrameSeconds);
            BackgroundWork.WaitBetweenFrames();
        }
    }

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> of host time have passed.</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameSeconds - 1e-4f));

    /// <summary>Steps until the condition holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
                return true;
            Step();
        }
        return condition();
    }

    public Scene LoadScene(string name) => Scenes.LoadNow(name);

    public void Pause(bool paused)
    {
        GameStartup.Pause(paused);
    }

    public void Quit()
    {
        GameStartup.Quit();
    }

    public void Dispose()
    {
        Runtime.Reset();
        Assets.ClearCache();
        AppPaths.ResetForTests();
        try
        {
            if (Directory.Exists(DataDir) && DataDir.Contains("tumblewise-test-", StringComparison.Ordinal))
                Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
            // A temp folder left behind costs nothing; failing the test for it would.
        }
    }
}
