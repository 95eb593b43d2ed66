using Engine;

namespace Game.Services;

/// <summary>Device facts and services the game asks for: the screen density, runtime permissions and short toasts. Main thread.</summary>
public static class DeviceUtilities
{
    /// <summary>Dots per inch of the screen, never 0 (gesture thresholds are scaled by it).</summary>
    public static float GetScreenDPI() => Screen.Dpi;

    /// <summary>The desktop asks no runtime permissions: every one is granted.</summary>
    public static bool IsPermissionGranted(string permission) => true;

    /// <summary>A short note to the player; written to the log while no toast panel exists.</summary>
    public static void ShowShortToast(string text) => Log.Info("[Toast] " + text);
}
