/*
 * Answers ray and sphere queries against the physics world and collects the outlines for debug
 * drawing. Each entry point first flushes, so colliders just added or moved are where their
 * transforms say. A query then lets Jitter's tree fill the shared proxies list with rough
 * candidates and tests each one exactly against its own geometry. Merged boxes are opened up, so
 * callers get the member colliders and never the box itself. Flushing and querying both reuse
 * shared lists, so calls must not overlap.
 */
using System.Numerics;
using Jitter2.LinearMath;

namespace Engine;

internal sealed partial class PhysicsSystem
{
    /// <summary>
    /// Handed to the caller itself, not as a copy: the next CastRay clears it, so hits needed for
    /// longer must be copied out.
    /// </summary>
    private readonly List<RaycastHit> rayHits = new();
    private readonly List<Collider> overlapping = new();
    private readonly List<PhysicsDebugShape> debugShapes = new();

    /// <summary>
    /// Every hit of a ray within <paramref name="maxDistance"/> on the masked layers, nearest first, into
    /// <see cref="rayHits"/>. Triggers are skipped (queries see only what pushes), and so is any collider
    /// the ray starts inside (rays cast from a ball's centre do not hit the ball).
    /// </summary>
    internal List<RaycastHit> CastRay(Vector3 origin, Vector3 direction, float maxDistance, int layerMask)
    {
        CheckFinite(origin, nameof(origin));
        CheckFinite(direction, nameof(direction));
        var length = direction.Length();
        if (length < 1e-12f)
            throw new ArgumentException("a ray needs a direction (got a zero vector)", nameof(direction));
        if (float.IsNaN(maxDistance))
            throw new ArgumentOutOfRangeException(nameof(maxDistance), maxDistance, "not a number");
        rayHits.Clear();
        // The list is cleared before this exit, so a zero or negative distance gives an empty
        // result, not the last query's hits.
        if (!(maxDistance > 0f) || disposed)
            return rayHits;
        Flush();
        // With a unit direction, t is a distance in world units: a direction of (0, 0, 2) becomes
        // (0, 0, 1), and a hit 5 units away reports 5, not 2.5.
        var d = direction / length;
        // The tree is not told maxDistance, so candidates beyond it come back too; the t <=
        // maxDistance tests drop them.
        QueryRay(origin, d);
        foreach (var proxy in proxies)
        {
            switch ((proxy as IOwnedShape)?.Owner)
            {
                case Collider c when !c.IsTrigger && InMask(layerMask, c.SceneObject.Layer):
                {
                    var g = GeometryOf(c);
                    if (Intersections.Ray(origin, d, g, out var t, out var n, out _) && t <= maxDistance)
                        rayHits.Add(new RaycastHit(origin + d * t, n, t, c));
                    break;
                }
                case MergedBox mb when InMask(layerMask, mb.Layer):
                    CastRay(mb, origin, d, maxDistance);
                    break;
            }
        }
        // Equal distances fall back to physicsId, because List.Sort is unstable and the tree's
        // order should not show in the result.
        rayHits.Sort(static (a, b) =>
        {
            var byDistance = a.Distance.CompareTo(b.Distance);
            return byDistance != 0 ? byDistance : a.Collider!.physicsId.CompareTo(b.Collider!.physicsId);
        });
        return rayHits;
    }

    /// <summary>A ray against each member cube it may reach: the same hits as if the cubes were not merged.</summary>
    private void CastRay(MergedBox mb, Vector3 origin, Vector3 direction, float maxDistance)
    {
        // Member bounds are axis-aligned only in the box's own frame, so the ray is taken there.
        // Moving and turning keep lengths, so t holds in both frames; only the normal must be
        // turned back.
        var inverse = Quaternion.Inverse(mb.FrameRotation);
        var o = Vector3.Transform(origin - mb.FramePosition, inverse);
        var d = Vector3.Transform(direction, inverse);
        // An infinite reach times a zero d.X would be NaN and spoil the X range below, so a finite
        // length that spans the box from the origin replaces it.
        var reach = float.IsPositiveInfinity(maxDistance) ? (mb.Max - mb.Min).Length() + Vector3.Distance(o, mb.LocalCenter) : maxDistance;
        // The ray's X span clipped to the box: o.X 2, d.X -1 and reach 5 span -3 to 2, which a box
        // from 0 to 10 cuts to 0 to 2.
        var x0 = MathF.Max(MathF.Min(o.X, o.X + d.X * reach), mb.Min.X);
        var x1 = MathF.Min(MathF.Max(o.X, o.X + d.X * reach), mb.Max.X);
        // Stopping at the first Min.X past x1 relies on members being in rising Min.X order.
        for (var i = mb.FirstMemberFrom(x0); i < mb.Members.Length && mb.Members[i].Min.X <= x1; i++)
        {
            var m = mb.Members[i];
            if (Intersections.RayAabb(o, d, m.Min, m.Max, out var t, out var n, out _) && t <= maxDistance)
                rayHits.Add(new RaycastHit(origin + direction * t, Vector3.Transform(n, mb.FrameRotation), t, m.Collider));
        }
    }

