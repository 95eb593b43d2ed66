using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>Finds methods by name for delayed calls, messages and designer event lists; lookups are cached per type.</summary>
internal static class MethodCalls
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly ConcurrentDictionary<(Type, string, int), MethodInfo[]> cache = new();

    /// <summary>
    /// The methods of that name with no parameter or one (designer event lists that carry two values also take
    /// methods of two: <paramref name="maxParameters"/> 2), most derived first.
    /// </summary>
    public static MethodInfo[] Candidates(Type type, string name, int maxParameters = 1) => cache.GetOrAdd((type, name, maxParameters), static key =>
    {
        var found = new List<MethodInfo>();
        for (var t = key.Item1; t is not null; t = t.BaseType)
            foreach (var m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
                if (m.Name == key.Item2 && m.GetParameters().Length <= key.Item3 && !m.IsGenericMethodDefinition &&
                    !found.Any(f => f.GetBaseDefinition() == m.GetBaseDefinition()))
                    found.Add(m);
        return found.ToArray();
    });

    public static Action? Parameterless(object target, string name)
    {
        foreach (var m in Candidates(target.GetType(), name))
            if (m.GetParameters().Length == 0)
                return (Action)Delegate.CreateDelegate(typeof(Action), target, m);
        return null;
    }

    /// <summary>Picks the overload that fits the argument: none for null, else one parameter of a fitting type.</summary>
    public static MethodInfo? Fit(Type type, string name, object? argument, out object?[] arguments)
    {
        var candidates = Candidates(type, name);
        foreach (var m in candidates)
        {
            var ps = m.GetParameters();
            if (ps.Length == 1 && argument is not null && ps[0].ParameterType.IsInstanceOfType(argument))
            {
                arguments = new[] { argument };
                return m;
            }
        }
        foreach (var m in candidates)
        {
            if (m.GetParameters().Length == 0)
            {
                arguments = Array.Empty<object?>();
                return m;
            }
        }
        arguments = Array.Empty<object?>();
        return null;
    }

    public static void Send(SceneObject target, string name, object? argument)
    {
        var any = false;
        foreach (var component in target.components.ToArray())
        {
            if (component is not Behaviour || component.IsDestroyed)
                continue;
            var method = Fit(component.GetType(), name, argument, out var args);
            if (method is null)
                continue;
            any = true;
            try
            {
                method.Invoke(component, args);
            }
            catch (TargetInvocationException e)
            {
                Log.Exception(e.InnerException ?? e, $"SendMessage {name} to {component}");
            }
        }
        if (!any)
            Log.Warning($"SendMessage {name} has no receiver on '{target.Name}'");
    }
}
