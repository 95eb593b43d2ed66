using System.Buffers;

namespace Engine;

/// <summary>Finds and calls the handlers of pointer and selection events: enabled components on active objects, each call guarded.</summary>
internal static class UiEvents
{
    public static bool Execute<T>(SceneObject? target, Action<T> call) where T : class =>
        Execute<T, Action<T>>(target, call, static (handler, c) => c(handler));

    /// <summary>With the argument passed through, so a static lambda serves and no closure is made per event.</summary>
    public static bool Execute<T, TArg>(SceneObject? target, TArg arg, Action<T, TArg> call) where T : class
    {
        if (!target.IsAlive() || !target.ActiveInHierarchy)
            return false;
        var handled = false;
        // The components present now, in a rented array: a handler may add or remove components, and a copy
        // made per event would be an allocation per press.
        var components = target.Components;
        var count = components.Count;
        var present = ArrayPool<Component>.Shared.Rent(count);
        for (var i = 0; i < count; i++)
            present[i] = components[i];
        try
        {
            for (var i = 0; i < count; i++)
            {
                var component = present[i];
                if (component is not T handler || !Accepts(component))
                    continue;
                handled = true;
                try
                {
                    call(handler, arg);
                }
                catch (Exception e)
                {
                    Log.Exception(e, $"{typeof(T).Name} of {component}");
                }
            }
        }
        finally
        {
            Array.Clear(present, 0, count);
            ArrayPool<Component>.Shared.Return(present);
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

    private static bool Accepts(Component component) =>
        !component.IsDestroyed && component.SceneObject.ActiveInHierarchy && (component is not Behaviour b || b.Enabled);
}
