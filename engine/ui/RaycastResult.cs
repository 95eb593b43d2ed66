using System.Numerics;

namespace Engine;

/// <summary>One UI graphic under a screen point. Results come top-most first: higher sorting order, then drawn later.</summary>
public readonly record struct RaycastResult
{
    public SceneObject? SceneObject { get; init; }

    public Graphic? Graphic { get; init; }

    public GraphicRaycaster? Raycaster { get; init; }

    public int SortingOrder { get; init; }

    /// <summary>Draw position within its canvas: higher is drawn later, on top.</summary>
    public int Depth { get; init; }

    public Vector2 ScreenPosition { get; init; }

    public bool IsValid => SceneObject is not null;

    /// <summary>The canvas's place among canvases of equal sorting order (later drawn is higher).</summary>
    internal int CanvasOrder { get; init; }

    internal static int TopFirst(RaycastResult a, RaycastResult b)
    {
        var c = b.SortingOrder.CompareTo(a.SortingOrder);
        if (c != 0)
            return c;
        c = b.CanvasOrder.CompareTo(a.CanvasOrder);
        return c != 0 ? c : b.Depth.CompareTo(a.Depth);
    }
}
