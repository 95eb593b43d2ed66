using System.Diagnostics.CodeAnalysis;

namespace Engine;

/// <summary>
/// A part of a <see cref="Engine.SceneObject"/>. The lifecycle hooks below are called by the runtime
/// only when a type overrides them, on the main thread, in creation order within each phase.
/// A destroyed component is "none": test with <see cref="ObjectExtensions.IsAlive(Component?)"/>.
/// </summary>
public abstract class Component
{
    private SceneObject? owner;

    internal Hooks hooks;
    internal bool awoken;
    internal bool started;
    internal bool pendingStart;
    internal bool enabledInRuntime;
    internal int updateSlot = -1;
    internal int fixedSlot = -1;
    internal int lateSlot = -1;

    /// <summary>The object this component belongs to.</summary>
    public SceneObject SceneObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");

    public Transform Transform => SceneObject.Transform;

    public string Name => SceneObject.Name;

    public string Tag => SceneObject.Tag;

    /// <summary>True once the component (or its object) has been destroyed at the end of a frame.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Whether this component counts as switched on by itself; plain components always are.</summary>
    internal virtual bool EnabledSelf => true;

    internal bool IsRunning => owner is { ActiveInHierarchy: true, IsLive: true } && EnabledSelf && !IsDestroyed;

    internal void Attach(SceneObject sceneObject)
    {
        owner = sceneObject;
        hooks = HookTable.Of(GetType());
    }

    public bool CompareTag(string tag) => SceneObject.Tag == tag;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public bool TryGetComponent<T>([NotNullWhen(true)] out T? component) where T : class => SceneObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    /// <summary>Runs one parameterless hook; the runtime guards the call.</summary>
    internal void InvokeHook(Hooks hook)
    {
        switch (hook)
        {
            case Hooks.Awake: Awake(); break;
            case Hooks.OnEnable: OnEnable(); break;
            case Hooks.Start: Start(); break;
            case Hooks.Update: Update(); break;
            case Hooks.FixedUpdate: FixedUpdate(); break;
            case Hooks.LateUpdate: LateUpdate(); break;
            case Hooks.OnDisable: OnDisable(); break;
            case Hooks.OnDestroy: OnDestroy(); break;
            case Hooks.OnBecameVisible: OnBecameVisible(); break;
            case Hooks.OnBecameInvisible: OnBecameInvisible(); break;
            case Hooks.OnApplicationQuit: OnApplicationQuit(); break;
            default: throw new ArgumentOutOfRangeException(nameof(hook), hook, "this hook takes an argument");
        }
    }

    internal void InvokeCollision(Hooks hook, Collision collision)
    {
        switch (hook)
        {
            case Hooks.OnCollisionEnter: OnCollisionEnter(collision); break;
            case Hooks.OnCollisionStay: OnCollisionStay(collision); break;
            case Hooks.OnCollisionExit: OnCollisionExit(collision); break;
            default: throw new ArgumentOutOfRangeException(nameof(hook), hook, "not a collision hook");
        }
    }

    internal void InvokeTrigger(Hooks hook, Collider other)
    {
        switch (hook)
        {
            case Hooks.OnTriggerEnter: OnTriggerEnter(other); break;
            case Hooks.OnTriggerStay: OnTriggerStay(other); break;
            case Hooks.OnTriggerExit: OnTriggerExit(other); break;
            default: throw new ArgumentOutOfRangeException(nameof(hook), hook, "not a trigger hook");
        }
    }

    internal void InvokePause(bool paused) => OnApplicationPause(paused);

    internal void InvokeCopy(Component original) => CopyRuntimeStateFrom(original);

    public override string ToString() => owner is null ? GetType().Name : $"{owner.Name} ({GetType().Name})";

    protected virtual void Awake() { }

    protected virtual void OnEnable() { }

    protected virtual void Start() { }

    protected virtual void Update() { }

    protected virtual void FixedUpdate() { }

    protected virtual void LateUpdate() { }

    protected virtual void OnDisable() { }

    protected virtual void OnDestroy() { }

    protected virtual void OnCollisionEnter(Collision collision) { }

    protected virtual void OnCollisionStay(Collision collision) { }

    protected virtual void OnCollisionExit(Collision collision) { }

    protected virtual void OnTriggerEnter(Collider other) { }

    protected virtual void OnTriggerStay(Collider other) { }

    protected virtual void OnTriggerExit(Collider other) { }

    protected virtual void OnBecameVisible() { }

    protected virtual void OnBecameInvisible() { }

    protected virtual void OnApplicationPause(bool paused) { }

    protected virtual void OnApplicationQuit() { }

    /// <summary>Engine components that keep state outside their scene-settable members copy it here when cloned.</summary>
    protected virtual void CopyRuntimeStateFrom(Component original) { }
}
