namespace Engine;

/// <summary>
/// Sends pointer events to UI objects, once per frame right after the input poll: enter and exit as the
/// pointer crosses objects, down and up, a click when a press is released over the object that took it, and
/// begin-drag, drag and end-drag once a press has moved <see cref="PixelDragThreshold"/> pixels. A press that
/// moves that far no longer clicks. Only the top-most raycast target under the pointer receives events, so an
/// element drawn over another (a full-screen blocker) keeps them from it. It also holds the selected object.
/// One per scene; switched off, it dispatches nothing.
/// </summary>
public sealed class EventSystem : Behaviour
{
    private readonly Dictionary<int, PointerEventData> pointers = new();
    private readonly List<RaycastResult> results = new();
    private readonly List<int> lifted = new();
    // Lists for the objects a pointer comes over, reused: a handler may move a pointer again while one is in use.
    private static readonly Stack<List<SceneObject>> spareEntered = new();
    private SceneObject? selected;
    private bool selecting;

    /// <summary>The event system that dispatches now, or null when none is enabled.</summary>
    public static EventSystem? Current => Runtime.FindSystem<UiSystem>()?.CurrentEventSystem;

    /// <summary>How far (screen pixels) a press must move before it drags instead of clicking.</summary>
    public int PixelDragThreshold { get; set; } = 10;

    public SceneObject? SelectedObject => selected.IsAlive() ? selected : null;

    /// <summary>Makes <paramref name="sceneObject"/> the selected object (null: none), telling the old one and the new one.</summary>
    public void SetSelectedObject(SceneObject? sceneObject)
    {
        if (selecting)
        {
            Log.Error($"SetSelectedObject({sceneObject?.Name ?? "null"}) was called while a selection was being changed; ignored.");
            return;
        }
        if (sceneObject == SelectedObject)
            return;
        selecting = true;
        try
        {
            UiEvents.Execute<IDeselectHandler>(SelectedObject, h => h.OnDeselect(this));
            selected = sceneObject;
            UiEvents.Execute<ISelectHandler>(sceneObject, h => h.OnSelect(this));
        }
        finally
        {
            selecting = false;
        }
    }

    /// <summary>Fills <paramref name="raycastResults"/> with the UI under <c>eventData.Position</c> from every canvas, top-most first.</summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> raycastResults)
    {
        raycastResults.Clear();
        var system = Runtime.GetSystem<UiSystem>();
        foreach (var raycaster in system.RaycastersSnapshot())
            raycaster.Raycast(eventData, raycastResults);
        raycastResults.Sort(RaycastResult.TopFirst);
    }

    protected override void OnEnable() => Runtime.GetSystem<UiSystem>().Register(this);

    protected override void OnDisable()
    {
        // Presses and hovers in progress end here, so nothing stays pressed or highlighted. Each field is
        // cleared before its event, so a dispatch this interrupted does not send it a second time.
        foreach (var data in pointers.Values.ToArray())
        {
            var press = data.PointerPress;
            data.PointerPress = data.RawPointerPress = null;
            data.EligibleForClick = false;
            UiEvents.Execute<IPointerUpHandler, PointerEventData>(press, data, static (h, d) => h.OnPointerUp(d));
            if (data.Dragging)
            {
                data.Dragging = false;
                UiEvents.Execute<IEndDragHandler, PointerEventData>(data.PointerDrag, data, static (h, d) => h.OnEndDrag(d));
            }
            data.PointerDrag = null;
            ExitAll(data);
        }
        pointers.Clear();
        Runtime.FindSystem<UiSystem>()?.Unregister(this);
    }

    internal void Process()
    {
        if (!IsActiveAndEnabled)
            return;
        if (Input.MousePresent)
        {
            var mouse = Pointer(PointerEventData.MousePointerId);
            Process(mouse, Input.MousePosition, Input.GetMouseButtonDown(0), Input.GetMouseButton(0) || Input.GetMouseButtonUp(0), Input.GetMouseButtonUp(0), touch: false);
        }
        lifted.Clear();
        var touches = Input.Touches;
        for (var i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            // A handler may have switched the event system off; it then dispatches nothing more.
            if (!IsActiveAndEnabled)
                return;
            if (t.IsMouse)
                continue;
            var ended = t.Phase is TouchPhase.Ended or TouchPhase.Canceled;
            // A cancelled touch (the system took the finger) ends its press without clicking.
            var data = Pointer(t.FingerId);
            if (t.Phase == TouchPhase.Canceled)
                data.EligibleForClick = false;
            Process(data, t.Position, t.Phase == TouchPhase.Began, held: true, ended, touch: true);
            if (ended)
                lifted.Add(t.FingerId);
        }
        foreach (var id in lifted)
            pointers.Remove(id);
    }

    private PointerEventData Pointer(int id)
    {
        if (!pointers.TryGetValue(id, out var data))
        {
            data = new PointerEventData(this) { PointerId = id };
            pointers[id] = data;
        }
        return data;
    }

    private void Process(PointerEventData data, System.Numerics.Vector2 position, bool pressed, bool held, bool released, bool touch)
    {
        data.Delta = pressed && touch ? System.Numerics.Vector2.Zero : position - data.Position;
        data.Position = position;
        RaycastAll(data, results);
        var hit = results.Count > 0 ? results[0] : default;
        data.PointerCurrentRaycast = hit;
        var over = hit.SceneObject;

        if (pressed)
            Press(data, over);
        if (!Tracked(data))
            return;
        EnterAndExit(data, over);
        if (held && Tracked(data) && (data.PointerPress is not null || data.PointerDrag is not null))
            Drag(data);
        if (released && Tracked(data))
        {
            Release(data, over);
            if (!Tracked(data))
                return;
            if (touch)
                ExitAll(data);
            else
                EnterAndExit(data, over);
        }
    }

