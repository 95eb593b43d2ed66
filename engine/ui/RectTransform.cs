using System.Numerics;

namespace Engine;

/// <summary>
/// The placement of a UI element: a rectangle anchored to its parent's rectangle. Anchors are fractions of
/// the parent's rectangle; the pivot is a fraction of this one; the anchored position moves the pivot from
/// the anchors' reference point, and the size delta is what the size adds to the anchors' span. Units are
/// canvas units (screen pixels divided by the canvas scale). Layout follows changes at once: moving or
/// resizing a rectangle re-places its children before the setter returns. The local position's x and y
/// follow the anchored position and the other way round; world space of an overlay canvas is screen pixels.
/// </summary>
public class RectTransform : Transform
{
    private Vector2 anchorMin = new(0.5f);
    private Vector2 anchorMax = new(0.5f);
    private Vector2 pivot = new(0.5f);
    private Vector2 anchoredPosition;
    private Vector2 sizeDelta = new(100f);
    private Rect rect = new(-50f, -50f, 100f, 100f);
    private Vector2 reference;
    private Vector2 appliedLocal;
    private bool applying;

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set { anchorMin = value; Layout(keepLocal: false); }
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set { anchorMax = value; Layout(keepLocal: false); }
    }

    /// <summary>The point the rectangle is placed, scaled and rotated by, as a fraction of its size ((0, 0) = bottom-left).</summary>
    public Vector2 Pivot
    {
        get => pivot;
        set { pivot = value; Layout(keepLocal: false); }
    }

    /// <summary>The pivot's offset from the anchors' reference point, in the parent's units.</summary>
    public Vector2 AnchoredPosition
    {
        get => anchoredPosition;
        set { anchoredPosition = value; Layout(keepLocal: false); }
    }

    /// <summary>The size minus the span of the anchors: the size itself when both anchors coincide.</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set { sizeDelta = value; Layout(keepLocal: false); }
    }

    /// <summary>The rectangle in its own local space: its pivot is the origin.</summary>
    public Rect Rect => rect;

    /// <summary>Corners in local space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetLocalCorners(Vector3[] corners)
    {
        CheckCorners(corners);
        corners[0] = new Vector3(rect.XMin, rect.YMin, 0f);
        corners[1] = new Vector3(rect.XMin, rect.YMax, 0f);
        corners[2] = new Vector3(rect.XMax, rect.YMax, 0f);
        corners[3] = new Vector3(rect.XMax, rect.YMin, 0f);
    }

    /// <summary>Corners in world space (screen pixels under an overlay canvas): bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        GetLocalCorners(corners);
        var toWorld = LocalToWorld;
        for (var i = 0; i < 4; i++)
            corners[i] = Vector3.Transform(corners[i], toWorld);
    }

    /// <summary>The screen-space bounds of the world corners: the rectangle as drawn, for an unrotated element.</summary>
    public Rect ScreenBounds()
    {
        // On the stack: masks ask for their bounds in every frame's walks.
        var toWorld = LocalToWorld;
        Span<Vector3> corners =
        [
            Vector3.Transform(new Vector3(rect.XMin, rect.YMin, 0f), toWorld),
            Vector3.Transform(new Vector3(rect.XMin, rect.YMax, 0f), toWorld),
            Vector3.Transform(new Vector3(rect.XMax, rect.YMax, 0f), toWorld),
            Vector3.Transform(new Vector3(rect.XMax, rect.YMin, 0f), toWorld),
        ];
        float xMin = float.MaxValue, yMin = float.MaxValue, xMax = float.MinValue, yMax = float.MinValue;
        foreach (var c in corners)
        {
            xMin = MathF.Min(xMin, c.X);
            yMin = MathF.Min(yMin, c.Y);
            xMax = MathF.Max(xMax, c.X);
            yMax = MathF.Max(yMax, c.Y);
        }
        return Rect.MinMax(xMin, yMin, xMax, yMax);
    }

    /// <summary>
    /// Where a screen point (pixels from the bottom-left) falls in this rectangle's local space, found on the
    /// rectangle's plane along the view direction of an overlay canvas. False when the plane is edge-on.
    /// </summary>
    public bool ScreenPointToLocal(Vector2 screenPoint, out Vector2 localPoint)
    {
        var toWorld = LocalToWorld;
        var origin = toWorld.Translation;
        var normal = Vector3.TransformNormal(Vector3.UnitZ, toWorld);
        localPoint = default;
        if (MathF.Abs(normal.Z) < 1e-6f)
            return false;
        // The screen point seen straight along z meets the plane where (p - origin) . n = 0.
        var z = origin.Z - ((screenPoint.X - origin.X) * normal.X + (screenPoint.Y - origin.Y) * normal.Y) / normal.Z;
        var local = Vector3.Transform(new Vector3(screenPoint, z), WorldToLocal);
        localPoint = new Vector2(local.X, local.Y);
        return true;
    }

    public bool ContainsScreenPoint(Vector2 screenPoint) => ScreenPointToLocal(screenPoint, out var local) && rect.Contains(local);

    /// <summary>Recomputes this rectangle from its parent's now, for callers that changed the parent behind layout's back.</summary>
    public void ForceUpdateRectTransforms()
    {
        if (GetComponent<Canvas>() is { IsRootCanvas: true } canvas)
            canvas.UpdateRootLayout();
        else
            Layout(keepLocal: false);
    }

    protected override void OnParentChanged(bool worldPositionStays) => Layout(keepLocal: worldPositionStays);

    protected override void OnTransformChanged()
    {
        if (applying)
            return;
        // Someone set the local or world position directly: the anchored position follows it.
        var local = LocalPosition;
        if (local.X != appliedLocal.X || local.Y != appliedLocal.Y)
        {
            appliedLocal = new Vector2(local.X, local.Y);
            anchoredPosition = appliedLocal - reference;
        }
    }

    /// <summary>The root canvas places its rectangle over the whole screen.</summary>
    internal void DriveAsRootCanvas(Vector2 size, float scale, Vector3 worldCenter)
    {
        anchorMin = anchorMax = Vector2.Zero;
        pivot = new Vector2(0.5f);
        sizeDelta = size;
        Layout(keepLocal: true);
        Rotation = Quaternion.Identity;
        var parentScale = Parent?.LossyScale ?? Vector3.One;
        LocalScale = new Vector3(Divide(scale, parentScale.X), Divide(scale, parentScale.Y), Divide(1f, parentScale.Z));
        Position = worldCenter;
    }

    /// <summary>Computes the rectangle from the parent's; either moves the local position to the anchored one or, keeping the local position, derives the anchored one.</summary>
    private void Layout(bool keepLocal)
    {
        var parentRect = Parent is RectTransform p ? p.rect : default;
        var minX = parentRect.X + parentRect.Width * anchorMin.X;
        var maxX = parentRect.X + parentRect.Width * anchorMax.X;
        var minY = parentRect.Y + parentRect.Height * anchorMin.Y;
        var maxY = parentRect.Y + parentRect.Height * anchorMax.Y;
        var size = new Vector2(maxX - minX + sizeDelta.X, maxY - minY + sizeDelta.Y);
        reference = new Vector2(minX + (maxX - minX) * pivot.X, minY + (maxY - minY) * pivot.Y);
        var local = LocalPosition;
        if (keepLocal)
        {
            appliedLocal = new Vector2(local.X, local.Y);
            anchoredPosition = appliedLocal - reference;
        }
        else
        {
            var target = reference + anchoredPosition;
            appliedLocal = target;
            if (local.X != target.X || local.Y != target.Y)
            {
                applying = true;
                try
                {
                    LocalPosition = new Vector3(target, local.Z);
                }
                finally
                {
                    applying = false;
                }
            }
        }

        var newRect = new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        if (newRect == rect)
            return;
        rect = newRect;
        foreach (var child in Children)
            if (child is RectTransform r)
                r.Layout(keepLocal: false);
        OnRectChanged();
    }

    /// <summary>The rectangle's size or pivot changed; graphics re-lay their content.</summary>
    private void OnRectChanged()
    {
        var owner = SceneObject;
        for (var i = 0; i < owner.Components.Count; i++)
            if (owner.Components[i] is Graphic g)
                g.SetLayoutDirty();
    }

    private static float Divide(float a, float b) => b == 0f ? 0f : a / b;

    private static void CheckCorners(Vector3[] corners)
    {
        ArgumentNullException.ThrowIfNull(corners);
        if (corners.Length < 4)
            throw new ArgumentException("corners need an array of four", nameof(corners));
    }
}
