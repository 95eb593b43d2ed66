/*
 * Checks what is set up when the main menu loads: the persistent managers, the frame rate, the
 * developer menu, the stored sound switches, the product settings, and the agreement between build
 * list and level definitions. xUnit makes a new instance for each test case, so each starts with
 * its own GameWorld and disposes it afterwards. The tests act through static engine and game
 * state, so values must be set before the load or Init that reads them.
 */
using Engine;
using Game.Core;

namespace Game.Tests;

public class AppRootTests : IDisposable
{
    private readonly GameWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void Scene_one_initialises_the_managers_once_and_a_reopened_copy_removes_itself()
    {
        var manager = world.LoadMainMenu();
        var root = SceneObject.Find("StaticInstances")!;
        var configuration = root.GetComponent<ConfigurationManager>()!;
        var episodes = manager.Episodes;
        Assert.NotNull(configuration.CurrentConfiguration);
        // Setting 30 first proves that the step writes 60, instead of finding it already there.
        Time.TargetFrameRate = 30;
        world.Host.Step();
        Assert.Equal(60, Time.TargetFrameRate);

        // The second load brings another StaticInstances object, and the step gives it the chance
        // to remove itself.
        Scenes.Load("MainMenu");
        world.Host.Step();

        Assert.True(root.IsAlive());
        Assert.Same(manager, LevelManager.Instance);
        Assert.Same(episodes, manager.Episodes);
        Assert.Same(configuration, Scenes.FindObjectOfType<ConfigurationManager>());
        Assert.Single(Scenes.FindObjectsOfType<StaticInstances>(includeInactive: true));
        // The surviving root is alive, so this can hold only if it is not among the active scene's
        // roots.
        Assert.All(Scenes.Active!.RootObjects.Where(o => o.Name == "StaticInstances"), o => Assert.True(o.IsDestroyed));
    }

    [Fact]
    public void A_release_build_creates_no_developer_menu()
    {
        AppInfo.IsDeveloperBuild = false;
        world.LoadMainMenu();
        Assert.Null(StaticInstances.DevelopmentMenuInstance);
    }

    [Theory]
    [InlineData(true, false, false, true)]
    [InlineData(true, true, false, false)]
    [InlineData(false, false, true, true)]
    public void The_stored_sound_switches_apply_once(bool musicMuted, bool soundMuted, bool musicOn, bool soundOn)
    {
        (world.Record.MusicMuted, world.Record.SoundMuted) = (musicMuted, soundMuted);
        Globals.Init();
        // Muted flags invert into "on" flags. The rows expect different results in one process, so
        // the apply-once state has to start afresh for each.
        Assert.Equal((musicOn, soundOn), (Globals.IsMusicOn, Globals.IsSoundOn));

        (world.Record.MusicMuted, world.Record.SoundMuted) = (!musicMuted, !soundMuted);
        Globals.Init();
        Assert.Equal((musicOn, soundOn), (Globals.IsMusicOn, Globals.IsSoundOn));
    }

    [Fact]
    public void The_game_settings_give_the_engine_its_name_and_log_and_the_savegame_its_types()
    {
        Assert.Equal(("Tumblewise", "tumblewise.log"), (AppInfo.ProductName, AppPaths.LogFileName));
        Assert.Same(typeof(NewSavegame), Framework.Data.Serialization.SerializationUtils.GetType("NewSavegame"));
        Assert.Contains("Tumblewise", HostOptions.Usage);
    }

    [Fact]
    public void Every_scene_of_the_build_list_loads()
    {
        // 67 is 2 opening scenes, 63 levels and 2 language checks, which is why Skip(65) leaves
        // two names.
        Assert.Equal(67, Scenes.BuildList.Count);
        Assert.Equal(["Loader", "MainMenu"], Scenes.BuildList.Take(2));
        Assert.Equal(["LanguageCheck", "LanguageCheck2"], Scenes.BuildList.Skip(65));
        using var log = Log.Capture();
        foreach (var name in Scenes.BuildList)
            Assert.Equal(name, world.Host.LoadScene(name).Name);
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void The_level_definitions_name_the_build_lists_level_scenes_in_order()
    {
        var manager = world.LoadMainMenu();
        var scenes = manager.Episodes.SelectMany(e => e.LevelInEpisode).Select(l => l.SceneName);
        Assert.Equal(Scenes.BuildList.Skip(2).Take(63), scenes);
        var ids = manager.Episodes.SelectMany(e => e.LevelInEpisode.Select(l => (e.Index, l.IndexInEpisode, l.ID)));
        // Both indices count from zero and the ID from one: indices 0 and 4 give "ep01_lv5".
        Assert.All(ids, x => Assert.Equal($"ep{x.Index + 1:00}_lv{x.IndexInEpisode + 1}", x.ID));
    }
}
