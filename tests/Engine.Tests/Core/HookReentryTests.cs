/*
 * Checks that the runtime keeps its walks over objects intact when a hook changes the hierarchy in
 * the middle of one. Small private behaviours detach, destroy or spawn objects from Awake,
 * OnDisable or OnDestroy, and Recorder components on other objects log the hooks they receive. The
 * tests then compare Recorder.Journal with the hooks that should have run. The journal is static
 * and shared between tests, so the constructor clears it, and some tests clear it again after
 * their setup.
 */
namespace Engine.Tests;

/// <summary>Hooks that move, switch or destroy objects while the runtime is walking them.</summary>
public class HookReentryTests : IDisposable
{
    private readonly TestWorld world = new();

    public HookReentryTests() => Recorder.Journal.Clear();

    public void Dispose() => world.Dispose();

    private sealed class DetachOnAwake : Behaviour
    {
        protected override void Awake() => Transform.SetParent(null);
    }

    private sealed class DetachOnDisable : Behaviour
    {
        protected override void OnDisable()
        {
            // Only a child has a parent to leave; at the root the hook does nothing.
            if (Transform.Parent is not null)
                Transform.SetParent(null);
        }
    }

    private sealed class DestroyOnDestroy : Behaviour
    {
        public SceneObject? Other;

        protected override void OnDestroy() => SceneObject.Destroy(Other);
    }

    private sealed class SpawnOnDestroy : Behaviour
    {
        public SceneObject? Spawned;

        protected override void OnDestroy()
        {
            // Runs while the old scene is being torn down, so the new object appears after that
            // work has begun.
            Spawned = new SceneObject("ghost");
            Spawned.AddComponent<Recorder>();
        }
    }

    [Fact]
    public void An_object_made_while_the_old_scene_goes_goes_with_it()
    {
        world.WriteScene("next", """{ "objects": [] }""");
        var spawner = new SceneObject("level").AddComponent<SpawnOnDestroy>();
        world.Host.Step();

        world.Host.LoadScene("next");

        // The ghost must go through its whole life, from Awake to OnDestroy, and not survive into
        // the next scene. The spawner's field can still be read after its destruction, as it is an
        // ordinary managed object.
        Assert.False(spawner.Spawned.IsAlive());
        Assert.Equal(["Awake ghost", "OnEnable ghost", "OnDisable ghost", "OnDestroy ghost"], Recorder.Journal);
        Assert.Empty(Scenes.FindObjectsOfType<Recorder>(includeInactive: true));
    }

    [Fact]
    public void A_child_that_leaves_its_parent_in_awake_does_not_leave_its_sibling_asleep()
    {
        // The leaver comes first on purpose: when it detaches, the stayer moves from index 1 to 0
        // in the child list, and a plain walk by index would step over it. The plus sign in the
        // type name is how .NET names a nested class.
        world.WriteScene("s", """
            { "objects": [ { "name": "root", "children": [
                { "name": "leaver", "components": [ { "type": "Engine.Tests.HookReentryTests+DetachOnAwake" } ] },
                { "name": "stayer", "components": [ { "type": "Engine.Tests.Recorder" } ] } ] } ] }
            """);
        world.Host.LoadScene("s");
        Assert.Equal(["Awake stayer", "OnEnable stayer"], Recorder.Journal);
        world.Host.Step();
        Assert.Contains("Update stayer", Recorder.Journal);
    }

    [Fact]
    public void A_child_that_leaves_its_parent_in_on_disable_does_not_keep_its_sibling_active()
    {
        var parent = new SceneObject("p");
        var leaver = new SceneObject("leaver");
        leaver.Transform.SetParent(parent.Transform);
        leaver.AddComponent<DetachOnDisable>();
        var stayer = new SceneObject("stayer");
        stayer.Transform.SetParent(parent.Transform);
        stayer.AddComponent<Recorder>();
        world.Host.Step();
        // Drops the entries from setup, so that the exact comparison below sees only what
        // SetActive causes.
        Recorder.Journal.Clear();

        parent.SetActive(false);

        Assert.Null(leaver.Transform.Parent);
        Assert.False(stayer.ActiveInHierarchy);
        Assert.Equal(["OnDisable stayer"], Recorder.Journal);
        // A further step shows that the stayer has really stopped updating, not just received its
        // OnDisable.
        world.Host.Step();
        Assert.DoesNotContain("Update stayer", Recorder.Journal);
    }

    [Fact]
    public void A_destroy_asked_for_while_the_old_scene_goes_is_carried_out()
    {
        world.WriteScene("next", """{ "objects": [] }""");
        var kept = new SceneObject("kept");
        kept.AddComponent<Recorder>();
        // The object would outlive the scene change, so its end can come only from the Destroy
        // call made in the level's OnDestroy.
        kept.KeepAcrossScenes();
        new SceneObject("level").AddComponent<DestroyOnDestroy>().Other = kept;
        world.Host.Step();
        Recorder.Journal.Clear();

        Scenes.Load("next");
        world.Host.Step();

        Assert.False(kept.IsAlive());
        Assert.Contains("OnDestroy kept", Recorder.Journal);
    }
}
