using Engine;
using Game.Core;

namespace Game.Services;

/// <summary>
/// Starts the persistent components once per process, however often its scene is loaded: the app root's
/// later initialisation list, the objects to show and the events to fire. Scene lifetime; main thread.
/// </summary>
public class DelayStart : Behaviour
{
    public delegate void PermissionRequestedCallback();

    public PermissionRequestedCallback? callback;

    public PermissionRationalePanel? panel;

    public StaticInstances? staticInstances;

    public SceneObject[] uiElementsToEnableOnStart = [];

    [SceneField]
    private readonly EventList eventsToInvokeOnStart = new();

    public string[] permissionsToRequest = [];

    public static bool Requested { get; private set; }

    public EventList EventsToInvokeOnStart => eventsToInvokeOnStart;

    /// <summary>Bound in the scene.</summary>
    public void ShowPermissionRationale() => panel?.ShowPanelAndWaitForClick(callback, permissionsToRequest);

    internal static void ResetForTests() => Requested = false;

    protected override void Start()
    {
        if (Requested)
            return;
        Requested = true;
        (staticInstances ?? StaticInstances.Instance)?.InitializeComponents();
        foreach (var element in uiElementsToEnableOnStart)
            element.SetActive(true);
        eventsToInvokeOnStart.Invoke();
    }
}
