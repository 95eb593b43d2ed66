/*
 * Resolves a mesh name to the code that makes it and runs that code. Load tries the fixed engine
 * table first, then the methods found by reflection, and scans assemblies only when a name is
 * still unknown. Names forces a scan so that its list is complete, and Load uses it to word the
 * error for a missing mesh.
 */
using System.Reflection;

namespace Engine;

/// <summary>
/// Mesh assets by content path "meshes/NAME": the engine's generated shapes, then the program's own
/// <see cref="MeshSource"/> methods. Main thread.
/// </summary>
internal static class BuiltInMeshes
{
    private const string prefix = "meshes/";

    private static readonly Dictionary<string, Func<Mesh>> makers = new(StringComparer.Ordinal)
    {
        ["Cube"] = Primitives.Cube,
        ["Sphere"] = () => Primitives.Sphere(),
        ["Plane"] = Primitives.Plane,
        ["Cylinder"] = () => Primitives.Cylinder(),
        ["Wedge"] = Primitives.Wedge,
    };

    /// <summary>
    /// Guards sources and scanned. The makers table is only read after initialization, so it needs
    /// no lock.
    /// </summary>
    private static readonly object gate = new();
    private static readonly Dictionary<string, MethodInfo> sources = new(StringComparer.Ordinal);
    private static readonly HashSet<Assembly> scanned = new();

    public static IEnumerable<string> Names
    {
        get
        {
            lock (gate)
            {
                ScanNewAssemblies();
                // Copied while the lock is held; a lazy sequence would read sources after its
                // release.
                return makers.Keys.Concat(sources.Keys).ToList();
            }
        }
    }

    public static Mesh Load(string path)
    {
        // The prefix is optional: "meshes/Cube" and "Cube" find the same maker.
        var name = path.StartsWith(prefix, StringComparison.Ordinal) ? path[prefix.Length..] : path;
        if (makers.TryGetValue(name, out var make))
            return make();
        MethodInfo? source;
        lock (gate)
        {
            if (!sources.TryGetValue(name, out source))
            {
                ScanNewAssemblies();
                sources.TryGetValue(name, out source);
            }
        }
        if (source is null)
            throw new AssetException($"no mesh '{path}': the meshes are {string.Join(", ", Names.Select(k => prefix + k))}");
        // Runs outside the lock and on each call, as nothing is cached here. An exception thrown
        // by the source arrives wrapped in a TargetInvocationException.
        return (Mesh)source.Invoke(null, null)!;
    }

    /// <summary>
    /// Call with the gate held. Assemblies already scanned are skipped, so a repeat call picks up
    /// only those that are new or whose scan failed.
    /// </summary>
    private static void ScanNewAssemblies()
    {
        foreach (var assembly in TypeIndex.OwnAssemblies())
        {
            if (scanned.Contains(assembly))
                continue;
            foreach (var type in TypeIndex.TypesOf(assembly))
                foreach (var method in type.GetMethods(BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly))
                    if (method.GetCustomAttribute<MeshSource>() is { } mark)
                        Add(mark.Name, method);
            // Only once it is whole: a bad source is reported again at every load that needs the scan.
            scanned.Add(assembly);
        }
    }

    private static void Add(string name, MethodInfo method)
    {
        var where = method.DeclaringType?.FullName + "." + method.Name;
        if (method.ReturnType != typeof(Mesh) || method.GetParameters().Length != 0)
            throw new AssetException($"mesh source {where} must take nothing and return a Mesh");
        if (makers.ContainsKey(name))
            throw new AssetException($"mesh '{prefix}{name}' of {where} is already one of the engine's");
        // Meeting the same method again is allowed, because a scan that threw part-way restarts
        // its assembly from the beginning.
        if (sources.TryGetValue(name, out var other) && other != method)
            throw new AssetException($"mesh '{prefix}{name}' of {where} is already made by {other.DeclaringType?.FullName}.{other.Name}");
        sources[name] = method;
    }
}
