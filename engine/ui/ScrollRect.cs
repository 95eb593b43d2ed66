using System.Numerics;

namespace Engine;

/// <summary>
/// A scroll view: the content rectangle moves inside the viewport (which clips it) when dragged, by its scroll
/// bars or by code. The normalized position is 0 with the content's left (bottom) edge at the viewport's and 1
/// with its right (top) edge at the viewport's; it is held between 0 and 1, and content that fits the viewport
/// stays at its start.
/// </summary>
public sealed class ScrollRect : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private readonly Vector3[] corners = new Vector3[4];
    private Vector2 dragStartPointer;
    private Vector2 dragStartContent;
    private bool dragging;
    private Scrollbar? hookedHorizontal;
    private Scrollbar? hookedVertical;
    private Vector2 lastReported = new(float.NaN);

    public RectTransform? Content { get; set; }

    /// <summary>The clipping window; the scroll view's own rectangle unless set.</summary>
    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; }

    public Scrollbar? HorizontalScrollbar { get; set; }

    public Scrollbar? VerticalScrollbar { get; set; }

    /// <summary>Raised with the normalized position whenever it changes.</summary>
    public EventList<Vector2> OnValueChanged { get; } = new();

    public float HorizontalNormalizedPosition
    {
        get => Normalized(0);
        set => SetNormalized(0, value);
    }

    public float VerticalNormalizedPosition
    {
        get => Normalized(1);
        set => SetNormalized(1, value);
    }

    public Vector2 NormalizedPosition
    {
        get => new(Normalized(0), Normalized(1));
        set
        {
            SetNormalized(0, value.X);
            SetNormalized(1, value.Y);
        }
    }

    private RectTransform? View => Viewport ?? Transform as RectTransform;

    public void OnBeginDrag(PointerEventData eventData)
    {
        // From where the press began, so the content stays under the finger through the drag threshold.
        if (Content is null || View is null || !View.ScreenPointToLocal(eventData.PressPosition, out dragStartPointer))
            return;
        dragStartContent = Content.AnchoredPosition;
        dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!dragging || Content is null || View is null || !View.ScreenPointToLocal(eventData.Position, out var pointer))
            return;
        var moved = ToContentParent(pointer - dragStartPointer);
        var target = dragStartContent + new Vector2(Horizontal ? moved.X : 0f, Vertical ? moved.Y : 0f);
        Content.AnchoredPosition = target;
        // Dragging past an end leaves the content at that end.
        if (Horizontal)
            SetNormalized(0, Normalized(0));
        if (Vertical)
            SetNormalized(1, Normalized(1));
        Changed();
    }

    public void OnEndDrag(PointerEventData eventData) => dragging = false;

    protected override void Awake()
    {
        if (View is { } view && view.SceneObject.GetComponent<RectMask>() is null)
            view.SceneObject.AddComponent<RectMask>();
    }

    protected override void OnEnable()
    {
        Hook();
        SyncScrollbars();
    }

    protected override void OnDisable()
    {
        hookedHorizontal?.OnValueChanged.RemoveListener(OnHorizontalBar);
        hookedVertical?.OnValueChanged.RemoveListener(OnVerticalBar);
        hookedHorizontal = hookedVertical = null;
        dragging = false;
    }

    /// <summary>Content may have grown or shrunk: the bars follow every frame.</summary>
    protected override void LateUpdate()
    {
        Hook();
        SyncScrollbars();
    }

    private void Hook()
    {
        if (hookedHorizontal != HorizontalScrollbar)
        {
            hookedHorizontal?.OnValueChanged.RemoveListener(OnHorizontalBar);
            hookedHorizontal = HorizontalScrollbar;
            hookedHorizontal?.OnValueChanged.AddListener(OnHorizontalBar);
        }
        if (hookedVertical != VerticalScrollbar)
        {
            hookedVertical?.OnValueChanged.RemoveListener(OnVerticalBar);
            hookedVertical = VerticalScrollbar;
            hookedVertical?.OnValueChanged.AddListener(OnVerticalBar);
        }
    }

    private void OnHorizontalBar(Scrollbar bar) => SetNormalized(0, bar.Value);

    private void OnVerticalBar(Scrollbar bar) => SetNormalized(1, bar.Value);

    private void SyncScrollbars()
    {
        if (!TryBounds(out var view, out var content))
            return;
        if (HorizontalScrollbar is { } h)
        {
            h.Size = content.Width > 0f ? Math.Clamp(view.Width / content.Width, 0f, 1f) : 1f;
            h.SetValueWithoutNotify(Normalized(0));
        }
        if (VerticalScrollbar is { } v)
        {
            v.Size = content.Height > 0f ? Math.Clamp(view.Height / content.Height, 0f, 1f) : 1f;
            v.SetValueWithoutNotify(Normalized(1));
        }
    }

    private float Normalized(int axis)
    {
        if (!TryBounds(out var view, out var content))
            return 0f;
        var hidden = axis == 0 ? content.Width - view.Width : content.Height - view.Height;
        if (hidden <= 1e-4f)
            return 0f;
        var offset = axis == 0 ? view.XMin - content.XMin : view.YMin - content.YMin;
        return Math.Clamp(offset / hidden, 0f, 1f);
    }

    private void SetNormalized(int axis, float value)
    {
        if (Content is null || !TryBounds(out var view, out var content))
            return;
        value = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
        var hidden = axis == 0 ? content.Width - view.Width : content.Height - view.Height;
        var wantedMin = (axis == 0 ? view.XMin : view.YMin) - MathF.Max(hidden, 0f) * value;
        var delta = wantedMin - (axis == 0 ? content.XMin : content.YMin);
        if (MathF.Abs(delta) < 1e-4f)
            return;
        var step = ToContentParent(axis == 0 ? new Vector2(delta, 0f) : new Vector2(0f, delta));
        Content.AnchoredPosition += step;
        Changed();
    }

    private void Changed()
    {
        SyncScrollbars();
        var now = NormalizedPosition;
        if (now == lastReported)
            return;
        lastReported = now;
        OnValueChanged.Invoke(now);
    }

    /// <summary>A vector in the viewport's local space, in the units of the content's parent.</summary>
    private Vector2 ToContentParent(Vector2 inView)
    {
        var world = View!.TransformVector(new Vector3(inView, 0f));
        var local = Content!.Parent is { } parent ? parent.InverseTransformVector(world) : world;
        return new Vector2(local.X, local.Y);
    }

    /// <summary>The viewport's rectangle and the content's bounds, both in the viewport's local space.</summary>
    private bool TryBounds(out Rect view, out Rect content)
    {
        view = content = default;
        if (Content is null || View is not { } viewport)
            return false;
        view = viewport.Rect;
        Content.GetWorldCorners(corners);
        var toView = viewport.WorldToLocal;
        float xMin = float.MaxValue, yMin = float.MaxValue, xMax = float.MinValue, yMax = float.MinValue;
        foreach (var corner in corners)
        {
            var p = Vector3.Transform(corner, toView);
            xMin = MathF.Min(xMin, p.X);
            yMin = MathF.Min(yMin, p.Y);
            xMax = MathF.Max(xMax, p.X);
            yMax = MathF.Max(yMax, p.Y);
        }
        content = Rect.MinMax(xMin, yMin, xMax, yMax);
        return true;
    }
}
