using System.Numerics;

namespace Engine;

/// <summary>
/// A bar with a handle whose position is a value from 0 to 1. Dragging the handle, or pressing the bar beside
/// it, moves the value; <see cref="OnValueChanged"/> then receives the scroll bar. The handle is placed by
/// setting its anchors inside its parent (the slide area): <see cref="Size"/> is its length as a fraction of it.
/// </summary>
public sealed class Scrollbar : Selectable, IBeginDragHandler, IDragHandler
{
    private float value;
    private float size = 0.2f;
    private Vector2 grabOffset;

    public RectTransform? HandleRect { get; set; }

    public ScrollbarDirection Direction { get; set; } = ScrollbarDirection.LeftToRight;

    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    public float Size
    {
        get => size;
        set
        {
            size = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            UpdateHandle();
        }
    }

    /// <summary>Raised with this scroll bar whenever the value changes, from the player or from code.</summary>
    public EventList<Scrollbar> OnValueChanged { get; } = new();

    public void SetValueWithoutNotify(float newValue) => Set(newValue, notify: false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!IsInteractable() || HandleRect is null)
            return;
        // Grabbed on the handle, it keeps its offset to the pointer; pressed beside it, the handle jumps under the pointer.
        grabOffset = HandleRect.ContainsScreenPoint(eventData.Position) && HandleRect.ScreenPointToLocal(eventData.Position, out var onHandle)
            ? onHandle - HandleRect.Rect.Center
            : Vector2.Zero;
        MoveTo(eventData.Position);
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable())
            MoveTo(eventData.Position);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateHandle();
    }

    private bool Vertical => Direction is ScrollbarDirection.BottomToTop or ScrollbarDirection.TopToBottom;

    private bool Reversed => Direction is ScrollbarDirection.RightToLeft or ScrollbarDirection.TopToBottom;

    private void MoveTo(Vector2 screenPoint)
    {
        if (HandleRect?.Parent is not RectTransform area || !area.ScreenPointToLocal(screenPoint, out var local))
            return;
        var axis = Vertical ? 1 : 0;
        var areaRect = area.Rect;
        var length = axis == 0 ? areaRect.Width : areaRect.Height;
        var travel = length * (1f - size);
        if (travel <= 0f)
            return;
        var centre = (axis == 0 ? local.X - grabOffset.X - areaRect.XMin : local.Y - grabOffset.Y - areaRect.YMin) - length * size / 2f;
        var fraction = centre / travel;
        Set(Reversed ? 1f - fraction : fraction, notify: true);
    }

    private void Set(float newValue, bool notify)
    {
        newValue = float.IsNaN(newValue) ? 0f : Math.Clamp(newValue, 0f, 1f);
        if (newValue == value)
        {
            UpdateHandle();
            return;
        }
        value = newValue;
        UpdateHandle();
        if (notify)
            OnValueChanged.Invoke(this);
    }

    private void UpdateHandle()
    {
        if (HandleRect is null)
            return;
        var start = (Reversed ? 1f - value : value) * (1f - size);
        HandleRect.AnchorMin = Vertical ? new Vector2(0f, start) : new Vector2(start, 0f);
        HandleRect.AnchorMax = Vertical ? new Vector2(1f, start + size) : new Vector2(start + size, 1f);
    }
}
