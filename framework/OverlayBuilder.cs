using System.Numerics;
using Engine;

namespace Framework;

/// <summary>
/// Builds the small full-screen overlays that services draw over any scene (test ads, dialogs, developer
/// tools) in code, so they need no scene of their own. Canvas units are those of a 1920 × 1080 screen.
/// Main thread; what it builds belongs to the caller.
/// </summary>
public static class OverlayBuilder
{
    public static readonly Vector2 Centre = new(0.5f);

    /// <summary>A screen-space canvas drawn above the game's own (sorting order), with its own event system when the scene has none.</summary>
    public static Canvas Canvas(string name, int sortingOrder, Transform? parent = null)
    {
        var rect = new RectTransform();
        var root = new SceneObject(name, rect);
        if (parent is not null)
            rect.SetParent(parent, worldPositionStays: false);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        root.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0.5f;
        root.AddComponent<GraphicRaycaster>();
        if (EventSystem.Current is null)
            root.AddComponent<EventSystem>();
        return canvas;
    }

    public static RectTransform Rect(string name, Transform parent, Vector2 position, Vector2 size, Vector2? anchor = null)
    {
        var rect = new RectTransform();
        _ = new SceneObject(name, rect);
        rect.SetParent(parent, worldPositionStays: false);
        rect.AnchorMin = rect.AnchorMax = anchor ?? Centre;
        rect.Pivot = Centre;
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    /// <summary>A solid rectangle covering its parent; it catches every press behind it.</summary>
    public static Image Cover(string name, Transform parent, Color color)
    {
        var rect = Rect(name, parent, Vector2.Zero, Vector2.Zero);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        var image = rect.SceneObject.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    public static Image Panel(string name, Transform parent, Vector2 position, Vector2 size, Color color)
    {
        var image = Rect(name, parent, position, size).SceneObject.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    public static Label Text(string name, Transform parent, string text, float fontSize, Vector2 position, Vector2 size,
        TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var label = Rect(name, parent, position, size).SceneObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Alignment = alignment;
        label.Color = Color.White;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>A button with a centred caption (its child "Text").</summary>
    public static Button Button(string name, Transform parent, string caption, Vector2 position, Vector2 size, Action onClick)
    {
        var image = Panel(name, parent, position, size, new Color(0.22f, 0.42f, 0.75f));
        var button = image.SceneObject.AddComponent<Button>();
        button.OnClick.AddListener(onClick);
        var label = Text("Text", image.Transform, caption, 40f, Vector2.Zero, size);
        label.EnableWordWrapping = false;
        return button;
    }
}
