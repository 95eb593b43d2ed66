using System.Text.Json;

namespace Engine;

/// <summary>
/// A shared data object authored as a JSON file under content/ (a locale pack, a table holder, a controller).
/// Its file holds the members to set, as a scene file sets a component's; "type" may name a derived type.
/// </summary>
public abstract class DataAsset
{
    /// <summary>The content path it was loaded from.</summary>
    public string AssetPath { get; internal set; } = "";

    /// <summary>Why its file could not be read, for a stand-in (<see cref="StandInWhenUnreadableAttribute"/>); null otherwise.</summary>
    public Exception? LoadError { get; private set; }

    internal static object Load(string path, Type requested)
    {
        if (!requested.IsDefined(typeof(StandInWhenUnreadableAttribute), inherit: true) || requested.IsAbstract)
            return Read(path, requested);
        try
        {
            return Read(path, requested);
        }
        catch (Exception e)
        {
            var standIn = (DataAsset)Activator.CreateInstance(requested)!;
            standIn.AssetPath = path;
            standIn.LoadError = e;
            return standIn;
        }
    }

    private static DataAsset Read(string path, Type requested)
    {
        var file = Resources.FullPath(path.EndsWith(".json", StringComparison.Ordinal) ? path : path + ".json")
                   ?? throw new AssetException($"data asset '{path}' not found under {AppPaths.ContentRoot}");
        using var document = SceneReader.Parse(file);
        var reader = new SceneReader(file, allowReferences: false);
        var root = document.RootElement;
        var type = requested;
        if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty("type", out var typeName))
            type = reader.ResolveType(typeName, "$.type", requested);
        if (type.IsAbstract)
            throw new SceneFileException(file, "$", $"{type.Name} is abstract: name a concrete type in \"type\"");
        var asset = (DataAsset)Activator.CreateInstance(type)!;
        asset.AssetPath = path;
        reader.SetMembers(asset, root, "$", skip: "type");
        reader.ResolveDeferred(null);
        return asset;
    }
}
