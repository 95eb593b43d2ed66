/*
 * Gives the physics code a world-space sphere built from the object's transform, and reports a
 * shape change only when the radius really differs.
 */
using System.Numerics;

namespace Engine;

/// <summary>A sphere of <see cref="Radius"/> (scaled by the object's largest scale) around <see cref="Center"/> (local).</summary>
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set
        {
            // Written as a negated comparison so that NaN, which fails it, is rejected too.
            if (!(value >= 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(Radius), value, "a radius is a finite number of at least 0");
            if (radius == value)
                return;
            radius = value;
            ShapeChanged();
        }
    }

    internal override ShapeGeometry WorldGeometry()
    {
        var t = Transform;
        // Mirrored axes count by size: radius 0.5 under scale (1, -3, 2) gives 1.5.
        var s = Vector3.Abs(t.LossyScale);
        return ShapeGeometry.Sphere(t.TransformPoint(Center), t.Rotation, radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
    }
}
