using System.Numerics;
using Engine;

namespace Game.UI;

/// <summary>Conversions between label boxes, UI rectangles, the world and canvas units. Stateless; main thread.</summary>
public static class UITransformUtility
{
    /// <summary>Maps a fraction of a label's box to the same fraction of the text as printed, by its alignment.</summary>
    public static Vector2 adaptRectPosToText(Label text, Vector2 rectPos)
    {
        var width = text.RectTransform.Rect.Width;
        var r = width > 0f ? text.PreferredWidth / width : 0f;
        var x = rectPos.X * r;
        x = ((int)text.Alignment % 3) switch
        {
            1 => x + (1f - r) * 0.5f,
            2 => x + 1f - r,
            _ => x,
        };
        return new Vector2(x, rectPos.Y);
    }

    public static Vector2 SampleRectPos(Rect rect, Vector2 rectPos) =>
        new(rect.X + rectPos.X * rect.Width, rect.Y + rectPos.Y * rect.Height);

    public static Vector3 transformToScreenPos(RectTransform rect, Vector2 localPos) =>
        Vector3.Transform(new Vector3(localPos, 0f), rect.LocalToWorld);

    /// <summary>A world point in the canvas's units (the screen's pixels without a canvas), for popups over world objects.</summary>
    public static Vector2 transformWorldToCanvasPos(RectTransform? canvas, Vector3 worldPos)
    {
        var size = canvas?.SizeDelta ?? new Vector2(Screen.Width, Screen.Height);
        var v = Camera.Main?.WorldToViewportPoint(worldPos) ?? Vector3.Zero;
        return new Vector2(size.X * v.X, size.Y * v.Y);
    }
}
