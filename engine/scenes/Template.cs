using System.Text.Json;

namespace Engine;

/// <summary>A ready-made object hierarchy authored as content/templates/NAME.json, built anew by each instantiate.</summary>
public sealed class Template
{
    private Template(string name, string file, JsonDocument document)
    {
        Name = name;
        File = file;
        Document = document;
    }

    public string Name { get; }

    internal string File { get; }

    internal JsonDocument Document { get; }

    /// <summary>The template of that name, read once and shared like every other asset.</summary>
    public static Template Load(string name) => Assets.Load<Template>(name);

    internal static Template Read(string name)
    {
        var file = Resources.FullPath("templates/" + name + ".json")
                   ?? throw new AssetException($"template '{name}' not found under {AppPaths.ContentRoot}/templates");
        return new Template(name, file, SceneReader.Parse(file));
    }

    public override string ToString() => Name;
}
