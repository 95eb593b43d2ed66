/*
 * Works out which lifecycle hooks a component type overrides and holds the answer as one bit per
 * hook. Component.Attach asks HookTable for the mask of its concrete type. The reflection behind
 * it is costly, so the result is cached by type and shared by its instances.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>The lifecycle hooks a component type overrides; the runtime calls only those.</summary>
[Flags]
internal enum Hooks
{
    /// <summary>
    /// Member names must equal the virtual method names in Component, because Compute matches them
    /// as text.
    /// </summary>
    None = 0,
    Awake = 1 << 0,
    OnEnable = 1 << 1,
    Start = 1 << 2,
    Update = 1 << 3,
    FixedUpdate = 1 << 4,
    LateUpdate = 1 << 5,
    OnDisable = 1 << 6,
    OnDestroy = 1 << 7,
    OnCollisionEnter = 1 << 8,
    OnCollisionStay = 1 << 9,
    OnCollisionExit = 1 << 10,
    OnTriggerEnter = 1 << 11,
    OnTriggerStay = 1 << 12,
    OnTriggerExit = 1 << 13,
    OnBecameVisible = 1 << 14,
    OnBecameInvisible = 1 << 15,
    OnApplicationPause = 1 << 16,
    OnApplicationQuit = 1 << 17,
}

internal static class HookTable
{
    private static readonly ConcurrentDictionary<Type, Hooks> cache = new();

    public static Hooks Of(Type type) => cache.GetOrAdd(type, Compute);

    private static Hooks Compute(Type type)
    {
        var result = Hooks.None;
        foreach (Hooks hook in Enum.GetValues<Hooks>())
        {
            if (hook == Hooks.None)
                continue;
            for (var t = type; t is not null && t != typeof(Component) && t != typeof(Behaviour); t = t.BaseType)
            {
                var declared = t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                    .Any(m => m.Name == hook.ToString() && m.GetBaseDefinition().DeclaringType == typeof(Component));
                if (declared)
                {
                    result |= hook;
                    break;
                }
            }
        }
        return result;
    }
}
