/*
 * Answers geometric questions about spheres and oriented boxes, with no state of its own: where a
 * ray enters a shape, which surface point is nearest, and whether two shapes overlap. Ray and
 * Overlap pick the routine by shape kind; RayBox turns the ray into the box's frame and leaves the
 * work to RayAabb. Box tests rely on the same idea, since in the box's frame it spans -HalfExtents
 * to +HalfExtents. Ray directions must have unit length, or the returned distances are not world
 * distances.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// Exact tests on boxes and spheres for queries and triggers. Overlaps count only past a small
/// penetration, so shapes laid face to face (cubes edge to edge) do not overlap.
/// </summary>
internal static class Intersections
{
    /// <summary>
    /// Taken off the combined reach before comparing. Two unit cubes with centres 1 apart have a
    /// reach of 0.9999 and do not overlap; at 0.9998 apart they do.
    /// </summary>
    public const float OverlapTolerance = 1e-4f;
    /// <summary>
    /// Margin for ray origins: one lying on a surface, or within this depth of it, is not inside
    /// and can still hit.
    /// </summary>
    private const float InsideTolerance = 1e-5f;

    /// <summary>
    /// A ray (unit direction) against a box given by min and max in the ray's frame. A ray whose origin is
    /// inside reports no hit and sets <paramref name="originInside"/>.
    /// </summary>
    public static bool RayAabb(Vector3 origin, Vector3 direction, Vector3 min, Vector3 max, out float distance, out Vector3 normal, out bool originInside)
    {
        // The ray is cut against one pair of faces per axis. For a box from -1 to 1 and a ray from
        // (-3, 0, 0) along +X, x gives t1 = 2 and t2 = 4, so the distance is 2 and the normal (-1,
        // 0, 0).
        distance = 0f;
        normal = Vector3.Zero;
        originInside = origin.X > min.X + InsideTolerance && origin.X < max.X - InsideTolerance &&
                       origin.Y > min.Y + InsideTolerance && origin.Y < max.Y - InsideTolerance &&
                       origin.Z > min.Z + InsideTolerance && origin.Z < max.Z - InsideTolerance;
        if (originInside)
            return false;
        var near = float.NegativeInfinity;
        var far = float.PositiveInfinity;
        var axis = -1;
        for (var i = 0; i < 3; i++)
        {
            var o = origin[i];
            var d = direction[i];
            // A ray parallel to this pair of faces never crosses them, and dividing by d would
            // give infinities or NaN. It misses if it runs outside them; otherwise this axis sets
            // no limit.
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < min[i] || o > max[i])
                    return false;
                continue;
            }
            var t1 = (min[i] - o) / d;
            var t2 = (max[i] - o) / d;
            // For a negative direction the max face is met first, so the two are swapped to keep
            // t1 as the entry.
            if (t1 > t2)
                (t1, t2) = (t2, t1);
            // The latest entry over the axes is where the ray gets into the box, and its axis
            // gives the normal. When two entries tie, as on an edge, the lower axis keeps it.
            if (t1 > near)
            {
                near = t1;
                axis = i;
            }
            far = MathF.Min(far, t2);
            if (near > far)
                return false;
        }
        // A ray leaving through the face it starts on does not hit that box.
        if (far <= InsideTolerance || axis < 0)
            return false;
        // The entry lies slightly behind an origin that sits within the tolerance under a face, so
        // it is raised to zero.
        distance = MathF.Max(near, 0f);
        var n = Vector3.Zero;
        // The normal faces against the ray along the entry axis.
        n[axis] = direction[axis] > 0f ? -1f : 1f;
        normal = n;
        return true;
    }

    public static bool Ray(Vector3 origin, Vector3 direction, in ShapeGeometry shape, out float distance, out Vector3 normal, out bool originInside) =>
        shape.IsSphere
            ? RaySphere(origin, direction, shape.Center, shape.Radius, out distance, out normal, out originInside)
            : RayBox(origin, direction, shape, out distance, out normal, out originInside);

    /// <summary>
    /// Rotation keeps lengths, so the distance found in the box's frame holds in the world; only
    /// the normal has to be turned back.
    /// </summary>
    private static bool RayBox(Vector3 origin, Vector3 direction, in ShapeGeometry box, out float distance, out Vector3 normal, out bool originInside)
    {
        var inverse = Quaternion.Inverse(box.Rotation);
        var o = Vector3.Transform(origin - box.Center, inverse);
        var d = Vector3.Transform(direction, inverse);
        var hit = RayAabb(o, d, -box.HalfExtents, box.HalfExtents, out distance, out normal, out originInside);
        if (hit)
            normal = Vector3.Transform(normal, box.Rotation);
        return hit;
    }

    /// <summary>
    /// Solves t² + 2bt + c = 0 for the nearer root, which holds only for a unit direction. With
    /// radius 1, origin (-3, 0, 0) and direction +X: c = 8, b = -3, disc = 1, so the distance is 3
    /// - 1 = 2.
    /// </summary>
    private static bool RaySphere(Vector3 origin, Vector3 direction, Vector3 center, float radius, out float distance, out Vector3 normal, out bool originInside)
    {
        distance = 0f;
        normal = Vector3.Zero;
        var m = origin - center;
        var c = m.LengthSquared() - radius * radius;
        originInside = c < -InsideTolerance;
        if (originInside)
            return false;
        var b = Vector3.Dot(m, direction);
        // From outside, a ray that points away from the centre or square to it cannot enter the
        // sphere.
        if (b >= 0f)
            return false;
        var disc = b * b - c;
        if (disc < 0f)
            return false;
        distance = MathF.Max(-b - MathF.Sqrt(disc), 0f);
        var p = origin + direction * distance - center;
        // With a radius near zero the hit point coincides with the centre and has no direction to
        // normalize, so the normal faces back along the ray.
        normal = p.LengthSquared() > 1e-12f ? Vector3.Normalize(p) : -direction;
        return true;
    }

    /// <summary>The point of the box's surface nearest to <paramref name="point"/> (a point inside goes to the nearest face).</summary>
    public static Vector3 ClosestOnBoxSurface(in ShapeGeometry box, Vector3 point)
    {
        var inverse = Quaternion.Inverse(box.Rotation);
        var p = Vector3.Transform(point - box.Center, inverse);
        var h = box.HalfExtents;
        var q = Vector3.Clamp(p, -h, h);
        // Clamping changed nothing, so the point is inside or on the surface and must be pushed
        // out along one axis. For a point outside, the clamped point is already the answer.
        if (q == p)
        {
            // Inside: move to the face with the least way out.
            var best = 0;
            var bestGap = float.PositiveInfinity;
            for (var i = 0; i < 3; i++)
            {
                var gap = h[i] - MathF.Abs(p[i]);
                if (gap < bestGap)
                {
                    bestGap = gap;
                    best = i;
                }
            }
            // Only the axis with the smallest gap moves. A point at the exact centre of a cube
            // goes to its +X face: ties keep the first axis, and zero counts as positive.
            q[best] = p[best] >= 0f ? h[best] : -h[best];
        }
        return box.Center + Vector3.Transform(q, box.Rotation);
    }

    public static bool Overlap(in ShapeGeometry a, in ShapeGeometry b)
    {
        if (a.IsSphere && b.IsSphere)
        {
            var r = a.Radius + b.Radius - OverlapTolerance;
            // Without the check on r, a negative reach would turn positive when squared and could
            // report an overlap.
            return r > 0f && Vector3.DistanceSquared(a.Center, b.Center) < r * r;
        }
        if (a.IsSphere)
            return SphereBox(a.Center, a.Radius, b);
        if (b.IsSphere)
            return SphereBox(b.Center, b.Radius, a);
        return BoxBox(a, b);
    }

    /// <summary>
    /// A centre strictly inside the box overlaps whatever the radius. PhysicsSystem.SphereContact
    /// depends on this: it passes radius 0 to ask just whether the centre is inside.
    /// </summary>
    public static bool SphereBox(Vector3 center, float radius, in ShapeGeometry box)
    {
        var p = Vector3.Transform(center - box.Center, Quaternion.Inverse(box.Rotation));
        var h = box.HalfExtents;
        if (MathF.Abs(p.X) < h.X && MathF.Abs(p.Y) < h.Y && MathF.Abs(p.Z) < h.Z)
            return true;
        var q = Vector3.Clamp(p, -h, h);
        var r = radius - OverlapTolerance;
        return r > 0f && Vector3.DistanceSquared(p, q) < r * r;
    }

    /// <summary>Separating-axis test of two oriented boxes.</summary>
    private static bool BoxBox(in ShapeGeometry a, in ShapeGeometry b)
    {
        // Two boxes are apart exactly when some axis separates them, and 15 candidates are enough:
        // three face normals of each box and the nine cross products of their edges.
        Span<Vector3> axesA = stackalloc Vector3[3];
        Span<Vector3> axesB = stackalloc Vector3[3];
        Axes(a.Rotation, axesA);
        Axes(b.Rotation, axesB);
        var t = b.Center - a.Center;
        for (var i = 0; i < 3; i++)
        {
            if (Separated(axesA[i], t, a, axesA, b, axesB) || Separated(axesB[i], t, a, axesA, b, axesB))
                return false;
        }
        for (var i = 0; i < 3; i++)
        {
            for (var j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(axesA[i], axesB[j]);
                var length = axis.Length();
                // Nearly parallel edges give a cross product too short to normalize, and the face
                // normals already cover that direction.
                if (length < 1e-5f)
                    continue;
                // The axis must have unit length, because Separated compares real distances with a
                // fixed tolerance.
                if (Separated(axis / length, t, a, axesA, b, axesB))
                    return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Projects both boxes on the axis: ra and rb are their half widths there, and t is the vector
    /// between their centres. The boxes are separated when the centres lie at least ra + rb, less
    /// the tolerance, apart.
    /// </summary>
    private static bool Separated(Vector3 axis, Vector3 t, in ShapeGeometry a, ReadOnlySpan<Vector3> axesA, in ShapeGeometry b, ReadOnlySpan<Vector3> axesB)
    {
        var ra = a.HalfExtents.X * MathF.Abs(Vector3.Dot(axesA[0], axis)) + a.HalfExtents.Y * MathF.Abs(Vector3.Dot(axesA[1], axis)) + a.HalfExtents.Z * MathF.Abs(Vector3.Dot(axesA[2], axis));
        var rb = b.HalfExtents.X * MathF.Abs(Vector3.Dot(axesB[0], axis)) + b.HalfExtents.Y * MathF.Abs(Vector3.Dot(axesB[1], axis)) + b.HalfExtents.Z * MathF.Abs(Vector3.Dot(axesB[2], axis));
        return MathF.Abs(Vector3.Dot(t, axis)) >= ra + rb - OverlapTolerance;
    }

    /// <summary>
    /// Fills the box's own X, Y and Z directions in world space, in the order in which Separated
    /// pairs them with HalfExtents.
    /// </summary>
    private static void Axes(Quaternion rotation, Span<Vector3> axes)
    {
        axes[0] = Vector3.Transform(Vector3.UnitX, rotation);
        axes[1] = Vector3.Transform(Vector3.UnitY, rotation);
        axes[2] = Vector3.Transform(Vector3.UnitZ, rotation);
    }
}
