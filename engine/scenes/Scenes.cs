namespace Engine;

/// <summary>
/// The build list and scene loading. Index 0 is the start-up scene, 1 the main menu, then the levels.
/// A load replaces every open scene but the kept objects. <see cref="Load(string)"/> takes effect at the
/// start of the next frame; <see cref="LoadAsync(string)"/> builds the scene on a worker thread and
/// activates it at the start of the first frame after it is built and allowed.
/// </summary>
public static class Scenes
{
    private static readonly List<string> buildList = new();
    private static readonly List<SceneLoadOperation> loading = new();
    private static string? pendingLoad;

    /// <summary>Raised on the main thread after a scene's objects have woken, before their Start.</summary>
    public static event Action<Scene>? SceneLoaded;

    public static IReadOnlyList<string> BuildList => buildList;

    /// <summary>The scene that new objects go into and whose name and index the game reads.</summary>
    public static Scene? Active => Runtime.ActiveScene;

    public static void SetBuildList(IEnumerable<string> sceneNames)
    {
        buildList.Clear();
        buildList.AddRange(sceneNames);
    }

    public static int BuildIndexOf(string name) => buildList.IndexOf(name);

    public static string NameOf(int buildIndex) =>
        buildIndex >= 0 && buildIndex < buildList.Count
            ? buildList[buildIndex]
            : throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, $"the build list has {buildList.Count} scenes");

    public static void Load(int buildIndex) => Load(NameOf(buildIndex));

    public static void Load(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        pendingLoad = name;
    }

    public static SceneLoadOperation LoadAsync(int buildIndex) => LoadAsync(NameOf(buildIndex));

    public static SceneLoadOperation LoadAsync(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var operation = new SceneLoadOperation(name, BuildIndexOf(name));
        operation.Build = Task.Run(() => SceneBuilder.BuildScene(name, operation.BuildIndex, operation));
        BackgroundWork.Track("Scene " + name, operation.Build);
        loading.Add(operation);
        return operation;
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => Finder.FindObjectOfType<T>(includeInactive);

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class => Finder.FindObjectsOfType<T>(includeInactive);

    /// <summary>Builds and activates a scene right now (hosts and tests, outside a frame).</summary>
    public static Scene LoadNow(string name)
    {
        var scene = SceneBuilder.BuildScene(name, BuildIndexOf(name), null);
        Activate(scene);
        return scene;
    }

    internal static void ProcessPendingLoads()
    {
        if (pendingLoad is { } name)
        {
            pendingLoad = null;
            try
            {
                LoadNow(name);
            }
            catch (Exception e)
            {
                // A scene file names its own file and JSON path; the code's path helps developers only.
                Log.Failure(LogLevel.Error, e, $"Loading scene '{name}' failed");
            }
        }
        for (var i = 0; i < loading.Count; i++)
        {
            var operation = loading[i];
            var build = operation.Build!;
            if (!build.IsCompleted)
                continue;
            if (build.IsFaulted || build.IsCanceled)
            {
                var error = build.Exception?.InnerException ?? new OperationCanceledException();
                Log.Failure(LogLevel.Error, error, $"Loading scene '{operation.SceneName}' failed");
                loading.RemoveAt(i--);
                operation.Finish(error);
                continue;
            }
            operation.Report(1f);
            if (!operation.AllowActivation)
                continue;
            loading.RemoveAt(i--);
            Activate(build.Result);
            operation.Finish(null);
        }
    }

    private static void Activate(Scene scene)
    {
        Runtime.ActivateScene(scene);
        var handlers = SceneLoaded;
        if (handlers is null)
            return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action<Scene>)handler)(scene);
            }
            catch (Exception e)
            {
                Log.Exception(e, "Scene loaded handler");
            }
        }
    }

    internal static void ResetState()
    {
        loading.Clear();
        pendingLoad = null;
        SceneLoaded = null;
    }
}
