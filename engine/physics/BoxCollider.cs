/*
 * Describes a box collider by its local size and turns it into world-space geometry on request,
 * reporting each real size change through ShapeChanged.
 */
using System.Numerics;

namespace Engine;

/// <summary>A box of <see cref="Size"/> (full edge lengths, scaled by the object) around <see cref="Center"/> (local).</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set
        {
            CheckFinite(value, nameof(Size));
            if (value.X < 0f || value.Y < 0f || value.Z < 0f)
                throw new ArgumentOutOfRangeException(nameof(Size), value, "box sizes cannot be negative");
            if (size == value)
                return;
            size = value;
            ShapeChanged();
        }
    }

    internal override ShapeGeometry WorldGeometry()
    {
        var t = Transform;
        // Abs keeps a mirrored object's extents positive: size 2 at scale -3 gives a half extent
        // of 3.
        var half = Vector3.Abs(size * t.LossyScale) * 0.5f;
        return ShapeGeometry.Box(t.TransformPoint(Center), t.Rotation, half);
    }
}
