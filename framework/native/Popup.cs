namespace Framework.Native.Android.Popups;

/// <summary>
/// A native message (one button) or dialog (two buttons) popup. The button answer reaches <see cref="OnButton"/>
/// on the main thread, whichever thread the platform reports it on. Made and shown on the main thread.
/// </summary>
public sealed class Popup
{
    public const string ManagerClass = "com.quellbrookgames.android.popups.PopupManager";

    public enum POPUP_TYPE
    {
        MESSAGE = 0,
        DIALOG = 1,
    }

    public delegate void OnButtonAction(int button);

    public Popup(string title, string text, string okText)
    {
        Type = POPUP_TYPE.MESSAGE;
        Title = title;
        Text = text;
        OKText = okText;
        Callback = new PopupCallback(this);
    }

    public Popup(string title, string text, string okText, string cancelText)
        : this(title, text, okText)
    {
        Type = POPUP_TYPE.DIALOG;
        CancelText = cancelText;
    }

    /// <summary>The platform side of the popups; the in-game dialog on the desktop.</summary>
    public static IPopupBridge Bridge { get; set; } = new DialogPopupBridge();

    public PopupCallback Callback { get; }

    public OnButtonAction? OnButton { get; set; }

    public POPUP_TYPE Type { get; }

    public string Title { get; }

    public string Text { get; }

    public string OKText { get; }

    public string CancelText { get; } = "";

    public void Show()
    {
        if (Type == POPUP_TYPE.MESSAGE)
            CallStatic("ShowMessagePopup", Title, Text, OKText, Callback);
        else
            CallStatic("ShowDialogPopup", Title, Text, OKText, CancelText, Callback);
    }

    /// <summary>A button press reported from the game side; the same path as the platform's.</summary>
    public void OnButtonPressed(int num) => Callback.OnButton(num);

    internal static void ResetForTests() => Bridge = new DialogPopupBridge();

    private static void CallStatic(string methodName, params object[] args)
    {
        try
        {
            Bridge.CallStatic(methodName, args);
        }
        catch (Exception e)
        {
            // Written straight to the platform log: a popup that cannot be shown must be visible in any build.
            Engine.Log.Warning(e.Message);
        }
    }
}
