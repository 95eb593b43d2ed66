/*
 * Runs the start-up loader over small, deliberately altered content and judges it by its log
 * lines, the state of its tasks, and what MenuProbe recorded when scene 1 woke. A case writes its
 * files first, then calls Start, reports the splash as ended, and runs frames until the menu is
 * active. Scene 1 may open only when the tasks have finished and the splash is over, so leaving
 * out the splash call holds the loader in scene 0. Failing tasks are expected to be logged without
 * stopping the start-up.
 */
using Engine;
using Game.Core;

namespace Game.Tests;

public sealed class LoaderTests : IDisposable
{
    private readonly StartupWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Gives the position of the first logged line with this prefix, or -1 if there is none. Order
    /// checks compare these positions, so a prefix must be long enough to pick out one step:
    /// "PreloadSavegame finished (" does not match the PreloadSavegameData line.
    /// </summary>
    private int Index(string start) => world.Lines.ToList().FindIndex(l => l.Text.StartsWith(start, StringComparison.Ordinal));

    [Fact]
    public void Start_up_logs_its_steps_in_order_and_ends_in_scene_1_with_the_languages_registered()
    {
        world.WriteLoader(StartupWorld.Languages);
        var loader = world.Start();
        loader.SplashScreenReady();
        Assert.True(world.RunUntil(() => StartupWorld.InMenu, loader));

        string[] order =
        [
            "[Loader] Loading Task #1: LoadLocales", "[Loader] Loading Task #2: LoadConfiguration",
            "[Loader] Loading Task #3: LoadSerialization", "[Loader] Loading Task #4: LoadSavegame",
            "[Loader] LoadSavegame: PreloadSavegameData started", "[Loader] LoadSavegame: PreloadSavegameData finished (",
            "[Loader] Loading Task #5: LoadMainMenu", "ALL LOADING: ",
            "[Loader] All tasks finished loading.", "ALL FINISHED: ", "[Loader] Start executing tasks", "ALL EXECUTED: ",
        ];
        var positions = order.Select(Index).ToList();
        // A missing line yields -1, which could still sort correctly at the front, so absence is
        // ruled out before the order is compared.
        Assert.DoesNotContain(-1, positions);
        Assert.Equal(positions.Order(), positions);
        // These lines come from the savegame's own thread and can fall anywhere among the main
        // steps. They are compared only with one another and with the line that closes the loading
        // phase.
        string[] thread =
        [
            "[Loader] LoadSavegame: Waiting for SerializationUtils started", "[Loader] LoadSavegame: Waiting for SerializationUtils finished (",
            "[Loader] LoadSavegame: PreloadSavegame started", "[Loader] LoadSavegame: PreloadSavegame finished (",
        ];
        var threadPositions = thread.Select(Index).ToList();
        Assert.Equal(threadPositions.Order(), threadPositions);
        Assert.True(threadPositions[^1] < Index("[Loader] All tasks finished loading."));
        // Languages may load side by side, so nothing is asked about their order among themselves,
        // only that a pack starts before it finishes and finishes before loading is declared
        // complete.
        foreach (var language in StartupWorld.Languages)
        {
            Assert.True(Index($"[Loader] LoadLocales: Loading Locale {language} started") < Index($"[Loader] LoadLocales: Loading Locale {language} finished ("));
            Assert.True(Index($"[Loader] LoadLocales: Loading Locale {language} finished (") < Index("[Loader] All tasks finished loading."));
        }
        Assert.Matches(@"^ALL EXECUTED: .+\(\d{1,2}s \d{1,3}ms\)$", world.Lines.First(l => l.Text.StartsWith("ALL EXECUTED: ")).Text);
        Assert.DoesNotContain(world.Lines, l => l.Text.Contains("Error while"));

        Assert.Equal(StartupWorld.Languages, Localization.Locales);
        // The probe's values were taken in scene 1's Awake, which proves that language and
        // savegame were ready before the menu's first code ran, not merely by the end of the test.
        Assert.Equal("en-US", MenuProbe.LocaleAtAwake);
        Assert.True(MenuProbe.SavegameDecodedAtAwake);
        Assert.False(loader.IsAlive());
        // Tuple elements are evaluated left to right, so German is loaded before the string is
        // looked up; Item2 is that string.
        Assert.Equal("Menü", (Localization.LoadLanguage("de-DE", false), Localization.GetString("levelEndMenu.menu")).Item2);
    }

