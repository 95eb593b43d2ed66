/*
 * Checks how one scene replaces another, both directly and through a background load. The
 * constructor writes two scenes, registers them as build indices 0 and 1 and clears the static
 * Recorder journal. A load takes effect when the host steps, so tests request it, step, and then
 * look at the active scene and the surviving objects. For a background load, the build on a worker
 * thread and the later activation in a step are checked separately.
 */
namespace Engine.Tests;

public class SceneLoadingTests : IDisposable
{
    private readonly TestWorld world = new();

    public SceneLoadingTests()
    {
        // Keeper makes Root survive a scene change, while Old has nothing to save it; New in the
        // second scene shares Old's tag.
        world.WriteScene("First", """{ "objects": [ { "name": "Old", "tag": "Level" }, { "name": "Root", "components": [ { "type": "Engine.Tests.Keeper" } ] } ] }""");
        world.WriteScene("Second", """{ "objects": [ { "name": "New", "tag": "Level", "components": [ { "type": "Engine.Tests.Recorder" } ] } ] }""");
        Scenes.SetBuildList(["First", "Second"]);
        Recorder.Journal.Clear();
    }

    public void Dispose() => world.Dispose();

    [Fact]
    public void A_held_background_load_waits_at_point_nine_until_allowed()
    {
        world.Host.LoadScene("First");
        var loaded = new List<int>();
        // Subscribed after First is open, so the list should hold just the index of the second
        // scene.
        Scenes.SceneLoaded += s => loaded.Add(s.BuildIndex);

        var operation = Scenes.LoadAsync(1);
        operation.AllowActivation = false;
        Assert.InRange(operation.Progress, 0f, 0.9f);
        // Waiting for the build first means the steps below test the hold itself, not a build that
        // is still running.
        Assert.True(SpinUntil(() => operation.Progress >= 0.9f), "the build finished off the main thread");
        world.Host.Step(3);
        Assert.Equal(0.9f, operation.Progress);
        Assert.False(operation.IsDone);
        Assert.Equal("First", Scenes.Active!.Name);
        // Nothing in the new scene may awake while activation is held back.
        Assert.Empty(Recorder.Journal);

        operation.AllowActivation = true;
        world.Host.Step();
        Assert.True(operation.IsDone);
        Assert.Equal(1f, operation.Progress);
        Assert.Equal(("Second", 1), (Scenes.Active!.Name, Scenes.Active.BuildIndex));
        Assert.Equal([1], loaded);
        Assert.Equal(["Awake New", "OnEnable New", "Start New"], Recorder.Journal.Take(3));
    }

    [Fact]
    public void A_background_load_started_before_a_frame_is_active_in_the_next_however_slow_the_build()
    {
        world.WriteScene("Slow", """{ "objects": [ { "name": "New", "components": [ { "type": "Engine.Tests.SlowToBuild" } ] } ] }""");
        world.Host.LoadScene("First");

        var operation = Scenes.LoadAsync("Slow");
        // The first step leaves the old scene active; the switch comes in the second.
        world.Host.Step();
        Assert.Equal("First", Scenes.Active!.Name);
        // The host waited for the build after that frame, as it waits for start-up threads: a replay sees the
        // level in the same frame on any machine.
        world.Host.Step();
        Assert.True(operation.IsDone);
        Assert.Equal("Slow", Scenes.Active!.Name);
    }

    [Fact]
    public void A_load_destroys_the_old_scene_but_not_kept_objects()
    {
        world.Host.LoadScene("First");
        var kept = SceneObject.Find("Root")!;
        var old = SceneObject.Find("Old")!;
        Scenes.Load("Second");
        world.Host.Step();
        Assert.True(kept.IsAlive());
        Assert.False(old.IsAlive());
        Assert.Same(kept, SceneObject.Find("Root"));
        // Both scenes use the tag Level, so finding New shows that Old no longer answers to it.
        Assert.Equal("New", SceneObject.FindWithTag("Level")!.Name);
        Assert.Equal(0f, Time.TimeSinceLevelLoad, 3);
    }

    [Fact]
    public void A_failed_background_load_is_logged_and_leaves_the_scene_open()
    {
        world.Host.LoadScene("First");
        using var log = Log.Capture();
        var operation = Scenes.LoadAsync("Missing");
        // The build must have ended, here by failing, before the step can pick up its result.
        Assert.True(SpinUntil(() => operation.Build!.IsCompleted));
        world.Host.Step();
        // A failed operation also counts as done, so callers must look at Error to tell it from a
        // success.
        Assert.True(operation.IsDone);
        Assert.IsType<AssetException>(operation.Error);
        Assert.Equal("First", Scenes.Active!.Name);
        Assert.True(log.Contains("Loading scene 'Missing' failed", LogLevel.Error));
    }

    /// <summary>Waits for the worker thread that builds the scene, not for game time.</summary>
    private static bool SpinUntil(Func<bool> condition) => SpinWait.SpinUntil(condition, TimeSpan.FromSeconds(10));
}
