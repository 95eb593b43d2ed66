using Engine;

namespace Game.Core;

/// <summary>
/// The persistent app root: its object survives every scene load and carries the components that live for
/// the process. Only the first root survives; a copy that comes with a reopened scene removes itself
/// without firing anything. Must be the first component on its object, so it wakes before its siblings.
/// </summary>
public class StaticInstances : Behaviour
{
    private static SceneObject? gameObjectInstance;

    public Template? DevelopmentMenuTemplate;

    public bool ShowInReleaseBuild;

    /// <summary>Initialisation calls made as soon as the root exists.</summary>
    [SceneField]
    private readonly EventList awakeComponentsBeforePermissionRequest = new();

    /// <summary>Initialisation calls made once the start-up permission step is over.</summary>
    [SceneField]
    private readonly EventList awakeComponentsAfterPermissionRequest = new();

    public static StaticInstances? Instance { get; private set; }

    /// <summary>The developer menu's root object, once it exists.</summary>
    public static SceneObject? DevelopmentMenuInstance { get; private set; }

    /// <summary>The initialisation calls for after the start-up permission step, once per process; no step calls it yet.</summary>
    public void InitializeComponents() => awakeComponentsAfterPermissionRequest.Invoke();

    protected override void Awake()
    {
        Instance = this;
        if ((AppInfo.IsDeveloperBuild || ShowInReleaseBuild) && !DevelopmentMenuInstance.IsAlive() && DevelopmentMenuTemplate is not null)
        {
            var menu = SceneObject.Instantiate(DevelopmentMenuTemplate);
            menu.KeepAcrossScenes();
            DevelopmentMenuInstance = menu;
        }
        if (!gameObjectInstance.IsAlive())
        {
            gameObjectInstance = SceneObject;
            SceneObject.KeepAcrossScenes();
            awakeComponentsBeforePermissionRequest.Invoke();
        }
        else if (gameObjectInstance != SceneObject)
        {
            // Inactive at once, so lookups by type in this frame find the surviving root's components.
            SceneObject.SetActive(false);
            SceneObject.Destroy(SceneObject);
        }
    }

    protected override void Start() => Time.TargetFrameRate = 60;

    internal static void ResetForTests()
    {
        Instance = null;
        gameObjectInstance = null;
        DevelopmentMenuInstance = null;
    }
}
