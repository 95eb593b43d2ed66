/*
 * Checks how LevelManager and LevelLoader move between scenes and which level counts as current.
 * The constructor opens the main menu, which supplies the manager that outlives scene changes. A
 * direct load is only requested by its call and shows after the next Host.Step, while a background
 * load is built on a worker thread and holds until the switch is allowed. Loads that fail return
 * false from the manager and keep the current level.
 */
using Engine;
using Game.Core;

namespace Game.Tests;

public class LevelLoadingTests : IDisposable
{
    private readonly GameWorld world = new();
    private readonly LevelManager manager;

    public LevelLoadingTests() => manager = world.LoadMainMenu();

    public void Dispose() => world.Dispose();

    [Fact]
    public void A_level_loads_by_index_in_the_next_frame_and_the_root_survives()
    {
        var root = SceneObject.Find("StaticInstances")!;
        // Set beforehand so that the assertion below proves the load clears it.
        manager.ReplayEpisode = true;

        Assert.True(manager.LoadLevelByIndex(0, 4));
        world.Host.Step();

        // Indexes count from zero and names from one: (0, 4) is Episode01_Level05 with the ID
        // ep01_lv5.
        Assert.Equal(("Episode01_Level05", 6), (Scenes.Active!.Name, Scenes.Active.BuildIndex));
        Assert.True(root.IsAlive());
        Assert.Same(manager, LevelManager.Instance);
        Assert.Equal("ep01_lv5", manager.CurrentLevel!.ID);
        Assert.Equal(1, manager.LevelPlayedInRow);
        Assert.False(manager.ReplayEpisode);
    }

    [Fact]
    public void The_next_level_counts_the_levels_played_in_a_row_and_the_last_level_has_none()
    {
        // Index 18 is the nineteenth of twenty levels, so exactly one more follows in this
        // episode.
        manager.LoadLevelByIndex(2, 18);
        world.Host.Step();

        Assert.True(manager.LoadNextLevelInEpisode());
        world.Host.Step();
        Assert.Equal("Episode03_Level20", Scenes.Active!.Name);
        Assert.Equal(2, manager.LevelPlayedInRow);

        using var log = Log.Capture();
        Assert.False(manager.LoadNextLevelInEpisode());
        Assert.True(log.Contains("Error loading next level: ", LogLevel.Error));
        // The refused call neither adds to the run of two nor moves the current level.
        Assert.Equal(2, manager.LevelPlayedInRow);
        Assert.Equal("ep03_lv20", manager.CurrentLevel!.ID);

        Assert.True(manager.LoadFirstLevelInNextEpisode());
        world.Host.Step();
        Assert.Equal("Episode04_Level01", Scenes.Active!.Name);
        Assert.False(manager.LoadFirstLevelInNextEpisode());
    }

    [Theory]
    [InlineData(0, 20)]
    [InlineData(4, 0)]
    [InlineData(-1, 0)]
    public void A_failed_load_keeps_the_previous_level_and_is_logged(int episode, int level)
    {
        // Gives the failing loads a current level they could wrongly replace. Episode 0 ends at
        // level index 19 and the last episode has index 3, so 20 and 4 are each one past the end.
        manager.SetCurrentLevel(1, 3);
        using var log = Log.Capture();

        Assert.False(manager.LoadLevelByIndex(episode, level));
        Assert.False(manager.LoadLevelByIndexAsync(episode, level, true, null));
        world.Host.Step();

        Assert.Equal("ep02_lv4", manager.CurrentLevel!.ID);
        Assert.Equal(2, log.Lines.Count(l => l.Level == LogLevel.Error && l.Text.StartsWith("Error loading level by index: ", StringComparison.Ordinal)));
        Assert.Equal("MainMenu", Scenes.Active!.Name);
    }

    [Theory]
    [InlineData(0, 20)]
    [InlineData(4, 0)]
    [InlineData(-1, 0)]
    [InlineData(0, -1)]
    public void Setting_a_level_that_does_not_exist_keeps_the_current_one(int episode, int level)
    {
        manager.SetCurrentLevel(1, 3);

        manager.SetCurrentLevel(episode, level);

        Assert.Equal("ep02_lv4", manager.CurrentLevel!.ID);
    }

