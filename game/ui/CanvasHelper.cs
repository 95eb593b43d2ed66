using System.Numerics;
using Engine;

namespace Game.UI;

/// <summary>
/// The canvas bounds that panel slides read: the canvas rectangle's extent in its parent's space (screen pixels
/// for a root canvas) and its scale. Recomputed whenever the canvas's size changes. Main thread; lives with
/// its canvas.
/// </summary>
public class CanvasHelper : Behaviour
{
    public BoundsHelper canvasBounds;
    public RenderMode renderMode;
    public RectTransform? canvasRect;

    private Vector2 lastSize;

    protected override void Awake()
    {
        renderMode = GetComponent<Canvas>()?.RenderMode ?? RenderMode.ScreenSpaceOverlay;
        Recompute();
    }

    protected override void Update() => UpdateBounds();

    /// <summary>Recomputes the bounds if the canvas's size changed since they were last taken.</summary>
    public void UpdateBounds()
    {
        var rect = CanvasRect().Rect;
        var size = new Vector2(rect.Width, rect.Height);
        if (size == lastSize)
            return;
        Recompute();
        lastSize = size;
    }

    private RectTransform CanvasRect() => canvasRect ??= Transform as RectTransform
        ?? throw new InvalidOperationException($"canvas helper on '{Name}' needs a RectTransform");

    private void Recompute()
    {
        var rt = CanvasRect();
        var s = rt.LocalScale.X;
        var p = rt.LocalPosition;
        var rect = rt.Rect;
        canvasBounds = new BoundsHelper(
            p.X - s * rect.Width / 2f, p.X + s * rect.Width / 2f,
            p.Y - s * rect.Height / 2f, p.Y + s * rect.Height / 2f,
            rt.Pivot, s);
    }
}
