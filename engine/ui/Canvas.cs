using System.Numerics;

namespace Engine;

/// <summary>
/// A surface of UI elements drawn over the 3D view. A canvas without a canvas above it is a root canvas: its
/// rectangle covers the screen, scaled by the <see cref="CanvasScaler"/> on its object, and its elements are
/// drawn in hierarchy order (later siblings on top). Root canvases draw in ascending <see cref="SortingOrder"/>,
/// after the 3D view; a canvas inside another joins its parent's drawing unless it overrides the sorting.
/// </summary>
public sealed class Canvas : Behaviour
{
    private Vector2 laidOutSize;
    private float laidOutScale;

    public RenderMode RenderMode { get; set; } = RenderMode.ScreenSpaceOverlay;

    public int SortingOrder { get; set; }

    /// <summary>A nested canvas with this set draws (and is hit) by its own sorting order instead of its parent's.</summary>
    public bool OverrideSorting { get; set; }

    public bool IsRootCanvas => FindParentCanvas() is null;

    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var c = FindParentCanvas(); c is not null; c = c.FindParentCanvas())
                root = c;
            return root;
        }
    }

    /// <summary>Pixels per canvas unit of the root canvas.</summary>
    public float ScaleFactor
    {
        get
        {
            var root = RootCanvas;
            return root.GetComponent<CanvasScaler>() is { IsActiveAndEnabled: true } scaler ? scaler.ScaleFor(Screen.Width, Screen.Height) : 1f;
        }
    }

    /// <summary>The screen area the canvas covers, in pixels from the bottom-left corner.</summary>
    public Rect PixelRect => new(0f, 0f, Screen.Width, Screen.Height);

    /// <summary>The sorting order this canvas draws with: its own when it is a root or overrides, else its parent's.</summary>
    internal int EffectiveSortingOrder => IsSortingRoot ? SortingOrder : FindParentCanvas()!.EffectiveSortingOrder;

    /// <summary>Draws its elements as a group of its own: a root canvas, or a nested one that overrides the sorting.</summary>
    internal bool IsSortingRoot => OverrideSorting || IsRootCanvas;

    public RectTransform RectTransform =>
        Transform as RectTransform ?? throw new InvalidOperationException($"canvas '{Name}' needs a RectTransform (\"transform\": {{\"type\": \"RectTransform\"}})");

    /// <summary>Lays out every root canvas for the current screen size now, instead of at the start of the next frame.</summary>
    public static void ForceUpdateCanvases() => Runtime.FindSystem<UiSystem>()?.UpdateCanvases(force: true);

    protected override void Awake()
    {
        _ = RectTransform;
        Runtime.GetSystem<UiSystem>();
        UpdateRootLayout();
    }

    protected override void OnEnable()
    {
        Runtime.GetSystem<UiSystem>().Register(this);
        UpdateRootLayout();
    }

    protected override void OnDisable() => Runtime.FindSystem<UiSystem>()?.Unregister(this);

    /// <summary>A root canvas follows the screen: its rectangle is the screen in canvas units, centred on it.</summary>
    internal void UpdateRootLayout(bool onlyWhenChanged = false)
    {
        if (Transform is not RectTransform rt || !IsRootCanvas)
            return;
        var scale = ScaleFactor;
        var size = new Vector2(Screen.Width / scale, Screen.Height / scale);
        if (onlyWhenChanged && size == laidOutSize && scale == laidOutScale)
            return;
        laidOutSize = size;
        laidOutScale = scale;
        rt.DriveAsRootCanvas(size, scale, new Vector3(Screen.Width / 2f, Screen.Height / 2f, 0f));
    }

    private Canvas? FindParentCanvas()
    {
        for (var t = Transform.Parent; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<Canvas>() is { } c && !c.IsDestroyed)
                return c;
        return null;
    }
}
