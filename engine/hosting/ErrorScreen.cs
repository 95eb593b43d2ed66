using System.Numerics;

namespace Engine;

/// <summary>
/// What the window shows after <see cref="Platform.StopWithError"/>: a scene of its own holding one canvas with
/// the message, in place of whatever was open. Main thread; it lives until the window closes.
/// </summary>
internal static class ErrorScreen
{
    public const string SceneName = "Error";

    public static Label Show(string message)
    {
        Runtime.ActivateScene(new Scene(SceneName, -1));
        var root = new SceneObject("ErrorScreen", new RectTransform());
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>();

        var rect = new RectTransform();
        var text = new SceneObject("Message", rect);
        rect.SetParent(root.Transform, worldPositionStays: false);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.Pivot = new Vector2(0.5f);
        rect.SizeDelta = new Vector2(-240f, -240f);
        var label = text.AddComponent<Label>();
        // File paths and JSON paths are shown as they are, never read as markup.
        label.RichText = false;
        label.EnableWordWrapping = true;
        label.EnableAutoSizing = true;
        label.FontSizeMin = 18f;
        label.FontSizeMax = 40f;
        label.Alignment = TextAlignment.MiddleCenter;
        label.Text = message + "\n\nClose the window to quit.";
        return label;
    }
}
