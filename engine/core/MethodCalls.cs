using System.Collections.Concurrent;
using System.Linq.Expressions;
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

    private static readonly ConcurrentDictionary<(Type, string), Action<object>?> openCalls = new();

    /// <summary>
    /// The parameterless method of that name as a call that takes its receiver, made once per type and name, so
    /// a delayed call on any number of objects allocates no delegate of its own; null when there is none.
    /// </summary>
    public static Action<object>? OpenParameterless(Type type, string name) => openCalls.GetOrAdd((type, name), static key =>
    {
        foreach (var m in Candidates(key.Item1, key.Item2))
        {
            if (m.GetParameters().Length != 0)
                continue;
            var receiver = Expression.Parameter(typeof(object), "receiver");
            return Expression.Lambda<Action<object>>(Expression.Call(Expression.Convert(receiver, key.Item1), m), receiver).Compile();
        }
        return null;
    });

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
