using System.Numerics;

namespace Engine.Tests.UI;

/// <summary>A headless screen of a chosen size with helpers to build canvases in code and to press on them.</summary>
internal sealed class UiWorld : IDisposable
{
    public UiWorld(int width = 1920, int height = 1080)
    {
        Host = new HeadlessHost(loadBuildList: false) { FrameSeconds = 0.02f };
        Screen.SetHeadlessSize(width, height);
    }

    public HeadlessHost Host { get; }

    public InputInjector Input => Host.Input;

    public Canvas Canvas(string name = "Canvas", int sortingOrder = 0, float match = 0f)
    {
        var o = new SceneObject(name, new RectTransform());
        var canvas = o.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        o.AddComponent<CanvasScaler>().MatchWidthOrHeight = match;
        o.AddComponent<GraphicRaycaster>();
        return canvas;
    }

    public EventSystem EventSystem() => new SceneObject("EventSystem").AddComponent<EventSystem>();

    /// <summary>A rectangle under <paramref name="parent"/>; anchors and pivot default to the centre.</summary>
    public static RectTransform Rect(string name, Component parent, Vector2? position = null, Vector2? size = null,
        Vector2? anchorMin = null, Vector2? anchorMax = null, Vector2? pivot = null)
    {
        var rt = new RectTransform();
        _ = new SceneObject(name, rt);
        rt.SetParent(parent.Transform, worldPositionStays: false);
        rt.AnchorMin = anchorMin ?? new Vector2(0.5f);
        rt.AnchorMax = anchorMax ?? anchorMin ?? new Vector2(0.5f);
        rt.Pivot = pivot ?? new Vector2(0.5f);
        rt.SizeDelta = size ?? new Vector2(100f);
        rt.AnchoredPosition = position ?? Vector2.Zero;
        return rt;
    }

    public static Image Image(string name, Component parent, Vector2 position, Vector2 size)
    {
        var image = Rect(name, parent, position, size).SceneObject.AddComponent<Image>();
        return image;
    }

    public static (Button Button, List<string> Clicks) Button(string name, Component parent, Vector2 position, Vector2 size)
    {
        var image = Image(name, parent, position, size);
        var button = image.SceneObject.AddComponent<Button>();
        var clicks = new List<string>();
        button.OnClick.AddListener(() => clicks.Add(name));
        return (button, clicks);
    }

    /// <summary>The centre of a rectangle on the screen.</summary>
    public static Vector2 Centre(RectTransform rt) => rt.ScreenBounds().Center;

    /// <summary>Presses the mouse at <paramref name="from"/>, moves it to <paramref name="to"/> and releases it, a frame each.</summary>
    public void Press(Vector2 from, Vector2? to = null)
    {
        Input.MouseMove(from);
        Input.MouseDown();
        Host.Step();
        if (to is { } end)
        {
            Input.MouseMove(end);
            Host.Step();
        }
        Input.MouseUp();
        Host.Step();
    }

    public void Dispose() => Host.Dispose();
}
