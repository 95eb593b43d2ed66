using System.Reflection;

namespace Engine;

/// <summary>
/// Types that scene and data files may name: those of the program's own assemblies (engine, framework,
/// game, and whatever else is loaded that is not platform or test-runner code). Named by full name
/// ("Engine.Camera", "Game.Core.Loader+LoadLocales") or, where unique, by plain name ("Camera"); a plain
/// name that two types share is refused, so scene files must then use the full name.
/// </summary>
internal static class TypeIndex
{
    private static readonly object gate = new();
    private static Dictionary<string, Type?>? byName;
    private static readonly HashSet<Assembly> indexed = new();

    public static Type? Find(string name, out string? problem)
    {
        problem = null;
        lock (gate)
        {
            byName ??= Build();
            if (!byName.TryGetValue(name, out var type))
            {
                IndexNewAssemblies();
                byName.TryGetValue(name, out type);
            }
            if (type is null && byName.ContainsKey(name))
                problem = $"type name '{name}' is ambiguous; use its full name";
            else if (type is null)
                problem = $"unknown type '{name}'";
            return type;
        }
    }

    private static Dictionary<string, Type?> Build()
    {
        var map = new Dictionary<string, Type?>(StringComparer.Ordinal);
        byName = map;
        var entry = Assembly.GetEntryAssembly();
        if (entry is not null)
            foreach (var reference in entry.GetReferencedAssemblies())
                if (IsOwn(reference.Name))
                    TryLoad(reference);
        IndexNewAssemblies();
        return map;
    }

    private static void TryLoad(AssemblyName name)
    {
        try
        {
            Assembly.Load(name);
        }
        catch (Exception e) when (e is FileNotFoundException or BadImageFormatException or FileLoadException)
        {
            // Only a convenience to find types early; a missing assembly shows up as an unknown type.
        }
    }

    /// <summary>The loaded assemblies that are the program's own, not platform or test-runner code.</summary>
    internal static IEnumerable<Assembly> OwnAssemblies()
    {
        lock (gate)
            byName ??= Build();
        return AppDomain.CurrentDomain.GetAssemblies().Where(a => !a.IsDynamic && IsOwn(a.GetName().Name));
    }

    /// <summary>The assembly's types, as far as they load.</summary>
    internal static IEnumerable<Type> TypesOf(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.OfType<Type>();
        }
    }

    private static void IndexNewAssemblies()
    {
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (indexed.Contains(assembly) || !IsOwn(assembly.GetName().Name) || assembly.IsDynamic)
                continue;
            indexed.Add(assembly);
            foreach (var t in TypesOf(assembly))
            {
                if (t.IsGenericTypeDefinition || t.Name.StartsWith('<'))
                    continue;
                Add(t.FullName!, t, unique: true);
                Add(t.FullName!.Replace('+', '.'), t, unique: false);
                var plain = t.DeclaringType is null ? t.Name : Nested(t);
                Add(plain, t, unique: false);
                if (t.DeclaringType is not null)
                    Add(plain.Replace('+', '.'), t, unique: false);
            }
        }
    }

    private static string Nested(Type t) => t.DeclaringType is null ? t.Name : Nested(t.DeclaringType) + "+" + t.Name;

    private static void Add(string key, Type type, bool unique)
    {
        var map = byName!;
        if (map.TryGetValue(key, out var existing))
        {
            if (existing != type && !unique)
                map[key] = null;
            else if (unique)
                map[key] = type;
        }
        else
        {
            map[key] = type;
        }
    }

    private static bool IsOwn(string? name) =>
        name is not null &&
        !name.StartsWith("System", StringComparison.Ordinal) &&
        !name.StartsWith("Microsoft", StringComparison.Ordinal) &&
        !name.StartsWith("xunit", StringComparison.OrdinalIgnoreCase) &&
        !name.StartsWith("testhost", StringComparison.OrdinalIgnoreCase) &&
        !name.StartsWith("Raylib", StringComparison.Ordinal) &&
        !name.StartsWith("Jitter", StringComparison.Ordinal) &&
        name is not ("netstandard" or "mscorlib" or "Newtonsoft.Json");
}
