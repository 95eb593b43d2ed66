using Framework.Native.Android.Popups;

namespace Game.Services;

/// <summary>A one-button native message, shown at once. Main thread.</summary>
public static class NativePopup
{
    public static void Show(string title, string message, string ok) => new Popup(title, message, ok).Show();
}
