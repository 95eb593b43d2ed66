namespace Engine;

/// <summary>
/// A scene being loaded in the background. <see cref="Progress"/> runs from 0 to 0.9 while the scene is built
/// off the main thread and holds at 0.9 while activation is not allowed; activation happens at the start of
/// the next frame once allowed, and then <see cref="IsDone"/> is true and progress 1.
/// </summary>
public sealed class SceneLoadOperation
{
    private volatile float progress;
    private volatile bool allowActivation = true;

    internal SceneLoadOperation(string name, int buildIndex)
    {
        SceneName = name;
        BuildIndex = buildIndex;
    }

    public string SceneName { get; }

    public int BuildIndex { get; }

    public float Progress => progress;

    public bool AllowActivation
    {
        get => allowActivation;
        set => allowActivation = value;
    }

    public bool IsDone { get; private set; }

    /// <summary>Why the load failed, when it did; the previous scene stays open then.</summary>
    public Exception? Error { get; private set; }

    public event Action<SceneLoadOperation>? Completed;

    internal Task<Scene>? Build { get; set; }

    internal void Report(float fraction) => progress = MathF.Min(0.9f, MathF.Max(progress, fraction * 0.9f));

    internal void Finish(Exception? error)
    {
        Error = error;
        IsDone = true;
        if (error is null)
            progress = 1f;
        Completed?.Invoke(this);
    }
}