    [Fact]
    public void A_splash_that_never_ends_holds_scene_0_with_scene_1_loaded_and_held()
    {
        world.WriteLoader(["en-US"]);
        var loader = world.Start();
        Assert.True(world.RunUntil(() => loader.State == Loader.LoaderState.WaitingForSplash, loader));
        // Many further frames show that the wait has no timeout of its own.
        world.Host.Step(600);

        Assert.Equal(0, Scenes.Active!.BuildIndex);
        var menu = Assert.IsType<Loader.LoadMainMenu>(loader.Tasks[4]);
        // Progress stays at 0.9 with IsDone false while activation is held: the scene is loaded,
        // but none of its objects has woken, so the probe still has its reset value of -1.
        Assert.Equal(0.9f, menu.Operation!.Progress);
        Assert.False(menu.Operation.IsDone);
        Assert.Equal(-1, MenuProbe.AwakeFrame);
        Assert.Equal(-1, Index("[Loader] Start executing tasks"));

        loader.SplashScreenReady();
        world.Host.Step(2);
        Assert.True(StartupWorld.InMenu);
    }

    [Fact]
    public void A_splash_that_ends_early_executes_in_the_frame_that_sees_the_last_task_finish()
    {
        world.WriteLoader(["en-US", "ru-RU"]);
        var loader = world.Start();
        loader.SplashScreenReady();
        Assert.True(world.RunUntil(() => StartupWorld.InMenu, loader));

        // The loader must not lose a frame between noticing the last finished task and executing.
        // The scene change then takes effect in the frame after the execution, where the probe
        // wakes.
        Assert.Equal(world.FrameOf("ALL FINISHED: "), world.FrameOf("[Loader] Start executing tasks"));
        Assert.Equal(world.FrameOf("ALL EXECUTED: ") + 1, MenuProbe.AwakeFrame);
    }

    [Fact]
    public void With_every_pack_disabled_the_locale_step_is_done_at_once_and_no_language_is_listed()
    {
        world.Write("Locales/Off.json", """{ "Name": "en-US", "Enabled": false, "DataFile": "Locales/en-US.pack" }""");
        world.WriteLoader(["Off"]);
        var loader = world.Start();
        var locales = Assert.IsType<Loader.LoadLocales>(loader.Tasks[0]);
        // The disabled pack is dropped before any loading is set up, and an empty list has to
        // count as finished, or the loader would wait forever.
        Assert.Empty(locales.Loader);
        Assert.True(locales.IsFinished());
        loader.SplashScreenReady();
        Assert.True(world.RunUntil(() => StartupWorld.InMenu, loader));
        Assert.Empty(Localization.Locales);
        Assert.False(Localization.Initialized);
        Assert.Equal(-1, Index("[Loader] LoadLocales: Loading Locale"));
    }

    [Fact]
    public void A_failing_locale_pack_is_logged_left_out_of_the_languages_and_start_up_goes_on()
    {
        // Two different failures in one run: a pack cut to its first 100 bytes, which is found but
        // cannot be read, and a description whose data file does not exist.
        var broken = File.ReadAllBytes(Path.Combine(world.Content, "Locales/de-DE.pack"))[..100];
        world.Write("Locales/de-DE.pack", broken);
        world.Write("Locales/Gone.json", """{ "Name": "it-IT", "DataFile": "Locales/nothing-here.pack" }""");
        world.WriteLoader(["en-US", "de-DE", "Gone", "fr-FR"]);
        var loader = world.Start();
        loader.SplashScreenReady();
        Assert.True(world.RunUntil(() => StartupWorld.InMenu, loader));

        Assert.Matches(@"^\[Loader\] LoadLocales: Loading Locale de-DE failed \(\d+s \d+ms\) System.IO.InvalidDataException: ", world.Lines.First(l => l.Text.Contains("Locale de-DE failed")).Text);
        // The log uses the Name from the description, it-IT, not the file name Gone.
        Assert.Contains(world.Lines, l => l.Text.StartsWith("[Loader] LoadLocales: Loading Locale it-IT failed ("));
        // The languages that did load keep their configured order, with no gaps for the failed
        // ones.
        Assert.Equal(["en-US", "fr-FR"], Localization.Locales);
        Assert.Equal("en-US", MenuProbe.LocaleAtAwake);
    }

