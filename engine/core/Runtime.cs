/*
 * Keeps the engine's live state in static fields and moves it forward one Step at a time. Refresh
 * decides when a component wakes, is enabled or is disabled, and flags on the component record how
 * far it has come, so repeated calls do not repeat a stage. Destruction is normally queued and
 * carried out late in the frame, while Reset and ActivateScene tear objects down at once.
 * Exceptions from component hooks and system phases are logged where they are called, so one
 * failure does not end the frame.
 */
using System.Diagnostics;

namespace Engine;

/// <summary>
/// The frame loop and the live object state. One frame, in order: systems' input poll, activation of
/// finished scene loads, Start of new components, fixed steps (FixedUpdate, physics, fixed-step waits),
/// Update, routines and delayed calls, animation, LateUpdate, rendering, end-of-frame waits, destruction.
/// Main thread only. Hosts drive it with <see cref="Step"/>; tests reset it between cases.
/// </summary>
internal static class Runtime
{
    /// <summary>
    /// Components join these three lists in Refresh, after OnEnable, and leave them in Disable and
    /// Forget.
    /// </summary>
    private static readonly HookList updates = new(Hooks.Update);
    private static readonly HookList fixedUpdates = new(Hooks.FixedUpdate);
    private static readonly HookList lateUpdates = new(Hooks.LateUpdate);
    private static readonly List<Component> pendingStarts = new();
    private static readonly List<object> destroyQueue = new();
    /// <summary>
    /// Mirrors destroyQueue by reference, so that destroying a target twice in one frame queues it
    /// once.
    /// </summary>
    private static readonly HashSet<object> destroyQueued = new(ReferenceEqualityComparer.Instance);
    private static readonly List<(object Target, double Due)> delayedDestroys = new();
    private static readonly List<Scene> scenes = new();
    private static readonly List<EngineSystem> systems = new();
    private static Scene? keptScene;
    private static Func<float> clock = () => Time.UnscaledTime;

    public static RoutineScheduler Routines { get; } = new();

    public static InvokeScheduler Invokes { get; } = new();

    public static Scene? ActiveScene { get; private set; }

    public static bool InEndOfFrame { get; private set; }

    public static int MainThreadId { get; private set; } = Environment.CurrentManagedThreadId;

    public static Func<float> Clock => clock;

    /// <summary>The scene that objects created at run time go into; made on demand when none is open.</summary>
    public static Scene SceneForNewObjects
    {
        get
        {
            if (ActiveScene is null)
            {
                // Marked live from the start, so that hooks of components added to its objects run
                // at once. Being listed in scenes, it is torn down like any other by the next
                // ActivateScene.
                var scene = new Scene("Untitled", -1) { IsLive = true, IsLoaded = true };
                scenes.Add(scene);
                ActiveScene = scene;
            }
            return ActiveScene;
        }
    }

    /// <summary>
    /// Stays out of the scenes list, which is why ActivateScene passes it over.
    /// </summary>
    public static Scene KeptScene => keptScene ??= new Scene("KeptAcrossScenes", -1) { IsLive = true, IsLoaded = true };

    /// <summary>
    /// Walks the live list lazily, so a caller that runs hooks meanwhile must copy the result
    /// first, as Reset does. It tests the field rather than the property, so that asking does not
    /// create the kept scene.
    /// </summary>
    public static IEnumerable<Scene> OpenScenes()
    {
        foreach (var scene in scenes)
            yield return scene;
        if (keptScene is not null)
            yield return keptScene;
    }

