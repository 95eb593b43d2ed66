using System.Numerics;

namespace Engine;

/// <summary>
/// Groups static box colliders into boxes: same carrier, same layer, same height range in the carrier's
/// frame; first into runs along x, then runs of equal x range side by side along z.
/// </summary>
internal static class BoxMerger
{
    /// <summary>Edges closer than this (1 mm) count as touching.</summary>
    private const float Grid = 1e-3f;

    /// <summary>A box axis-aligned in its carrier's frame.</summary>
    internal readonly record struct Candidate(Collider Collider, Transform? Carrier, Vector3 Min, Vector3 Max, int Layer);

    /// <summary>The carrier is the collider's root; a root collider has the world as its frame.</summary>
    public static Transform? CarrierOf(Collider collider) => collider.Transform.Parent is null ? null : collider.Transform.Root;

    /// <summary>Places the box in its carrier's frame; false when it is turned against that frame (not mergeable).</summary>
    public static bool TryPlace(BoxCollider collider, out Candidate candidate)
    {
        candidate = default;
        var carrier = CarrierOf(collider);
        var framePosition = carrier?.Position ?? Vector3.Zero;
        var frameRotation = carrier?.Rotation ?? Quaternion.Identity;
        var world = collider.WorldGeometry();
        var relative = Quaternion.Inverse(frameRotation) * world.Rotation;
        var m = Matrix4x4.CreateFromQuaternion(Quaternion.Normalize(relative));
        if (!AxisAligned(m))
            return false;
        var h = world.HalfExtents;
        var half = new Vector3(
            MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
            MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
            MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
        var center = Vector3.Transform(world.Center - framePosition, Quaternion.Inverse(frameRotation));
        candidate = new Candidate(collider, carrier, center - half, center + half, collider.SceneObject.Layer);
        return true;
    }

    private static bool AxisAligned(Matrix4x4 m)
    {
        ReadOnlySpan<float> rows = [m.M11, m.M12, m.M13, m.M21, m.M22, m.M23, m.M31, m.M32, m.M33];
        for (var r = 0; r < 3; r++)
        {
            var ones = 0;
            for (var c = 0; c < 3; c++)
            {
                var v = MathF.Abs(rows[r * 3 + c]);
                if (v > 1f - 1e-4f)
                    ones++;
                else if (v > 1e-4f)
                    return false;
            }
            if (ones != 1)
                return false;
        }
        return true;
    }

    /// <summary>Splits the candidates into pieces that each fill one box exactly.</summary>
    public static List<Candidate[]> Merge(IReadOnlyList<Candidate> candidates)
    {
        var pieces = new List<Candidate[]>();
        var groups = candidates.GroupBy(c => (c.Carrier, c.Layer, Q(c.Min.Y), Q(c.Max.Y)));
        foreach (var group in groups)
        {
            var rows = new List<Run>();
            Run? current = null;
            foreach (var c in group.OrderBy(c => Q(c.Min.Z)).ThenBy(c => Q(c.Max.Z)).ThenBy(c => c.Min.X))
            {
                if (current is not null && Q(current.Min.Z) == Q(c.Min.Z) && Q(current.Max.Z) == Q(c.Max.Z) && Q(c.Min.X) <= Q(current.Max.X))
                {
                    current.Add(c);
                    continue;
                }
                current = new Run(c);
                rows.Add(current);
            }
            current = null;
            var slabs = new List<Run>();
            foreach (var row in rows.OrderBy(r => Q(r.Min.X)).ThenBy(r => Q(r.Max.X)).ThenBy(r => r.Min.Z))
            {
                if (current is not null && Q(current.Min.X) == Q(row.Min.X) && Q(current.Max.X) == Q(row.Max.X) && Q(row.Min.Z) <= Q(current.Max.Z))
                {
                    current.Add(row);
                    continue;
                }
                current = row;
                slabs.Add(current);
            }
            foreach (var slab in slabs)
                pieces.Add(slab.Members.ToArray());
        }
        return pieces;
    }

    private static long Q(float v) => (long)MathF.Round(v / Grid);

    private sealed class Run
    {
        public Run(Candidate first)
        {
            Members.Add(first);
            Min = first.Min;
            Max = first.Max;
        }

        public List<Candidate> Members { get; } = new();

        public Vector3 Min { get; private set; }

        public Vector3 Max { get; private set; }

        public void Add(Candidate c)
        {
            Members.Add(c);
            Min = Vector3.Min(Min, c.Min);
            Max = Vector3.Max(Max, c.Max);
        }

        public void Add(Run other)
        {
            Members.AddRange(other.Members);
            Min = Vector3.Min(Min, other.Min);
            Max = Vector3.Max(Max, other.Max);
        }
    }
}