    [Fact]
    public void A_corrupt_or_missing_packed_table_publishes_no_configuration_and_start_up_goes_on()
    {
        // One table with unreadable content and one with none. The result must be no configuration
        // at all, not a partly filled one, and the menu must still open.
        world.Write("Config/Levels.json", """{ "ByteData": [ 9, 0, 0, 0, 65, 66 ] }""");
        world.Write("Config/Globals.json", """{ "ByteData": [] }""");
        world.WriteLoader(["en-US"], """[ { "asset": "Config/Levels" }, { "asset": "Config/Globals" } ]""");
        var loader = world.Start();
        loader.SplashScreenReady();
        Assert.True(world.RunUntil(() => StartupWorld.InMenu, loader));

        Assert.Null(ConfigurationManager.LoadedConfiguration);
        Assert.Contains(world.Lines, l => l.Text.StartsWith("[Loader] LoadConfiguration: the packed tables could not be read: "));
    }

    [Fact]
    public void A_task_whose_start_throws_counts_as_finished_and_scene_1_is_still_activated()
    {
        // A null list makes the first task throw as it starts. Its execution throws as well, so
        // both phases must catch and log the error and go on to the next task.
        world.Write("scenes/Loader.json", """{ "objects": [ { "name": "Loader", "components": [ { "type": "Loader", "Locales": null } ] } ] }""");
        var loader = world.Start();
        loader.SplashScreenReady();
        Assert.True(world.RunUntil(() => StartupWorld.InMenu, loader));

        Assert.StartsWith("[Loader] Error while loading Task #1: System.NullReferenceException", world.Lines.First(l => l.Text.Contains("Error while loading")).Text);
        Assert.Contains(world.Lines, l => l.Text.StartsWith("[Loader] Error while executing Task #1: "));
        Assert.True(Index("[Loader] Loading Task #2: LoadConfiguration") > 0);
        Assert.True(Index("ALL EXECUTED: ") > 0);
    }

    [Fact]
    public void The_savegame_thread_waits_a_bounded_time_for_the_registry_then_builds_it_itself()
    {
        var built = 0;
        // The hooks are replaced before Start because the savegame thread uses them once it runs.
        // A registry that is never ready forces the 30 ms wait to expire.
        Loader.LoadSavegame.RegistryReady = () => false;
        Loader.LoadSavegame.RegistryWait = TimeSpan.FromMilliseconds(30);
        // Called from the savegame thread while the test reads the counter on its own, hence the
        // interlocked increment. The count must end at exactly 1.
        Loader.LoadSavegame.BuildRegistry = () => Interlocked.Increment(ref built);
        world.WriteLoader(["en-US"]);
        var loader = world.Start();
        loader.SplashScreenReady();
        Assert.True(world.RunUntil(() => StartupWorld.InMenu, loader));

        Assert.Equal(1, built);
        Assert.Contains(world.Lines, l => l.Text.StartsWith("[Loader] LoadSavegame: SerializationUtils not ready after "));
        Assert.True(Index("[Loader] LoadSavegame: PreloadSavegame finished (") > 0);
        Assert.True(MenuProbe.SavegameDecodedAtAwake);
    }

    [Fact]
    public void A_main_menu_that_fails_to_load_in_the_background_is_loaded_directly()
    {
        world.Write("scenes/BuildList.json", """["Loader", "Menu"]""");
        world.WriteLoader(["en-US"]);
        var good = File.ReadAllText(Path.Combine(world.Content, "scenes/Menu.json"));
        // An unknown component type makes the background load fail. The good text was read
        // beforehand so that it can be put back.
        world.Write("scenes/Menu.json", """{ "objects": [ { "name": "Menu", "components": [ { "type": "NoSuchType" } ] } ] }""");
        var loader = world.Start();
        loader.SplashScreenReady();
        // The valid file may return only after the background load has met the broken one. Either
        // state shows that loading is over; Ended is accepted because the splash has already been
        // reported and the loader may pass straight through the wait.
        Assert.True(world.RunUntil(() => loader.State == Loader.LoaderState.WaitingForSplash || loader.State == Loader.LoaderState.Ended, loader));
        world.Write("scenes/Menu.json", good);
        Assert.True(world.RunUntil(() => StartupWorld.InMenu));
        Assert.Contains(world.Lines, l => l.Text.StartsWith("[Loader] LoadMainMenu: the background load of the main menu failed"));
    }

    /// <summary>
    /// Components, not totals: 61.25 s is one minute, 1 s and 250 ms, and the minute is left out.
    /// Milliseconds are not padded, so 0.007 s gives 7ms.
    /// </summary>
    [Theory]
    [InlineData(61.25, "1s 250ms")]
    [InlineData(0.007, "0s 7ms")]
    [InlineData(59.999, "59s 999ms")]
    public void Elapsed_times_are_written_as_the_seconds_and_milliseconds_components(double seconds, string text) =>
        Assert.Equal(text, Loader.Elapsed(TimeSpan.FromSeconds(seconds)));
}
