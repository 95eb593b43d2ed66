using System.Numerics;
using Engine;

namespace Game.Play;

/// <summary>
/// Where a pick-up flies to on the screen: a HUD rectangle, or the whole screen while the level runs without a
/// HUD, so that flights still end and their rewards still apply. Stateless; main thread.
/// </summary>
internal static class HudTarget
{
    /// <summary>The rectangle in screen pixels (y up) of a HUD element, or the screen when there is none.</summary>
    public static Rect ScreenRect(RectTransform? target)
    {
        if (!target.IsAlive())
            return new Rect(0f, 0f, Screen.Width, Screen.Height);
        var r = target.Rect;
        var m = target.LocalToWorld;
        var position = Vector3.Transform(new Vector3(r.X, r.Y, 0f), m);
        var size = Vector3.TransformNormal(new Vector3(r.Width, r.Height, 0f), m);
        return new Rect(position.X, position.Y, size.X, size.Y);
    }

    public static Vector2 Sample(Rect rect, Vector2 normalized) =>
        new(rect.X + normalized.X * rect.Width, rect.Y + normalized.Y * rect.Height);

    /// <summary>
    /// The world point under a normalized point of the target at a screen depth; the pivot runs from (0, 0)
    /// top-left to (1, 1) bottom-right, as designers place it.
    /// </summary>
    public static Vector3 WorldPointTopLeft(Camera camera, RectTransform? target, Vector2 pivot, float depth)
    {
        var rect = ScreenRect(target);
        var x = rect.X + pivot.X * rect.Width;
        var y = rect.Y + (1f - pivot.Y) * rect.Height;
        return camera.ScreenToWorldPoint(new Vector3(x, y, depth));
    }

    public static RectTransform? FindByTag(string tag) =>
        tag.Length == 0 ? null : SceneObject.FindWithTag(tag)?.Transform as RectTransform;
}
