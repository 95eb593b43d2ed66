using System.Numerics;
using Engine;

namespace Game.UI;

/// <summary>
/// Conversions from points on a UI rectangle to the screen and the world. Screen points here are measured
/// from the top of the screen, as the tutorial overlay and pick-up flights want them. Main thread only: the
/// corners share one array.
/// </summary>
public static class RectTransformExtension
{
    private static readonly Vector3[] corners = new Vector3[4];

    /// <summary>(0, 0) is the rectangle's top-left corner, (1, 1) its bottom-right; y of the result is from the screen's top.</summary>
    public static Vector2 ToScreenPoint(this RectTransform rect, Vector2 normalizedLocalPoint)
    {
        rect.GetWorldCorners(corners);
        float left = corners[0].X, right = corners[2].X, top = corners[1].Y, bottom = corners[0].Y;
        return new Vector2(
            left + normalizedLocalPoint.X * (right - left),
            Screen.Height - top + normalizedLocalPoint.Y * (top - bottom));
    }

    /// <summary>The main camera's world point behind <see cref="ToScreenPoint"/> at depth <paramref name="z"/>; the origin without a camera.</summary>
    public static Vector3 ToWorldPoint(this RectTransform rect, Vector2 normalizedLocalPoint, float z)
    {
        var p = rect.ToScreenPoint(normalizedLocalPoint);
        return Camera.Main?.ScreenToWorldPoint(new Vector3(p.X, Screen.Height - p.Y, z)) ?? Vector3.Zero;
    }

    /// <summary>The anchored position that puts <paramref name="self"/>'s pivot over <paramref name="other"/>'s.</summary>
    public static Vector2 GetRelativePositionOf(this RectTransform self, RectTransform other)
    {
        var world = other.Position;
        var screen = new Vector2(world.X, world.Y) + PivotOffset(other);
        self.ScreenPointToLocal(screen, out var local);
        return self.AnchoredPosition + local - PivotOffset(self);
    }

    private static Vector2 PivotOffset(RectTransform r)
    {
        var rect = r.Rect;
        return new Vector2(rect.Width * r.Pivot.X + rect.XMin, rect.Height * r.Pivot.Y + rect.YMin);
    }
}
