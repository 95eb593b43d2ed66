/*
 * Wraps one field or property behind a common Get and Set, and works out by reflection which
 * members of a type qualify. For hands out a map from name to member, built by Collect on the
 * first request for a type and shared by later callers. Names match by exact case. Just one of
 * field and property is set, depending on the constructor used, and Get, Set and ReadOnly branch
 * on that.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// A member that scene files and copies may set: a public writable field or property, or one marked
/// <see cref="SceneFieldAttribute"/>. Cached per type; the same list drives loading and cloning.
/// </summary>
internal sealed class SceneMember
{
    /// <summary>
    /// Scenes can be built on worker threads, so the cache is concurrent. Two threads may both run
    /// Collect for a new type, but one result is kept.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Dictionary<string, SceneMember>> cache = new();
    private readonly FieldInfo? field;
    private readonly PropertyInfo? property;

    private SceneMember(FieldInfo field)
    {
        this.field = field;
        Name = field.Name;
        Type = field.FieldType;
        DeclaringType = field.DeclaringType!;
    }

    private SceneMember(PropertyInfo property)
    {
        this.property = property;
        Name = property.Name;
        Type = property.PropertyType;
        DeclaringType = property.DeclaringType!;
    }

    public string Name { get; }

    public Type Type { get; }

    public Type DeclaringType { get; }

    /// <summary>Get-only members that hold a mutable list or event list are filled in place.</summary>
    public bool ReadOnly => this.field is { IsInitOnly: true } || property is { CanWrite: false };

    public object? Get(object target) => field is not null ? field.GetValue(target) : property!.GetValue(target);

    public void Set(object target, object? value)
    {
        if (field is not null)
            field.SetValue(target, value);
        else
            property!.SetValue(target, value);
    }

    public static IReadOnlyDictionary<string, SceneMember> For(Type type) => cache.GetOrAdd(type, Collect);

    private static Dictionary<string, SceneMember> Collect(Type type)
    {
        var members = new Dictionary<string, SceneMember>(StringComparer.Ordinal);
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        // Goes from the most derived type down to its bases, one level at a time, because
        // reflection on a derived type leaves out private base fields. Stopping at Component keeps
        // that class's own members out of reach of files.
        for (var t = type; t is not null && t != typeof(object) && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in t.GetFields(flags))
            {
                // Auto-property backing fields have names such as <Speed>k__BackingField. A name
                // already present came from a more derived type, which wins.
                if (f.Name.Contains('<') || members.ContainsKey(f.Name))
                    continue;
                var marked = f.IsDefined(typeof(SceneFieldAttribute), true);
                var fillable = f.IsInitOnly && IsFillable(f.FieldType);
                if ((f.IsPublic && (!f.IsInitOnly || fillable)) || marked)
                    members[f.Name] = new SceneMember(f);
            }
            foreach (var p in t.GetProperties(flags))
            {
                if (p.GetIndexParameters().Length > 0 || members.ContainsKey(p.Name) || p.GetMethod is null)
                    continue;
                var marked = p.IsDefined(typeof(SceneFieldAttribute), true);
                var publicSet = p.SetMethod is { IsPublic: true } && p.GetMethod.IsPublic;
                // A public get-only List<int> qualifies because it can be filled; a get-only int
                // does not.
                var fillable = p.SetMethod is null && p.GetMethod.IsPublic && IsFillable(p.PropertyType);
                if (publicSet || fillable || (marked && p.SetMethod is not null))
                    members[p.Name] = new SceneMember(p);
            }
        }
        return members;
    }

    private static bool IsFillable(Type type) =>
        typeof(IEventList).IsAssignableFrom(type) ||
        (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>));
}
