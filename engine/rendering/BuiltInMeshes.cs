namespace Engine;

/// <summary>Mesh assets by content path: the generated shapes under "meshes/NAME".</summary>
internal static class BuiltInMeshes
{
    private static readonly Dictionary<string, Func<Mesh>> makers = new(StringComparer.Ordinal)
    {
        ["Cube"] = Primitives.Cube,
        ["Sphere"] = () => Primitives.Sphere(),
        ["Plane"] = Primitives.Plane,
        ["Cylinder"] = () => Primitives.Cylinder(),
        ["Wedge"] = Primitives.Wedge,
        ["Ball"] = Primitives.Ball,
    };

    public static IEnumerable<string> Names => makers.Keys;

    public static Mesh Load(string path)
    {
        const string prefix = "meshes/";
        var name = path.StartsWith(prefix, StringComparison.Ordinal) ? path[prefix.Length..] : path;
        if (!makers.TryGetValue(name, out var make))
            throw new AssetException($"no mesh '{path}': the meshes are {string.Join(", ", makers.Keys.Select(k => prefix + k))}");
        return make();
    }
}
