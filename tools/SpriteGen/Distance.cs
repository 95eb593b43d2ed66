namespace SpriteGen;

/// <summary>Signed distances of the shapes the sprites are made of (pixels, negative inside).</summary>
internal static class Distance
{
    public static float Circle(float x, float y, float cx, float cy, float r) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;

    /// <summary>A rectangle from (x0, y0) to (x1, y1) with corners rounded by <paramref name="r"/>.</summary>
    public static float RoundedBox(float x, float y, float x0, float y0, float x1, float y1, float r)
    {
        var cx = (x0 + x1) / 2f;
        var cy = (y0 + y1) / 2f;
        var qx = MathF.Abs(x - cx) - ((x1 - x0) / 2f - r);
        var qy = MathF.Abs(y - cy) - ((y1 - y0) / 2f - r);
        var outside = MathF.Sqrt(MathF.Max(qx, 0f) * MathF.Max(qx, 0f) + MathF.Max(qy, 0f) * MathF.Max(qy, 0f));
        return outside + MathF.Min(MathF.Max(qx, qy), 0f) - r;
    }

    /// <summary>A stroke of radius <paramref name="r"/> around the segment from (ax, ay) to (bx, by).</summary>
    public static float Capsule(float x, float y, float ax, float ay, float bx, float by, float r)
    {
        var px = x - ax;
        var py = y - ay;
        var dx = bx - ax;
        var dy = by - ay;
        var t = Math.Clamp((px * dx + py * dy) / (dx * dx + dy * dy), 0f, 1f);
        var ex = px - dx * t;
        var ey = py - dy * t;
        return MathF.Sqrt(ex * ex + ey * ey) - r;
    }

    /// <summary>Whether a point lies inside a polygon (even-odd rule).</summary>
    public static bool InPolygon(float x, float y, (float X, float Y)[] points)
    {
        var inside = false;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
        {
            var (xi, yi) = points[i];
            var (xj, yj) = points[j];
            if ((yi > y) != (yj > y) && x < (xj - xi) * (y - yi) / (yj - yi) + xi)
                inside = !inside;
        }
        return inside;
    }
}
