namespace Engine;

/// <summary>
/// Hit-tests the graphics of the canvas on its object: active, enabled graphics marked as raycast targets,
/// inside their masks. The event system asks every raycaster; code may ask one canvas (gesture blocking).
/// </summary>
public sealed class GraphicRaycaster : Behaviour
{
    public Canvas? Canvas => GetComponent<Canvas>();

    /// <summary>Adds the graphics under <c>eventData.Position</c> to <paramref name="results"/>, top-most first.</summary>
    public void Raycast(PointerEventData eventData, List<RaycastResult> results)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        ArgumentNullException.ThrowIfNull(results);
        var canvas = Canvas;
        if (!IsActiveAndEnabled || canvas is not { IsActiveAndEnabled: true })
            return;
        var system = Runtime.GetSystem<UiSystem>();
        var items = system.CollectForRaycast(canvas);
        var first = results.Count;
        var point = eventData.Position;
        for (var i = items.Count - 1; i >= 0; i--)
        {
            var item = items[i];
            if (!item.Graphic.RaycastTarget || (item.Clip is { } clip && !clip.Contains(point)) || !item.Graphic.HitTest(point))
                continue;
            results.Add(new RaycastResult
            {
                SceneObject = item.Graphic.SceneObject,
                Graphic = item.Graphic,
                Raycaster = this,
                SortingOrder = item.SortingOrder,
                CanvasOrder = item.CanvasOrder,
                Depth = item.Depth,
                ScreenPosition = point,
            });
        }
        // Sorting the span with the method itself: a comparer would be wrapped in a new delegate on every sort.
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(results)[first..].Sort(RaycastResult.TopFirst);
    }

    protected override void OnEnable() => Runtime.GetSystem<UiSystem>().Register(this);

    protected override void OnDisable() => Runtime.FindSystem<UiSystem>()?.Unregister(this);
}
