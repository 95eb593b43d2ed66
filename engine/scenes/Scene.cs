namespace Engine;

/// <summary>An open scene: its name, build index and root objects. Kept objects live in a scene of their own.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> roots = new();

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    /// <summary>The scene's place in the build list, or -1 for scenes that are not in it (the kept objects, tests).</summary>
    public int BuildIndex { get; }

    /// <summary>True once activated: from then on its objects' hooks run.</summary>
    public bool IsLive { get; internal set; }

    public bool IsLoaded { get; internal set; }

    public IReadOnlyList<SceneObject> RootObjects => roots;

    public override string ToString() => $"{Name} ({BuildIndex})";
}
