/*
 * Checks the order in which components receive their lifecycle hooks, and that a hook which throws
 * does not end the frame. Tests build objects in code or load a scene, advance frames with the
 * world's host, and compare the exact lines that Recorder components left in the static
 * Recorder.Journal. Several tests clear that journal midway, so that the next comparison covers
 * one phase alone. The small private behaviours override Update only, each for one case that
 * Recorder cannot show.
 */
namespace Engine.Tests;

public class LifecycleTests : IDisposable
{
    private readonly TestWorld world = new();

    /// <summary>
    /// xUnit builds a new instance for each test, so this runs before each one; lines left by an
    /// earlier test would otherwise break the exact comparisons. The field initializer has already
    /// made the world by then.
    /// </summary>
    public LifecycleTests() => Recorder.Journal.Clear();

    public void Dispose() => world.Dispose();

    private sealed class Spawner : Behaviour
    {
        public SceneObject? Spawned;

        protected override void Update()
        {
            // Spawns once only: another object in the second frame would add its own Awake and
            // Start lines to the journal that the test expects to hold plain frame hooks.
            if (Spawned is null)
            {
                Spawned = new SceneObject("late");
                Spawned.AddComponent<Recorder>();
            }
        }
    }

    private sealed class Thrower : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom in update");
    }

    private sealed class OnlyUpdate : Behaviour
    {
        public int Updates;

        protected override void Update() => Updates++;
    }

    [Fact]
    public void Scene_objects_all_wake_before_any_starts_and_start_before_their_first_update()
    {
        world.WriteScene("s", """
            { "objects": [
              { "name": "a", "components": [ { "type": "Engine.Tests.Recorder" } ],
                "children": [ { "name": "a1", "components": [ { "type": "Engine.Tests.Recorder" } ] } ] },
              { "name": "b", "components": [ { "type": "Engine.Tests.Recorder" } ] }
            ] }
            """);
        world.Host.LoadScene("s");
        // Loading alone wakes the objects, parent before child and in file order, with Awake and
        // OnEnable paired per object. No Start may appear until a frame is stepped.
        Assert.Equal(["Awake a", "OnEnable a", "Awake a1", "OnEnable a1", "Awake b", "OnEnable b"], Recorder.Journal);
        Recorder.Journal.Clear();
        world.Host.Step();
        // Within a frame the grouping is by hook instead: each hook reaches a, a1 and b before the
        // next hook begins.
        Assert.Equal(
            ["Start a", "Start a1", "Start b", "FixedUpdate a", "FixedUpdate a1", "FixedUpdate b", "Update a", "Update a1", "Update b", "LateUpdate a", "LateUpdate a1", "LateUpdate b"],
            Recorder.Journal);
    }

    [Fact]
    public void Component_created_during_update_starts_before_its_first_fixed_update_and_update()
    {
        var spawner = new SceneObject("spawner").AddComponent<Spawner>();
        world.Host.Step();
        // The object appears during Update, so this frame's FixedUpdate is already over and its
        // own Update waits for the next frame; Start still comes before its first LateUpdate.
        Assert.Equal(["Awake late", "OnEnable late", "Start late", "LateUpdate late"], Recorder.Journal);
        Recorder.Journal.Clear();
        world.Host.Step();
        Assert.Equal(["FixedUpdate late", "Update late", "LateUpdate late"], Recorder.Journal);
        Assert.NotNull(spawner.Spawned);
    }

    [Fact]
    public void Disabled_behaviour_wakes_but_starts_only_when_enabled()
    {
        var o = new SceneObject("x");
        // Deactivated before the component is added, which holds back Awake until the object
        // becomes active.
        o.SetActive(false);
        var r = o.AddComponent<Recorder>();
        Assert.Empty(Recorder.Journal);
        r.Enabled = false;
        o.SetActive(true);
        // Activation wakes the component, but Enabled was cleared first, so OnEnable and Start
        // stay out.
        Assert.Equal(["Awake x"], Recorder.Journal);
        world.Host.Step();
        Assert.Equal(["Awake x"], Recorder.Journal);
        r.Enabled = true;
        world.Host.Step();
        Assert.Equal(["Awake x", "OnEnable x", "Start x", "FixedUpdate x", "Update x", "LateUpdate x"], Recorder.Journal);
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_destroy_runs_at_end_of_frame()
    {
        var parent = new SceneObject("p");
        parent.AddComponent<Recorder>();
        var child = new SceneObject("c");
        child.Transform.SetParent(parent.Transform);
        var childRecorder = child.AddComponent<Recorder>();
        world.Host.Step();
        Recorder.Journal.Clear();

        parent.SetActive(false);
        // The parent's recorder is told first, then the child's, although only the parent was
        // switched off.
        Assert.Equal(["OnDisable p", "OnDisable c"], Recorder.Journal);
        Assert.False(child.ActiveInHierarchy);
        // ActiveSelf is the child's own flag and is untouched; ActiveInHierarchy also depends on
        // its ancestors.
        Assert.True(child.ActiveSelf);

        Recorder.Journal.Clear();
        SceneObject.Destroy(parent);
        // Destroy only schedules the removal, so the object counts as alive until the next step
        // has finished.
        Assert.True(parent.IsAlive());
        world.Host.Step();
        // No second OnDisable is expected, because deactivating the parent has already delivered
        // it.
        Assert.Equal(["OnDestroy p", "OnDestroy c"], Recorder.Journal);
        Assert.False(parent.IsAlive());
        Assert.False(childRecorder.IsAlive());
        // IsAlive can be called on a null reference and answers false; the cast gives the null
        // literal a type to call it on.
        Assert.False(((Component?)null).IsAlive());
        Assert.Null(SceneObject.Find("p"));
    }

    [Fact]
    public void A_hook_that_throws_is_logged_with_its_stack_and_the_frame_goes_on()
    {
        using var log = Log.Capture();
        new SceneObject("bad").AddComponent<Thrower>();
        var good = new SceneObject("good").AddComponent<OnlyUpdate>();
        // The throwing behaviour fails in all three frames, yet the other one must still count
        // three updates.
        world.Host.Step(3);
        Assert.Equal(3, good.Updates);
        Assert.True(log.Contains("boom in update", LogLevel.Error));
        // The exception's message does not contain this text, so finding it shows that the stack
        // trace was logged too.
        Assert.True(log.Contains("Thrower.Update", LogLevel.Error), "the logged text carries the stack");
    }

    [Fact]
    public void Only_overridden_hooks_are_registered()
    {
        var o = new SceneObject("x");
        o.AddComponent<OnlyUpdate>();
        // The flags come from the type alone: OnlyUpdate yields a single flag, while Recorder
        // overrides all the hooks listed below.
        Assert.Equal(Hooks.Update, HookTable.Of(typeof(OnlyUpdate)));
        Assert.Equal(Hooks.Awake | Hooks.OnEnable | Hooks.Start | Hooks.Update | Hooks.FixedUpdate | Hooks.LateUpdate | Hooks.OnDisable | Hooks.OnDestroy,
            HookTable.Of(typeof(Recorder)));
    }
}
