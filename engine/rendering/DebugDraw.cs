using System.Numerics;

namespace Engine;

/// <summary>
/// Lines drawn over the 3D scene in developer builds only (elsewhere every call returns at once), for rays,
/// bounds and colliders. A duration of 0 shows the shape for the frame it was asked in; longer ones last that
/// many seconds of real time. Main thread.
/// </summary>
public static class DebugDraw
{
    public static bool IsActive => AppInfo.IsDeveloperBuild && Screen.HasGraphics;

    public static void Line(Vector3 from, Vector3 to, Color color, float duration = 0f)
    {
        if (IsActive)
            Runtime.GetSystem<RenderSystem>().AddDebugLine(from, to, color, duration);
    }

    public static void Ray(Vector3 origin, Vector3 direction, Color color, float duration = 0f) =>
        Line(origin, origin + direction, color, duration);

    /// <summary>The twelve edges of a box of full edge lengths <paramref name="size"/>, turned by <paramref name="rotation"/>.</summary>
    public static void WireBox(Vector3 center, Vector3 size, Quaternion rotation, Color color, float duration = 0f)
    {
        if (!IsActive)
            return;
        Span<Vector3> c = stackalloc Vector3[8];
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f) * size;
            c[i] = center + Vector3.Transform(corner, rotation);
        }
        for (var i = 0; i < 8; i++)
        {
            foreach (var bit in (ReadOnlySpan<int>)[1, 2, 4])
                if ((i & bit) == 0)
                    Line(c[i], c[i | bit], color, duration);
        }
    }

    public static void WireBox(Bounds bounds, Color color, float duration = 0f) =>
        WireBox(bounds.Center, bounds.Size, Quaternion.Identity, color, duration);

    /// <summary>Three circles, one about each world axis.</summary>
    public static void WireSphere(Vector3 center, float radius, Color color, float duration = 0f)
    {
        if (!IsActive)
            return;
        const int segments = 24;
        for (var axis = 0; axis < 3; axis++)
        {
            var previous = Vector3.Zero;
            for (var s = 0; s <= segments; s++)
            {
                var a = 2 * MathF.PI * s / segments;
                var (cos, sin) = (MathF.Cos(a) * radius, MathF.Sin(a) * radius);
                var p = center + axis switch { 0 => new Vector3(0, cos, sin), 1 => new Vector3(cos, 0, sin), _ => new Vector3(cos, sin, 0) };
                if (s > 0)
                    Line(previous, p, color, duration);
                previous = p;
            }
        }
    }

    /// <summary>
    /// Registers a drawer that runs once per frame in developer builds, just before the debug lines are drawn,
    /// and calls the methods above (the physics system draws its colliders this way). Kept until removed or
    /// until the runtime resets.
    /// </summary>
    internal static void AddSource(Action drawShapes) => Runtime.GetSystem<RenderSystem>().AddDebugSource(drawShapes);

    internal static void RemoveSource(Action drawShapes) => Runtime.FindSystem<RenderSystem>()?.RemoveDebugSource(drawShapes);
}
