/*
 * Plays the whole start-up over a private copy of the shipped content, from the loader scene to
 * the main menu. StartGame stands for one run of the program: it replaces the host, resets the
 * static game state and steps frames until scene 1 is active, while the data folder stays, so a
 * second run finds what the first one saved. Log lines are gathered under a lock and searched by
 * prefix to check the order of steps. The splash test drives the host itself, because StartGame
 * ends the splash at once.
 */
using Engine;
using Game.Core;

namespace Game.Tests;

/// <summary>Start-up from scene 0 to scene 1 over the real content (copied, so that a case can break a file).</summary>
public sealed class StartupTests : IDisposable
{
    private readonly string content = ShippedContent.Copy();
    /// <summary>
    /// Only a unique name is made here, not the folder, which is why Dispose checks that it exists.
    /// </summary>
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "tumblewise-save-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Filled by the log handler, which loader threads can reach too, so access goes through a lock
    /// on this list.
    /// </summary>
    private readonly List<string> lines = new();
    private HeadlessHost? host;

    public StartupTests()
    {
        // Log.Message is static: Dispose has to remove this handler, or the instance would stay
        // alive and go on collecting other tests' lines.
        Log.Message += Record;
    }

    public void Dispose()
    {
        Log.Message -= Record;
        // The host ends before the folders are deleted, so nothing in it still works on them.
        host?.Dispose();
        SavegameWorld.ResetGame();
        Directory.Delete(content, recursive: true);
        if (Directory.Exists(dataDir))
            Directory.Delete(dataDir, recursive: true);
    }

    private void Record(LogLevel level, string text)
    {
        lock (lines)
            lines.Add(text);
    }

    /// <summary>One process: scene 0 opens, the splash ends at once, and frames run until scene 1 is active.</summary>
    private void StartGame(Action<Scene>? onSceneLoaded = null)
    {
        // Ending the old host and resetting the static state imitates a new process. Without that,
        // a restored score could simply be left over in memory.
        host?.Dispose();
        SavegameWorld.ResetGame();
        lock (lines)
            lines.Clear();
        host = new HeadlessHost(content, dataDir);
        // Attached before the first scene is loaded, and removed in the finally block even when an
        // assertion fails, because this event is static as well.
        if (onSceneLoaded is not null)
            Scenes.SceneLoaded += onSceneLoaded;
        try
        {
            host.LoadScene("Loader");
            // A frame has to run first so that the loader can start its tasks; then the threads
            // are joined, which keeps slow file work from using up the frame limit below.
            host.Step();
            var loader = Scenes.FindObjectOfType<Loader>()!;
            loader.SplashScreenReady();
            Assert.True(loader.JoinThreadsForTests(TimeSpan.FromSeconds(60)));
            Assert.True(host.StepUntil(() => Scenes.Active?.BuildIndex == 1, 200_000), "scene 1 was never activated");
        }
        finally
        {
            if (onSceneLoaded is not null)
                Scenes.SceneLoaded -= onSceneLoaded;
        }
    }

    private int Index(string start)
    {
        lock (lines)
            return lines.FindIndex(l => l.StartsWith(start, StringComparison.Ordinal));
    }

    [Fact]
    public void From_scene_0_to_scene_1_the_lines_come_in_order_and_the_savegame_is_applied_before_the_menus_first_frame()
    {
        StartGame();
        Assert.NotNull(ConfigurationManager.LoadedConfiguration);
        var manager = LevelManager.Instance!;
        // The first run leaves a completed level with score 4242 on disk for the second run to
        // find.
        manager.SetCurrentLevel(0, 0);
        manager.SetProgressForCurrentLevel(4242, 3, true);
        DataPersistence.Save();

        // Null and -1 mean that the handler never ran. It overwrites both on each call, so the
        // values checked belong to the last scene loaded, scene 1, at the moment of activation.
        int? scoreAtActivation = null;
        var frameAtActivation = -1;
        StartGame(scene =>
        {
            scoreAtActivation = LevelManager.Instance?.GetLevelByIndex(0, 0)?.Score;
            frameAtActivation = Time.FrameCount;
        });

        Assert.Equal("MainMenu", Scenes.Active!.Name);
        Assert.Equal(4242, scoreAtActivation);
        Assert.Equal(BaseWorld.State.Completed, LevelManager.Instance!.GetLevelByIndex(0, 0)!.CurrentState);
        Assert.True(frameAtActivation > 0);
        string[] order =
        [
            "[Loader] Loading Task #1: LoadLocales", "[Loader] Loading Task #2: LoadConfiguration", "[Loader] Loading Task #3: LoadSerialization",
            "[Loader] Loading Task #4: LoadSavegame", "[Loader] Loading Task #5: LoadMainMenu", "ALL LOADING: ",
            "[Loader] All tasks finished loading.", "ALL FINISHED: ", "[Loader] Start executing tasks", "ALL EXECUTED: ",
        ];
        var positions = order.Select(Index).ToList();
        Assert.DoesNotContain(-1, positions);
        Assert.Equal(positions.Order(), positions);
        Assert.True(Index("[Loader] LoadSavegame: PreloadSavegame finished (") < Index("[Loader] All tasks finished loading."));
        Assert.Equal(-1, Index("[Loader] Error"));
        Assert.Equal(StartupWorld.Languages, Localization.Locales);
        Assert.NotNull(ConfigurationManager.LoadedConfiguration);
    }

