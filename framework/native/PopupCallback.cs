namespace Framework.Native.Android.Popups;

/// <summary>
/// The game-side listener the platform calls ("OnButton") when a popup button is pressed. The platform
/// calls it on a thread of its own; the popup's listener is handed to the main thread.
/// </summary>
public sealed class PopupCallback
{
    public const string InterfaceName = "com.quellbrookgames.android.popups.PopupCallback";

    public PopupCallback(Popup popup) => Popup = popup;

    public Popup Popup { get; }

    /// <summary>Any thread.</summary>
    public void OnButton(int button)
    {
        if (Engine.Platform.IsMainThread)
            Popup.OnButton?.Invoke(button);
        else
            MainThreadDispatcher.Queue(() => Popup.OnButton?.Invoke(button));
    }
}
