namespace Engine;

/// <summary>A graphic in draw order: its clip (screen pixels), the sorting of its canvas group and its place in that group.</summary>
internal readonly record struct UiDrawItem(Graphic Graphic, Rect? Clip, int SortingOrder, int CanvasOrder, int Depth, Canvas Canvas);

/// <summary>
/// The UI in the frame loop: at the start of the frame (after the input poll) root canvases follow the screen
/// size and the current event system dispatches pointer events; after the updates the transition fades
/// advance; last of all the canvases are drawn over the 3D view, lowest sorting order first.
/// </summary>
internal sealed class UiSystem : EngineSystem, IOverlayDrawer
{
    private readonly List<Canvas> canvases = new();
    private readonly List<GraphicRaycaster> raycasters = new();
    private readonly List<EventSystem> eventSystems = new();
    private readonly List<Graphic> fading = new();
    private readonly List<UiDrawItem> scratch = new();
    private readonly List<UiDrawItem> hits = new();
    private readonly List<Canvas> canvasScratch = new();
    private readonly List<Canvas> sortingRoots = new();
    private readonly List<GraphicRaycaster> raycasterScratch = new();
    private UiRenderer? renderer;

    /// <summary>The input poll must exist before the first dispatch, or it would join the frame loop halfway through a frame.</summary>
    public UiSystem()
    {
        Runtime.GetSystem<InputSystem>();
        RenderSystem.AddOverlay(this);
    }

    /// <summary>After the input poll.</summary>
    public override int Order => 1000;

    public int OverlayOrder => 1000;

    /// <summary>The event system that dispatches: the one enabled last.</summary>
    public EventSystem? CurrentEventSystem => eventSystems.Count > 0 ? eventSystems[^1] : null;

    public IReadOnlyList<GraphicRaycaster> Raycasters => raycasters;

    /// <summary>A copy of the raycasters, reused between calls, for walks during which one may unregister.</summary>
    public List<GraphicRaycaster> RaycastersSnapshot()
    {
        raycasterScratch.Clear();
        raycasterScratch.AddRange(raycasters);
        return raycasterScratch;
    }

    public void Register(Canvas canvas)
    {
        if (!canvases.Contains(canvas))
            canvases.Add(canvas);
    }

    public void Unregister(Canvas canvas) => canvases.Remove(canvas);

    public void Register(GraphicRaycaster raycaster)
    {
        if (!raycasters.Contains(raycaster))
            raycasters.Add(raycaster);
    }

    public void Unregister(GraphicRaycaster raycaster) => raycasters.Remove(raycaster);

    public void Register(EventSystem eventSystem)
    {
        eventSystems.Remove(eventSystem);
        if (eventSystems.Count > 0)
            Log.Warning($"More than one event system is enabled ('{eventSystems[^1].Name}' and '{eventSystem.Name}'); only '{eventSystem.Name}' dispatches.");
        eventSystems.Add(eventSystem);
    }

    public void Unregister(EventSystem eventSystem) => eventSystems.Remove(eventSystem);

    public void Fading(Graphic graphic)
    {
        if (!fading.Contains(graphic))
            fading.Add(graphic);
    }

    public override void BeginFrame()
    {
        UpdateCanvases(force: false);
        CurrentEventSystem?.Process();
    }

    public override void Animate()
    {
        for (var i = fading.Count - 1; i >= 0; i--)
            if (fading[i].IsDestroyed || !fading[i].AdvanceFade())
                fading.RemoveAt(i);
    }

    /// <summary>Called by the render system after the 3D pass, only while a window exists.</summary>
    public void DrawOverlay()
    {
        renderer ??= new UiRenderer();
        scratch.Clear();
        CollectAll(scratch);
        renderer.Draw(scratch);
    }

    public override void Shutdown()
    {
        renderer?.Unload();
        renderer = null;
        canvases.Clear();
        raycasters.Clear();
        eventSystems.Clear();
        fading.Clear();
    }

    public void UpdateCanvases(bool force)
    {
        // A layout pass may enable or disable canvases; walk a copy, kept between frames.
        canvasScratch.Clear();
        canvasScratch.AddRange(canvases);
        foreach (var canvas in canvasScratch)
            if (canvas.IsActiveAndEnabled && canvas.IsRootCanvas)
                canvas.UpdateRootLayout(onlyWhenChanged: !force);
    }

    /// <summary>Canvas groups in draw order: by sorting order, ties in the order they were enabled. The list is reused.</summary>
    public List<Canvas> SortingRoots()
    {
        sortingRoots.Clear();
        foreach (var c in canvases)
        {
            if (c.IsDestroyed || !c.IsActiveAndEnabled || !c.IsSortingRoot)
                continue;
            // Insertion keeps ties in enabling order; there are only a handful of canvases.
            var i = sortingRoots.Count;
            while (i > 0 && sortingRoots[i - 1].EffectiveSortingOrder > c.EffectiveSortingOrder)
                i--;
            sortingRoots.Insert(i, c);
        }
        return sortingRoots;
    }

    public void CollectAll(List<UiDrawItem> into)
    {
        var roots = SortingRoots();
        for (var i = 0; i < roots.Count; i++)
            Collect(roots[i], i, into);
    }

    /// <summary>The graphics that <paramref name="canvas"/> itself holds (not those of canvases inside it), in draw order.</summary>
    public List<UiDrawItem> CollectForRaycast(Canvas canvas)
    {
        hits.Clear();
        var root = canvas;
        while (!root.IsSortingRoot)
            root = root.Transform.Parent!.SceneObject.GetComponentInParent<Canvas>()!;
        var order = SortingRoots().IndexOf(root);
        if (order < 0)
            return hits;
        scratch.Clear();
        Collect(root, order, scratch);
        foreach (var item in scratch)
            if (item.Canvas == canvas)
                hits.Add(item);
        return hits;
    }

    private static void Collect(Canvas root, int canvasOrder, List<UiDrawItem> into)
    {
        Rect? clip = null;
        for (var t = root.Transform.Parent; t is not null; t = t.Parent)
            clip = Clip(t, clip);
        var depth = 0;
        Visit(root.Transform, clip, root, root.EffectiveSortingOrder, canvasOrder, into, ref depth);
    }

    private static void Visit(Transform t, Rect? clip, Canvas canvas, int sortingOrder, int canvasOrder, List<UiDrawItem> into, ref int depth)
    {
        var o = t.SceneObject;
        if (!o.ActiveInHierarchy)
            return;
        if (o.GetComponent<Canvas>() is { } own && own != canvas)
        {
            // A switched-off canvas hides what it holds; one with its own sorting is drawn as its own group.
            if (!own.Enabled || own.OverrideSorting)
                return;
            canvas = own;
        }
        clip = Clip(t, clip);
        // Indexed: a foreach over the read-only lists would box an enumerator per object, every frame.
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Graphic { IsActiveAndEnabled: true } g)
                into.Add(new UiDrawItem(g, clip, sortingOrder, canvasOrder, depth++, canvas));
        var children = t.Children;
        for (var i = 0; i < children.Count; i++)
            Visit(children[i], clip, canvas, sortingOrder, canvasOrder, into, ref depth);
    }

    private static Rect? Clip(Transform t, Rect? clip)
    {
        if (t is not RectTransform rt || rt.SceneObject.GetComponent<RectMask>() is not { IsActiveAndEnabled: true })
            return clip;
        var bounds = rt.ScreenBounds();
        return clip is { } outer ? outer.Intersect(bounds) : bounds;
    }
}
