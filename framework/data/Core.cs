using Engine;

namespace Framework;

/// <summary>The framework's persistent root: it survives scene loads and owns the main-thread dispatcher.</summary>
public sealed class Core : Behaviour
{
    /// <summary>The dispatcher on this object; none until the root's first frame.</summary>
    public MainThreadDispatcher? MainThreadDispatcher;

    /// <summary>The live root: set when a Core is created (a later one replaces it), never cleared.</summary>
    public static Core? Instance { get; private set; }

    /// <summary>The root's dispatcher; null before the root's first frame. Any thread may read it.</summary>
    public static MainThreadDispatcher? MainThread =>
        (Instance ?? throw new InvalidOperationException("No Core exists: the main-thread dispatcher lives on the Core of the first scene.")).MainThreadDispatcher;

    protected override void Awake()
    {
        Instance = this;
        SceneObject.KeepAcrossScenes();
    }

    protected override void Start() => MainThreadDispatcher = SceneObject.AddComponent<MainThreadDispatcher>();
}