    [Fact]
    public void A_level_whose_scene_is_not_in_the_build_list_does_not_load()
    {
        // The level stays in its episode and only its scene goes, so the refusal comes from the
        // build list and not from the index.
        Scenes.SetBuildList(Scenes.BuildList.Where(n => n != "Episode01_Level02").ToArray());
        manager.SetCurrentLevel(0, 0);
        using var log = Log.Capture();

        Assert.False(manager.LoadLevelByIndex(0, 1));

        Assert.True(log.Contains("Episode01_Level02", LogLevel.Error));
        Assert.Equal("ep01_lv1", manager.CurrentLevel!.ID);
    }

    [Fact]
    public void A_background_load_waits_for_the_menu_to_call_the_switch()
    {
        var menu = new SceneObject("Menu");
        var events = menu.AddComponent<EventSystem>();
        var loader = menu.AddComponent<LevelLoader>();
        var level = manager.GetLevelByIndex(1, 2)!;
        Assert.Same(events, EventSystem.Current);
        var loaded = new List<string>();
        Scenes.SceneLoaded += s => loaded.Add(s.Name);

        loader.LoadLevelAsync(level);
        Assert.True(loader.IsLoading);
        Assert.Same(level, manager.CurrentLevel);
        // Input is switched off during the load, which also leaves no current event system.
        Assert.False(events.Enabled);
        Assert.Null(EventSystem.Current);
        Assert.True(StepUntilBuilt(manager.BackgroundLoad!));
        // Five further frames show that a finished build alone does not activate the scene.
        world.Host.Step(5);
        Assert.Equal("MainMenu", Scenes.Active!.Name);
        Assert.Empty(loaded);

        loader.SwitchToLoadedLevel();
        world.Host.Step(2);

        Assert.Equal(["Episode02_Level03"], loaded);
        Assert.Equal("Episode02_Level03", Scenes.Active!.Name);
        Assert.True(SceneObject.Find("StaticInstances").IsAlive());
    }

    [Fact]
    public void A_background_load_allowed_at_once_switches_as_soon_as_it_is_built()
    {
        Assert.True(manager.LoadLevelByIndexAsync(0, 9, switchLevelWhenLoaded: true, switchCondition: null));

        // The worker thread finishes after an unknown number of frames, so the loop steps until
        // the scene changes and gives up after ten seconds.
        Assert.True(SpinWait.SpinUntil(() =>
        {
            world.Host.Step();
            return Scenes.Active!.Name == "Episode01_Level10";
        }, TimeSpan.FromSeconds(10)));
        Assert.Equal(1, manager.LevelPlayedInRow);
    }

    [Fact]
    public void A_load_that_fails_leaves_the_menu_taking_input()
    {
        var menu = new SceneObject("Menu");
        var events = menu.AddComponent<EventSystem>();
        var loader = menu.AddComponent<LevelLoader>();

        // This made-up level cannot be loaded, so the loader must not stay in its loading state or
        // keep the menu's input off.
        loader.LoadLevelAsync(new Level("Nowhere", 0, 25, false, "missing", false));

        Assert.False(loader.IsLoading);
        Assert.True(events.Enabled);
    }

    [Fact]
    public void The_switch_before_any_load_does_nothing()
    {
        var loader = new SceneObject("Menu").AddComponent<LevelLoader>();
        // A switch asked for too early must not be remembered: the load that follows still waits
        // in the menu.
        loader.SwitchToLoadedLevel();
        loader.LoadLevelAsync(manager.GetLevelByIndex(0, 1)!);

        Assert.True(StepUntilBuilt(manager.BackgroundLoad!));
        world.Host.Step(3);

        Assert.Equal("MainMenu", Scenes.Active!.Name);
    }

    /// <summary>The scene is built on a worker thread: wait for that, stepping frames meanwhile.</summary>
    private bool StepUntilBuilt(SceneLoadOperation operation) =>
        SpinWait.SpinUntil(() =>
        {
            world.Host.Step();
            // From 0.9 on the scene counts as built, though not yet active. A timeout gives false
            // and fails the calling assertion instead of hanging the run.
            return operation.Progress >= 0.9f;
        }, TimeSpan.FromSeconds(10));
}
