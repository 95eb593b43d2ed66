using Engine;

namespace Game.Services;

/// <summary>
/// Explains why the app asks for runtime permissions, then asks for them when its button is pressed. Shown
/// on the frame after it is asked for. Scene lifetime; main thread.
/// </summary>
public class PermissionRationalePanel : Behaviour
{
    public const string AlreadyGrantedToast = "User already granted all these permissions: ";

    public DelayStart.PermissionRequestedCallback? callback;

    public string[] permissionsToRequest = [];

    public bool showPanel;

    /// <summary>The permissions asked of the system by the last request, none when all were granted.</summary>
    public string[]? LastRequest { get; private set; }

    public void ShowPanelAndWaitForClick(DelayStart.PermissionRequestedCallback? callback, string[] permissions)
    {
        this.callback = callback;
        permissionsToRequest = permissions;
        showPanel = true;
    }

    /// <summary>The panel's button.</summary>
    public void OnButtonClick()
    {
        SceneObject.SetActive(false);
        RequestRuntimePermissions();
    }

    public void RequestRuntimePermissions()
    {
        var missing = permissionsToRequest.Where(p => !DeviceUtilities.IsPermissionGranted(p)).ToArray();
        if (missing.Length > 0)
        {
            // The whole list goes to the system, granted ones included; nobody waits for its answer.
            LastRequest = permissionsToRequest;
            callback?.Invoke();
            return;
        }
        LastRequest = null;
        if (AppInfo.IsDeveloperBuild)
            DeviceUtilities.ShowShortToast(AlreadyGrantedToast + string.Join(",", permissionsToRequest));
    }

    protected override void Update()
    {
        if (!showPanel)
            return;
        SceneObject.SetActive(true);
        showPanel = false;
    }
}
