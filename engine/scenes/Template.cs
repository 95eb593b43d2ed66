using System.Text.Json;

namespace Engine;

/// <summary>A ready-made object hierarchy authored as content/templates/NAME.json, built anew by each instantiate.</summary>
public sealed class Template
{
    private static readonly object gate = new();
    private static readonly Dictionary<string, Template> cache = new();

    private Template(string name, string file, JsonDocument document)
    {
        Name = name;
        File = file;
        Document = document;
    }

    public string Name { get; }

    internal string File { get; }

    internal JsonDocument Document { get; }

    public static Template Load(string name)
    {
        lock (gate)
        {
            if (cache.TryGetValue(name, out var cached))
                return cached;
            var file = Resources.FullPath("templates/" + name + ".json")
                       ?? throw new AssetException($"template '{name}' not found under {AppPaths.ContentRoot}/templates");
            var template = new Template(name, file, SceneReader.Parse(file));
            cache[name] = template;
            return template;
        }
    }

    internal static void ClearCache()
    {
        lock (gate)
            cache.Clear();
    }

    public override string ToString() => Name;
}
