namespace Engine;

/// <summary>Finds and calls the handlers of pointer and selection events: enabled components on active objects, each call guarded.</summary>
internal static class UiEvents
{
    public static bool Execute<T>(SceneObject? target, Action<T> call) where T : class
    {
        if (!target.IsAlive() || !target.ActiveInHierarchy)
            return false;
        var handled = false;
        foreach (var component in target.Components.ToArray())
        {
            if (component is not T handler || !Accepts(component))
                continue;
            handled = true;
            try
            {
                call(handler);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{typeof(T).Name} of {component}");
            }
        }
        return handled;
    }

    /// <summary>The object at or above <paramref name="start"/> that handles T.</summary>
    public static SceneObject? Handler<T>(SceneObject? start) where T : class
    {
        for (var t = start.IsAlive() ? start.Transform : null; t is not null; t = t.Parent)
        {
            foreach (var component in t.SceneObject.Components)
                if (component is T && Accepts(component))
                    return t.SceneObject;
        }
        return null;
    }

    /// <summary>Calls T on the first object at or above <paramref name="start"/> that handles it; returns that object.</summary>
    public static SceneObject? ExecuteHierarchy<T>(SceneObject? start, Action<T> call) where T : class
    {
        var handler = Handler<T>(start);
        if (handler is not null)
            Execute(handler, call);
        return handler;
    }

    private static bool Accepts(Component component) =>
        !component.IsDestroyed && component.SceneObject.ActiveInHierarchy && (component is not Behaviour b || b.Enabled);
}