    /// <summary>Solid colliders on the masked layers that a sphere overlaps, in the order they joined the world.</summary>
    internal List<Collider> OverlapSphere(Vector3 center, float radius, int layerMask)
    {
        CheckFinite(center, nameof(center));
        // Written negated so that NaN fails too; a radius of 0 passes.
        if (!(radius >= 0f) || float.IsInfinity(radius))
            throw new ArgumentOutOfRangeException(nameof(radius), radius, "a radius is a finite number of at least 0");
        overlapping.Clear();
        if (disposed)
            return overlapping;
        Flush();
        var sphere = ShapeGeometry.Sphere(center, Quaternion.Identity, radius);
        // The cube around the sphere reaches past it at the corners, so the exact tests below are
        // still needed.
        var reach = new JBoundingBox((center - new Vector3(radius)).ToJVector(), (center + new Vector3(radius)).ToJVector());
        QueryBox(reach);
        foreach (var proxy in proxies)
        {
            switch ((proxy as IOwnedShape)?.Owner)
            {
                case Collider c when !c.IsTrigger && InMask(layerMask, c.SceneObject.Layer):
                    if (Intersections.Overlap(sphere, GeometryOf(c)))
                        overlapping.Add(c);
                    break;
                case MergedBox mb when InMask(layerMask, mb.Layer):
                {
                    var p = mb.ToFrame(center);
                    for (var i = mb.FirstMemberFrom(p.X - radius); i < mb.Members.Length && mb.Members[i].Min.X <= p.X + radius; i++)
                    {
                        var m = mb.Members[i];
                        var member = ShapeGeometry.Box((m.Min + m.Max) * 0.5f, Quaternion.Identity, (m.Max - m.Min) * 0.5f);
                        if (Intersections.SphereBox(p, radius, member))
                            overlapping.Add(m.Collider);
                    }
                    break;
                }
            }
        }
        // Ids rise as colliders are added and survive a Refresh, so a rebuilt collider keeps its
        // place.
        overlapping.Sort(static (a, b) => a.physicsId.CompareTo(b.physicsId));
        return overlapping;
    }

    /// <summary>
    /// Layer 3 tests bit 8, so a mask of 12 admits layers 2 and 3 only.
    /// </summary>
    private static bool InMask(int layerMask, int layer) => (layerMask & (1 << layer)) != 0;

    /// <summary>Where the simulation has a placed collider now (bodied or standalone static).</summary>
    private static ShapeGeometry GeometryOf(Collider c)
    {
        // Reads the body's pose, not the transform's. A merged or still pending collider has
        // neither body, so callers flush first and handle merged boxes separately.
        var body = c.attached?.body ?? c.ownBody!;
        return c.local.PlacedAt(body.Position.ToVector3(), body.Orientation.ToQuaternion());
    }

    /// <summary>The outlines the simulation sees: merged boxes as one box, other colliders one by one.</summary>
    internal void CollectDebugShapes(List<PhysicsDebugShape> into)
    {
        if (disposed)
            return;
        // Outlines are appended to the caller's list, which is not cleared here.
        Flush();
        foreach (var rb in bodies)
        {
            var colour = rb.IsKinematic ? PhysicsDebugShape.KinematicColor : rb.body!.IsActive ? PhysicsDebugShape.DynamicColor : PhysicsDebugShape.SleepingColor;
            foreach (var c in rb.colliders)
                into.Add(Outline(GeometryOf(c), c.IsTrigger ? PhysicsDebugShape.TriggerColor : colour));
        }
        foreach (var c in statics)
            into.Add(Outline(GeometryOf(c), c.IsTrigger ? PhysicsDebugShape.TriggerColor : PhysicsDebugShape.StaticColor));
        foreach (var mb in mergedBoxes)
            into.Add(Outline(mb.Geometry, PhysicsDebugShape.MergedColor));
    }

    /// <summary>The renderer's debug source in developer builds: every outline, every frame.</summary>
    private void DrawColliders()
    {
        debugShapes.Clear();
        CollectDebugShapes(debugShapes);
        foreach (var s in debugShapes)
        {
            if (s.IsSphere)
                DebugDraw.WireSphere(s.Center, s.Radius, s.Color);
            else
                DebugDraw.WireBox(s.Center, s.Size, s.Rotation, s.Color);
        }
    }

    private static PhysicsDebugShape Outline(in ShapeGeometry g, Color colour) =>
        new(g.IsSphere, g.Center, g.Rotation, g.HalfExtents * 2f, g.Radius, colour);
}
