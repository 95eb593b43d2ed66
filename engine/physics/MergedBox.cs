using System.Numerics;
using Jitter2.Dynamics;

namespace Engine;

/// <summary>
/// Static box colliders edge to edge on one plane, simulated as one box so that a ball rolls over their
/// seams without hopping. The box lives in the frame of the members' common root transform (the carrier):
/// when the carrier moves the box moves with it; a member that moves on its own leaves the box. Contacts and
/// rays are handed back to the member cube they touch.
/// </summary>
internal sealed class MergedBox
{
    public MergedBox(Transform? carrier, int layer, BoxMerger.Candidate[] members)
    {
        Carrier = carrier;
        Layer = layer;
        Members = members.OrderBy(m => m.Min.X).ThenBy(m => m.Min.Z).ToArray();
        Min = new Vector3(float.PositiveInfinity);
        Max = new Vector3(float.NegativeInfinity);
        foreach (var m in Members)
        {
            Min = Vector3.Min(Min, m.Min);
            Max = Vector3.Max(Max, m.Max);
            MaxMemberWidth = MathF.Max(MaxMemberWidth, m.Max.X - m.Min.X);
        }
    }

    /// <summary>The common root transform; null for boxes whose members are roots themselves (the world frame).</summary>
    public Transform? Carrier { get; }

    public int Layer { get; }

    public BoxMerger.Candidate[] Members { get; }

    /// <summary>Extent of the box in the carrier's frame (position and rotation, no scale).</summary>
    public Vector3 Min { get; }

    public Vector3 Max { get; }

    public float MaxMemberWidth { get; }

    public RigidBody Body { get; set; } = null!;

    public OwnedBoxShape Shape { get; set; } = null!;

    public Vector3 FramePosition { get; set; }

    public Quaternion FrameRotation { get; set; } = Quaternion.Identity;

    public int CarrierVersion { get; set; }

    /// <summary>The carrier's <see cref="Transform.DescendantMoves"/> and the layer change count when the members were last checked.</summary>
    public (int DescendantMoves, int LayerChanges) MembersChecked { get; set; } = (-1, -1);

    /// <summary>Lost a member: rebuilt at the next flush.</summary>
    public bool Broken { get; set; }

    public Vector3 CarrierScale { get; set; }

    public Vector3 LocalCenter => (Min + Max) * 0.5f;

    public ShapeGeometry Geometry => ShapeGeometry.Box(FramePosition + Vector3.Transform(LocalCenter, FrameRotation), FrameRotation, (Max - Min) * 0.5f);

    public ShapeGeometry MemberGeometry(int index)
    {
        var m = Members[index];
        return ShapeGeometry.Box(FramePosition + Vector3.Transform((m.Min + m.Max) * 0.5f, FrameRotation), FrameRotation, (m.Max - m.Min) * 0.5f);
    }

    public Vector3 ToFrame(Vector3 world) => Vector3.Transform(world - FramePosition, Quaternion.Inverse(FrameRotation));

    /// <summary>The first member that may reach into the x range [xMin, xMax] of the frame.</summary>
    public int FirstMemberFrom(float xMin)
    {
        var lo = 0;
        var hi = Members.Length;
        var from = xMin - MaxMemberWidth;
        while (lo < hi)
        {
            var mid = (lo + hi) >> 1;
            if (Members[mid].Min.X < from)
                lo = mid + 1;
            else
                hi = mid;
        }
        return lo;
    }

    /// <summary>The member nearest to a world point (ties: the first in x order).</summary>
    public Collider MemberAt(Vector3 world)
    {
        var p = ToFrame(world);
        var best = Members[0].Collider;
        var bestDistance = float.PositiveInfinity;
        for (var i = FirstMemberFrom(p.X - 1e-3f); i < Members.Length && Members[i].Min.X <= p.X + 1e-3f; i++)
        {
            var m = Members[i];
            var d = Vector3.DistanceSquared(p, Vector3.Clamp(p, m.Min, m.Max));
            if (d < bestDistance)
            {
                bestDistance = d;
                best = m.Collider;
            }
        }
        if (float.IsPositiveInfinity(bestDistance))
        {
            // Outside the x range of every member (a stale point): fall back to a full search.
            foreach (var m in Members)
            {
                var d = Vector3.DistanceSquared(p, Vector3.Clamp(p, m.Min, m.Max));
                if (d < bestDistance)
                {
                    bestDistance = d;
                    best = m.Collider;
                }
            }
        }
        return best;
    }
}
