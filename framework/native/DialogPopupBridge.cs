using System.Numerics;
using Engine;

namespace Framework.Native.Android.Popups;

/// <summary>
/// The desktop's popup class: an in-game modal dialog (title, text, the popup's buttons) over everything
/// else. A button closes it and reports 0 (OK) or 1 (cancel) through the popup's callback. Main thread.
/// </summary>
public sealed class DialogPopupBridge : IPopupBridge
{
    public const int OkButton = 0;

    public const int CancelButton = 1;

    /// <summary>The dialog on screen, if any.</summary>
    public static SceneObject? Current { get; private set; }

    public void CallStatic(string methodName, object[] args)
    {
        var (title, text, ok, cancel, callback) = methodName switch
        {
            "ShowMessagePopup" when args.Length == 4 => ((string)args[0], (string)args[1], (string)args[2], (string?)null, (PopupCallback)args[3]),
            "ShowDialogPopup" when args.Length == 5 => ((string)args[0], (string)args[1], (string)args[2], (string)args[3], (PopupCallback)args[4]),
            _ => throw new ArgumentException($"{Popup.ManagerClass} has no method {methodName} taking {args.Length} arguments"),
        };
        var canvas = OverlayBuilder.Canvas("Popup", sortingOrder: 900);
        canvas.SceneObject.KeepAcrossScenes();
        var dialog = canvas.SceneObject;
        var root = canvas.Transform;
        OverlayBuilder.Cover("Shade", root, new Color(0f, 0f, 0f, 0.6f));
        var box = OverlayBuilder.Panel("Box", root, Vector2.Zero, new Vector2(1100, 560), new Color(0.16f, 0.2f, 0.3f)).Transform;
        OverlayBuilder.Text("Title", box, title, 60f, new Vector2(0, 190), new Vector2(1000, 100));
        OverlayBuilder.Text("Text", box, text, 40f, new Vector2(0, 30), new Vector2(1000, 200));

        var answered = false;
        void Press(int button)
        {
            // One answer per dialog, even for two presses within the frame before it goes.
            if (answered)
                return;
            answered = true;
            SceneObject.Destroy(dialog);
            if (Current == dialog)
                Current = null;
            callback.OnButton(button);
        }

        var x = cancel is null ? 0f : 230f;
        OverlayBuilder.Button("OK", box, ok, new Vector2(x, -180), new Vector2(380, 110), () => Press(OkButton));
        if (cancel is not null)
            OverlayBuilder.Button("Cancel", box, cancel, new Vector2(-x, -180), new Vector2(380, 110), () => Press(CancelButton));
        Current = dialog;
    }
}