    /// <summary>Drops every object, scene, system and timer: the state of a freshly started process.</summary>
    public static void Reset(Func<float>? realClock = null)
    {
        // Live objects go as a scene unload takes them, so components let go of static events they joined.
        foreach (var scene in OpenScenes().ToArray())
            foreach (var root in scene.roots.ToArray())
                Shutdown(root);
        // Systems go after the objects, so that OnDisable and OnDestroy hooks can still reach
        // them.
        foreach (var system in systems.ToArray())
        {
            try
            {
                system.Shutdown();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"Shutting down {system.GetType().Name}");
            }
        }
        systems.Clear();
        scenes.Clear();
        keptScene = null;
        ActiveScene = null;
        updates.Clear();
        fixedUpdates.Clear();
        lateUpdates.Clear();
        pendingStarts.Clear();
        destroyQueue.Clear();
        destroyQueued.Clear();
        delayedDestroys.Clear();
        Routines.Clear();
        Invokes.Clear();
        Time.Reset();
        Scenes.ResetState();
        BackgroundWork.Reset();
        Randomness.Reset();
        ParticleSystem.ResetSeeds();
        Platform.ResetStop();
        clock = realClock ?? (() => Time.UnscaledTime);
        // The thread that resets becomes the main thread that Step asserts.
        MainThreadId = Environment.CurrentManagedThreadId;
        InEndOfFrame = false;
    }

    /// <summary>
    /// Finds the first system that is a T, derived types included, or creates one. Lower Order runs
    /// earlier; List.Sort is not stable, so systems of equal Order must not rely on their relative
    /// place.
    /// </summary>
    public static T GetSystem<T>() where T : EngineSystem, new()
    {
        foreach (var s in systems)
            if (s is T found)
                return found;
        var created = new T();
        systems.Add(created);
        systems.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        return created;
    }

    /// <summary>
    /// For callers that can do without the system: unlike GetSystem it creates nothing.
    /// </summary>
    public static T? FindSystem<T>() where T : EngineSystem
    {
        foreach (var s in systems)
            if (s is T found)
                return found;
        return null;
    }

    /// <summary>Runs one frame of <paramref name="unscaledSeconds"/> on the host's clock.</summary>
    public static void Step(float unscaledSeconds)
    {
        Debug.Assert(Environment.CurrentManagedThreadId == MainThreadId, "the frame loop runs on the main thread");
        var fixedSteps = Time.BeginFrame(unscaledSeconds);

        // The system loops go by index because a phase may add a system through GetSystem, which
        // would make a foreach throw.
        for (var i = 0; i < systems.Count; i++)
            Guard(systems[i], static s => s.BeginFrame(), "BeginFrame");

        Scenes.ProcessPendingLoads();
        RunPendingStarts();

        // May run zero times or several in a frame, depending on what BeginFrame returned.
        for (var step = 0; step < fixedSteps; step++)
        {
            Time.InFixedStep = true;
            Time.AdvanceFixed();
            fixedUpdates.Run();
            for (var i = 0; i < systems.Count; i++)
                Guard(systems[i], static s => s.FixedStep(), "FixedStep");
            Routines.RunFixedStep();
            Time.InFixedStep = false;
            // Components made in this step get their Start before the next step or Update.
            RunPendingStarts();
        }

        updates.Run();
        Routines.RunFrame();
        Invokes.Run();
        for (var i = 0; i < systems.Count; i++)
            Guard(systems[i], static s => s.Animate(), "Animate");
        // Components made during Update, routines, delayed calls or animation get their Start
        // before LateUpdate and rendering.
        RunPendingStarts();
        lateUpdates.Run();
        for (var i = 0; i < systems.Count; i++)
            Guard(systems[i], static s => s.Render(), "Render");

        // RoutineScheduler.Queue reads this flag to put a wait made inside the pass off to the
        // next frame.
        InEndOfFrame = true;
        Routines.RunEndOfFrame();
        InEndOfFrame = false;
        // Comes after rendering, so an object destroyed in Update is still there for this frame's
        // LateUpdate and Render.
        ProcessDestroys();
        for (var i = 0; i < systems.Count; i++)
            Guard(systems[i], static s => s.EndFrame(), "EndFrame");
    }

    /// <summary>
    /// Takes the system as an argument so that callers can pass static lambdas, which capture
    /// nothing and allocate nothing per call.
    /// </summary>
    private static void Guard(EngineSystem system, Action<EngineSystem> phase, string name)
    {
        var probe = AllocationProbe.Start();
        try
        {
            phase(system);
            AllocationProbe.End(probe, system, name);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{system.GetType().Name} failed in the frame loop");
        }
    }

    public static void SetClock(Func<float> realClock) => clock = realClock;

    // ---- lifecycle -------------------------------------------------------------------------

    /// <summary>Brings one component's hooks in line with its object's and its own switches.</summary>
    public static void Refresh(Component c)
    {
        if (c.IsDestroyed)
            return;
        var owner = c.SceneObject;
        if (!owner.IsLive || !owner.ActiveInHierarchy)
        {
            if (c.enabledInRuntime)
                Disable(c, objectInactive: true);
            return;
        }
        if (!c.awoken)
        {
            // Set before the call, so that a Refresh set off from inside Awake does not wake the
            // component again. Awake does not depend on the component's own switch: a disabled
            // component on an active object still gets it.
            c.awoken = true;
            Call(c, Hooks.Awake);
            // Awake may have destroyed the component or switched its object off.
            if (c.IsDestroyed || !owner.ActiveInHierarchy)
                return;
        }
        // Read after Awake, so a component that disables itself there gets no OnEnable.
        var running = c.EnabledSelf;
        if (running && !c.enabledInRuntime)
        {
            c.enabledInRuntime = true;
            Call(c, Hooks.OnEnable);
            // OnEnable may have switched the component off again, and the nested Refresh has then
            // run Disable; joining the lists now would leave a disabled component in them.
            if (!c.enabledInRuntime)
                return;
            if ((c.hooks & Hooks.Update) != 0) updates.Add(c);
            if ((c.hooks & Hooks.FixedUpdate) != 0) fixedUpdates.Add(c);
            if ((c.hooks & Hooks.LateUpdate) != 0) lateUpdates.Add(c);
            // pendingStart keeps a component that is switched off and on before its Start from
            // being queued twice.
            if (!c.started && !c.pendingStart)
            {
                c.pendingStart = true;
                pendingStarts.Add(c);
            }
        }
        else if (!running && c.enabledInRuntime)
        {
            Disable(c, objectInactive: false);
        }
    }

    private static void Disable(Component c, bool objectInactive)
    {
        // Cleared before OnDisable runs, so that a nested Refresh or teardown does not disable it
        // a second time.
        c.enabledInRuntime = false;
        updates.Remove(c);
        fixedUpdates.Remove(c);
        lateUpdates.Remove(c);
        // Routines end when the object goes inactive or is torn down; switching off only the
        // component leaves them running.
        if (objectInactive && c is Behaviour b)
            b.StopAllRoutines();
        Call(c, Hooks.OnDisable);
    }

    /// <summary>An object's active state in the hierarchy changed: refresh each of its components.</summary>
    public static void RefreshObject(SceneObject o)
    {
        var list = o.components;
        // The count is read anew each time because a hook may add components. Those were refreshed
        // when added, and a second Refresh with nothing changed does nothing.
        for (var i = 0; i < list.Count; i++)
        {
            Refresh(list[i]);
            if (o.IsDestroyed)
                return;
        }
    }

    /// <summary>Makes a whole built hierarchy live: Awake and OnEnable for every component, before any Start.</summary>
    public static void Activate(SceneObject root)
    {
        // An inactive branch is skipped whole and wakes later, when SetActive leads to
        // RefreshObject.
        if (!root.IsLive || !root.ActiveInHierarchy)
            return;
        RefreshObject(root);
        if (root.Transform.children.Count == 0)
            return;
        // An Awake may move a child away; its siblings must still wake.
        foreach (var child in root.Transform.children.ToArray())
            Activate(child.SceneObject);
    }

    public static void RunPendingStarts()
    {
        // Starts may create components that need starting too; they are appended and run in this pass.
        for (var i = 0; i < pendingStarts.Count; i++)
        {
            var c = pendingStarts[i];
            // Cleared even if Start is skipped, so that a component disabled by now can queue
            // again when it is next enabled.
            c.pendingStart = false;
            if (c.started || !c.IsRunning)
                continue;
            // Set before the call: a Start that throws is logged and not tried again.
            c.started = true;
            Call(c, Hooks.Start);
        }
        pendingStarts.Clear();
    }

    public static void Call(Component c, Hooks hook)
    {
        if ((c.hooks & hook) == 0)
            return;
        var probe = AllocationProbe.Start();
        try
        {
            c.InvokeHook(hook);
            AllocationProbe.End(probe, c, HookName(hook));
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{hook} of {c}");
        }
    }

    /// <summary>Calls a hook that takes an argument, guarded like the others.</summary>
    public static void Call<T>(Component c, Hooks hook, T argument, Action<Component, T> invoke)
    {
        // The destroyed check matters for broadcasts, which walk a list gathered beforehand: an
        // earlier hook may have destroyed a later entry.
        if ((c.hooks & hook) == 0 || c.IsDestroyed)
            return;
        var probe = AllocationProbe.Start();
        try
        {
            invoke(c, argument);
            AllocationProbe.End(probe, c, HookName(hook));
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{hook} of {c}");
        }
    }

    private static readonly Dictionary<Hooks, string> hookNames = new();

    // Named once per hook: a name made per call would be counted as the call's own allocation.
    private static string HookName(Hooks hook)
    {
        if (AllocationProbe.Listener is null)
            return "";
        if (!hookNames.TryGetValue(hook, out var name))
            hookNames[hook] = name = hook.ToString();
        return name;
    }

    public static void BroadcastPause(bool paused)
    {
        foreach (var c in AllComponents(Hooks.OnApplicationPause))
            Call(c, Hooks.OnApplicationPause, paused, static (x, p) => x.InvokePause(p));
    }

    public static void BroadcastQuit()
    {
        foreach (var c in AllComponents(Hooks.OnApplicationQuit))
            Call(c, Hooks.OnApplicationQuit);
    }

    /// <summary>
    /// Gathers the whole list before any hook runs, so hooks may create, move or destroy objects
    /// without upsetting the walk over scenes and children.
    /// </summary>
    private static List<Component> AllComponents(Hooks hook)
    {
        var result = new List<Component>();
        foreach (var scene in OpenScenes())
            foreach (var root in scene.roots)
                Collect(root, hook, result);
        return result;
    }

    private static void Collect(SceneObject o, Hooks hook, List<Component> result)
    {
        foreach (var c in o.components)
            if ((c.hooks & hook) != 0 && c.IsRunning)
                result.Add(c);
        foreach (var child in o.Transform.children)
            Collect(child.SceneObject, hook, result);
    }

    // ---- kept objects and destruction ------------------------------------------------------

    public static void Keep(SceneObject root)
    {
        if (root.scene == KeptScene)
            return;
        root.scene?.roots.Remove(root);
        SetScene(root, KeptScene);
        KeptScene.roots.Add(root);
    }

    internal static void SetScene(SceneObject o, Scene scene)
    {
        o.scene = scene;
        foreach (var child in o.Transform.children)
            SetScene(child.SceneObject, scene);
    }

    public static void QueueDestroy(object target, float delay)
    {
        // A zero or negative delay means the end of this frame. At scaled time 10, a delay of 2
        // falls due at 12 and is carried out by the first ProcessDestroys at or after that.
        if (delay > 0f)
            delayedDestroys.Add((target, Time.ScaledTime + delay));
        else if (destroyQueued.Add(target))
            destroyQueue.Add(target);
    }

    private static void ProcessDestroys()
    {
        // Runs backwards so that RemoveAt does not shift entries still to be checked. Targets due
        // together are therefore destroyed in the reverse of the order they were queued.
        for (var i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            if (Time.ScaledTime >= delayedDestroys[i].Due)
            {
                // Skips the destroyQueued set, so a target can be listed twice; DestroyNow returns
                // early for one already destroyed.
                destroyQueue.Add(delayedDestroys[i].Target);
                delayedDestroys.RemoveAt(i);
            }
        }
        // OnDestroy may queue more; they go in this same pass.
        for (var i = 0; i < destroyQueue.Count; i++)
        {
            switch (destroyQueue[i])
            {
                case SceneObject o: DestroyNow(o); break;
                case Component c: DestroyNow(c); break;
            }
        }
        destroyQueue.Clear();
        // Emptied only after the pass, so a target queued again by an OnDestroy hook is not added
        // anew.
        destroyQueued.Clear();
    }

    public static void DestroyNow(SceneObject o)
    {
        if (o.IsDestroyed)
            return;
        // Runs before the object is unlinked, so its hooks still see it under its parent and in
        // its scene.
        Shutdown(o);
        var parent = o.Transform.Parent;
        if (parent is not null)
            parent.children.Remove(o.Transform);
        else
            o.scene?.roots.Remove(o);
    }

    /// <summary>OnDisable through the hierarchy, then OnDestroy from the top down; then everything counts as destroyed.</summary>
    private static void Shutdown(SceneObject o)
    {
        // Two full passes, so that while any OnDisable in the hierarchy runs, no OnDestroy of this
        // teardown has yet begun.
        DisableTree(o);
        DestroyTree(o);
    }

    private static void DisableTree(SceneObject o)
    {
        // Copies are walked because hooks may add or remove components and children. Components
        // already disabled get no second OnDisable.
        foreach (var c in o.components.ToArray())
            if (c.enabledInRuntime)
                Disable(c, objectInactive: true);
        foreach (var child in o.Transform.children.ToArray())
            DisableTree(child.SceneObject);
    }

    private static void DestroyTree(SceneObject o)
    {
        foreach (var c in o.components.ToArray())
        {
            // OnDestroy pairs with Awake: a component that never woke gets neither.
            if (c.awoken)
                Call(c, Hooks.OnDestroy);
            // Each component counts as destroyed right after its own OnDestroy, so the hooks of
            // later ones already see it as gone.
            Forget(c);
        }
        o.IsDestroyed = true;
        foreach (var child in o.Transform.children.ToArray())
            DestroyTree(child.SceneObject);
    }

    private static void Forget(Component c)
    {
        // Marked first, so that Refresh turns the component away from here on. The removals below
        // repeat those of Disable because OnDestroy may have enabled the component or started
        // routines again.
        c.IsDestroyed = true;
        updates.Remove(c);
        fixedUpdates.Remove(c);
        lateUpdates.Remove(c);
        if (c is Behaviour b)
        {
            b.StopAllRoutines();
            Invokes.Cancel(b, null);
        }
    }

    public static void DestroyNow(Component c)
    {
        if (c.IsDestroyed)
            return;
        // Passes objectInactive although the object stays active, so that the component's routines
        // stop before its OnDisable.
        if (c.enabledInRuntime)
            Disable(c, objectInactive: true);
        if (c.awoken)
            Call(c, Hooks.OnDestroy);
        Forget(c);
        c.SceneObject.components.Remove(c);
    }

    // ---- scenes ---------------------------------------------------------------------------

    /// <summary>Replaces every open scene but the kept objects with <paramref name="scene"/> and makes it live.</summary>
    public static void ActivateScene(Scene scene)
    {
        foreach (var old in scenes.ToArray())
        {
            // Objects made by the old scene's own OnDisable or OnDestroy go with it, not into limbo.
            while (old.roots.Count > 0)
            {
                foreach (var root in old.roots.ToArray())
                    DestroyNow(root);
                // DestroyNow returns early for a root already destroyed and leaves it listed;
                // without this sweep such a root would keep the loop going for ever.
                old.roots.RemoveAll(static r => r.IsDestroyed);
            }
            old.IsLoaded = false;
            old.IsLive = false;
        }
        scenes.Clear();
        scenes.Add(scene);
        // ActiveScene and the live flags are set before any Awake: Activate ignores objects in a
        // scene that is not live, and objects made by these hooks must land in the new scene.
        ActiveScene = scene;
        scene.IsLoaded = true;
        scene.IsLive = true;
        Time.LevelLoadTime = Time.ScaledTime;
        foreach (var root in scene.roots.ToArray())
            Activate(root);
    }
}
