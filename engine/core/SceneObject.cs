using System.Buffers;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Engine;

/// <summary>
/// An object in a scene: name, tag, layer, active flag, a transform and components.
/// Main thread only, except while a background scene load builds its objects before they are live.
/// </summary>
public sealed class SceneObject
{
    private bool activeSelf = true;
    private int layer;
    internal readonly List<Component> components = new(4);
    internal Scene? scene;
    internal bool constructing;

    public SceneObject(string name = "Object")
        : this(name, new Transform())
    {
    }

    /// <summary>Creates an object whose transform is of a special kind (a UI rectangle, for one).</summary>
    public SceneObject(string name, Transform transform)
        : this(name, transform, Runtime.SceneForNewObjects, constructing: false)
    {
    }

    internal SceneObject(string name, Transform transform, Scene? scene, bool constructing)
    {
        Name = name;
        this.constructing = constructing;
        Transform = transform;
        transform.Attach(this);
        components.Add(transform);
        if (scene is not null)
        {
            this.scene = scene;
            scene.roots.Add(this);
        }
        ActiveInHierarchy = true;
    }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    public int Layer
    {
        get => layer;
        set
        {
            if (value is < 0 or > 31)
                throw new ArgumentOutOfRangeException(nameof(value), value, "layers run from 0 to 31");
            if (layer != value)
                LayerChanges++;
            layer = value;
        }
    }

    /// <summary>Counts layer changes of every object (main thread), so that a system can tell that none happened.</summary>
    internal static int LayerChanges { get; private set; }

    public Transform Transform { get; }

    /// <summary>Marks scenery that never moves; the renderer may batch it and physics may merge it.</summary>
    public bool IsStatic { get; set; }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy { get; private set; }

    /// <summary>The scene the object belongs to; kept objects belong to the kept scene.</summary>
    public Scene? Scene => scene;

    public bool IsDestroyed { get; internal set; }

    /// <summary>False while the object is being built (template, clone or background load), so no hook runs early.</summary>
    internal bool IsLive => !constructing && !IsDestroyed && scene is { IsLive: true };

    public IReadOnlyList<Component> Components => components;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (activeSelf == value)
            return;
        activeSelf = value;
        RefreshActive();
    }

    internal void RefreshActive()
    {
        var parent = Transform.Parent;
        var now = activeSelf && (parent is null || parent.SceneObject.ActiveInHierarchy);
        if (now == ActiveInHierarchy)
            return;
        ActiveInHierarchy = now;
        if (IsLive)
            Runtime.RefreshObject(this);
        var children = Transform.children;
        var count = children.Count;
        if (count == 0)
            return;
        // A hook may move children while they are walked: walk the ones present now, skipping any that left
        // (moving refreshed them already).
        var present = ArrayPool<Transform>.Shared.Rent(count);
        children.CopyTo(present);
        try
        {
            for (var i = 0; i < count; i++)
                if (present[i].Parent == Transform)
                    present[i].SceneObject.RefreshActive();
        }
        finally
        {
            Array.Clear(present, 0, count);
            ArrayPool<Transform>.Shared.Return(present);
        }
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || typeof(Transform).IsAssignableFrom(type))
            throw new ArgumentException($"{type.Name} is not a component type that can be added", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    private Component AddComponent(Component component)
    {
        if (IsDestroyed)
            throw new InvalidOperationException($"cannot add {component.GetType().Name} to destroyed object '{Name}'");
        component.Attach(this);
        components.Add(component);
        if (IsLive)
            Runtime.Refresh(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < components.Count; i++)
            if (components[i] is T match && !components[i].IsDestroyed)
                return match;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (var i = 0; i < components.Count; i++)
            if (type.IsInstanceOfType(components[i]) && !components[i].IsDestroyed)
                return components[i];
        return null;
    }

    public bool TryGetComponent<T>([NotNullWhen(true)] out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    /// <summary>Appends this object's components of type T to <paramref name="results"/> without allocating.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        for (var i = 0; i < components.Count; i++)
            if (components[i] is T match && !components[i].IsDestroyed)
                results.Add(match);
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>The first T on this object or below it, depth first; inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return null;
        var own = GetComponent<T>();
        if (own is not null)
            return own;
        var children = Transform.children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = children[i].SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return;
        GetComponents(results);
        var children = Transform.children;
        for (var i = 0; i < children.Count; i++)
            children[i].SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>Keeps this object's root, and so the object, alive across scene loads.</summary>
    public void KeepAcrossScenes() => Runtime.Keep(Transform.Root.SceneObject);

    /// <summary>Calls every method named <paramref name="methodName"/> on this object's behaviours, with the argument if it takes one.</summary>
    public void SendMessage(string methodName, object? argument = null) => MethodCalls.Send(this, methodName, argument);

    /// <summary>Destroys the object with its children and components at the end of this frame (or after a scaled delay).</summary>
    public static void Destroy(SceneObject? sceneObject, float delay = 0f)
    {
        if (sceneObject.IsAlive())
            Runtime.QueueDestroy(sceneObject, delay);
    }

    public static void Destroy(Component? component, float delay = 0f)
    {
        if (component is Transform)
            throw new ArgumentException("a transform goes with its object: destroy the object", nameof(component));
        if (component.IsAlive())
            Runtime.QueueDestroy(component, delay);
    }

    /// <summary>An active object by name, or by path from a root ("UI/Canvas"), in the open scenes and the kept objects.</summary>
    public static SceneObject? Find(string nameOrPath) => Finder.Find(nameOrPath);

    public static SceneObject? FindWithTag(string tag) => Finder.FindWithTag(tag);

    public static SceneObject[] FindAllWithTag(string tag) => Finder.FindAllWithTag(tag);

    /// <summary>Builds a copy of a template under <paramref name="parent"/> (or in the active scene).</summary>
    public static SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        SceneBuilder.Instantiate(template, position, rotation, parent);

    public static SceneObject Instantiate(Template template, Transform? parent = null) =>
        SceneBuilder.Instantiate(template, parent);

    /// <summary>Copies a live object with its children; references inside the copied hierarchy point at the copies.</summary>
    public static SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        ObjectCloner.Clone(original, parent, position, rotation, worldStays: false);

    public static SceneObject Instantiate(SceneObject original, Transform? parent = null, bool worldPositionStays = false) =>
        ObjectCloner.Clone(original, parent, null, null, worldPositionStays);

    public override string ToString() => Name;
}