    private void Press(PointerEventData data, SceneObject? over)
    {
        data.EligibleForClick = true;
        data.Dragging = false;
        data.PressPosition = data.Position;
        data.PointerPressRaycast = data.PointerCurrentRaycast;
        // A press on anything that is not the selected object (or inside it) clears the selection.
        if (UiEvents.Handler<ISelectHandler>(over) != SelectedObject)
            SetSelectedObject(null);
        if (!Tracked(data))
            return;
        EnterAndExit(data, over);
        if (!Tracked(data))
            return;
        // The press is recorded before its handler runs, so switching the event system off there releases it.
        var downTaker = UiEvents.Handler<IPointerDownHandler>(over);
        data.PointerPress = downTaker ?? UiEvents.Handler<IPointerClickHandler>(over);
        data.RawPointerPress = over;
        data.PointerDrag = UiEvents.Handler<IDragHandler>(over);
        UiEvents.Execute<IPointerDownHandler, PointerEventData>(downTaker, data, static (h, d) => h.OnPointerDown(d));
    }

    private void Drag(PointerEventData data)
    {
        if (!data.Dragging)
        {
            var moved = (data.Position - data.PressPosition).Length();
            if (moved <= 0f || moved < PixelDragThreshold)
                return;
            data.EligibleForClick = false;
            if (data.PointerDrag is null)
                return;
            data.Dragging = true;
            UiEvents.Execute<IBeginDragHandler, PointerEventData>(data.PointerDrag, data, static (h, d) => h.OnBeginDrag(d));
            if (!Tracked(data))
                return;
            if (data.PointerPress != data.PointerDrag)
            {
                var press = data.PointerPress;
                data.PointerPress = null;
                data.RawPointerPress = null;
                UiEvents.Execute<IPointerUpHandler, PointerEventData>(press, data, static (h, d) => h.OnPointerUp(d));
                if (!Tracked(data))
                    return;
            }
        }
        if (data.IsPointerMoving())
            UiEvents.Execute<IDragHandler, PointerEventData>(data.PointerDrag, data, static (h, d) => h.OnDrag(d));
    }

    private void Release(PointerEventData data, SceneObject? over)
    {
        var press = data.PointerPress;
        var eligible = data.EligibleForClick;
        data.PointerPress = null;
        data.RawPointerPress = null;
        data.EligibleForClick = false;
        UiEvents.Execute<IPointerUpHandler, PointerEventData>(press, data, static (h, d) => h.OnPointerUp(d));
        if (Tracked(data) && press is not null && press == UiEvents.Handler<IPointerClickHandler>(over) && eligible)
            UiEvents.Execute<IPointerClickHandler, PointerEventData>(press, data, static (h, d) => h.OnPointerClick(d));
        if (data.Dragging)
        {
            data.Dragging = false;
            UiEvents.Execute<IEndDragHandler, PointerEventData>(data.PointerDrag, data, static (h, d) => h.OnEndDrag(d));
        }
        data.PointerDrag = null;
    }

    /// <summary>Whether the pointer is still this event system's: switching it off in a handler drops them all.</summary>
    private bool Tracked(PointerEventData data) => pointers.TryGetValue(data.PointerId, out var tracked) && tracked == data;

    /// <summary>Exit for the objects the pointer left, then enter for those it came over, up to the first they share.</summary>
    private static void EnterAndExit(PointerEventData data, SceneObject? over)
    {
        if (over == data.PointerEnter && (over is null || over.IsAlive()))
            return;
        if (over is null || !data.PointerEnter.IsAlive())
        {
            ExitAll(data);
            if (over is null)
                return;
        }
        var common = CommonRoot(data.PointerEnter, over);
        for (var t = data.PointerEnter?.Transform; t is not null && t.SceneObject != common; t = t.Parent)
        {
            UiEvents.Execute<IPointerExitHandler, PointerEventData>(t.SceneObject, data, static (h, d) => h.OnPointerExit(d));
            data.hovered.Remove(t.SceneObject);
        }
        data.PointerEnter = over;
        var entered = spareEntered.Count > 0 ? spareEntered.Pop() : new List<SceneObject>();
        for (var t = over.Transform; t is not null && t.SceneObject != common; t = t.Parent)
            entered.Add(t.SceneObject);
        foreach (var o in entered)
            UiEvents.Execute<IPointerEnterHandler, PointerEventData>(o, data, static (h, d) => h.OnPointerEnter(d));
        data.hovered.InsertRange(0, entered);
        entered.Clear();
        spareEntered.Push(entered);
    }

    /// <summary>Exit for everything hovered, innermost first.</summary>
    private static void ExitAll(PointerEventData data)
    {
        foreach (var o in data.hovered.ToArray())
            UiEvents.Execute<IPointerExitHandler, PointerEventData>(o, data, static (h, d) => h.OnPointerExit(d));
        data.hovered.Clear();
        data.PointerEnter = null;
    }

    private static SceneObject? CommonRoot(SceneObject? a, SceneObject? b)
    {
        if (!a.IsAlive() || !b.IsAlive())
            return null;
        for (var t = a.Transform; t is not null; t = t.Parent)
            if (b.Transform.IsChildOf(t))
                return t.SceneObject;
        return null;
    }
}