    [Fact]
    public void The_splash_rolls_its_ball_for_two_seconds_and_its_end_event_lets_scene_1_in()
    {
        host = new HeadlessHost(content, dataDir);
        SavegameWorld.ResetGame();
        host.LoadScene("Loader");
        var loader = Scenes.FindObjectOfType<Loader>()!;
        var ball = (RectTransform)SceneObject.Find("Loader/Splash/Ball")!.Transform;
        var title = SceneObject.Find("Loader/Splash/Title")!.GetComponent<Label>()!;
        Assert.Equal("Tumblewise", title.Text);

        host.Step();
        Assert.True(loader.JoinThreadsForTests(TimeSpan.FromSeconds(60)));
        // One frame has already passed, so stepping one second less a frame lands at 1 s, halfway
        // through the splash: the ball is near the centre and the title fully visible.
        host.StepSeconds(1f - host.FrameSeconds);
        Assert.InRange(ball.AnchoredPosition.X, -40f, 40f);
        Assert.InRange(title.Color.A, 0.99f, 1f);
        Assert.False(loader.Splashscreen);
        // The loading threads were joined above, so at this point the splash is what keeps scene 0
        // active.
        Assert.Equal(0, Scenes.Active!.BuildIndex);

        Assert.True(host.StepUntil(() => loader.Splashscreen, 120));
        // The end event is due at 2 s; the range allows for whole frames and rounding.
        Assert.InRange(Time.TimeSinceStart, 1.95f, 2.1f);
        // The held main menu is built on a worker of its own, which may still be busy on a loaded machine.
        Assert.True(host.StepUntil(() => Scenes.Active?.BuildIndex == 1, 200_000));
        Assert.Equal("MainMenu", Scenes.Active!.Name);
    }

    [Theory]
    [InlineData("Locales/fr-FR.pack")]
    [InlineData("Config/LevelConfigurationPacked.json")]
    public void A_broken_shipped_file_still_ends_in_scene_1(string file)
    {
        var path = Path.Combine(content, file);
        // The pack loses its last three bytes and is otherwise intact. The configuration stays
        // valid JSON of the right type, so the failure occurs while its packed bytes are read, not
        // while the file is parsed.
        if (file.EndsWith(".pack"))
            File.WriteAllBytes(path, File.ReadAllBytes(path)[..^3]);
        else
            File.WriteAllText(path, """{ "type": "ConfigurationHolder", "ByteData": [ 200, 0, 0, 0, 1, 2, 3 ] }""");

        StartGame();

        Assert.Equal("MainMenu", Scenes.Active!.Name);
        // The level manager has to exist even when no configuration could be published.
        Assert.NotNull(LevelManager.Instance);
        if (file.EndsWith(".pack"))
        {
            // A broken pack costs only its own language, while a broken table leaves the
            // configuration null; in both cases the log names the step that failed.
            Assert.DoesNotContain("fr-FR", Localization.Locales);
            Assert.True(Index("[Loader] LoadLocales: Loading Locale fr-FR failed (") >= 0);
        }
        else
        {
            Assert.Null(ConfigurationManager.LoadedConfiguration);
            Assert.True(Index("[Loader] LoadConfiguration: the packed tables could not be read") >= 0);
        }
    }
}
