using System.Numerics;

namespace Engine;

/// <summary>
/// A box (half extents) or a sphere (radius) placed by a centre and a rotation, either in the world or
/// relative to the body that carries it.
/// </summary>
internal readonly record struct ShapeGeometry(bool IsSphere, Vector3 Center, Quaternion Rotation, Vector3 HalfExtents, float Radius)
{
    public static ShapeGeometry Box(Vector3 center, Quaternion rotation, Vector3 halfExtents) => new(false, center, rotation, halfExtents, 0f);

    public static ShapeGeometry Sphere(Vector3 center, Quaternion rotation, float radius) => new(true, center, rotation, Vector3.Zero, radius);

    public Bounds Bounds
    {
        get
        {
            if (IsSphere)
                return new Bounds(Center, new Vector3(Radius));
            var m = Matrix4x4.CreateFromQuaternion(Rotation);
            var e = new Vector3(
                MathF.Abs(m.M11) * HalfExtents.X + MathF.Abs(m.M21) * HalfExtents.Y + MathF.Abs(m.M31) * HalfExtents.Z,
                MathF.Abs(m.M12) * HalfExtents.X + MathF.Abs(m.M22) * HalfExtents.Y + MathF.Abs(m.M32) * HalfExtents.Z,
                MathF.Abs(m.M13) * HalfExtents.X + MathF.Abs(m.M23) * HalfExtents.Y + MathF.Abs(m.M33) * HalfExtents.Z);
            return new Bounds(Center, e);
        }
    }

    /// <summary>This shape, given relative to a body, placed where the body is.</summary>
    public ShapeGeometry PlacedAt(Vector3 bodyPosition, Quaternion bodyRotation) =>
        this with { Center = bodyPosition + Vector3.Transform(Center, bodyRotation), Rotation = Quaternion.Normalize(bodyRotation * Rotation) };

    /// <summary>This world shape expressed relative to a body at the given place.</summary>
    public ShapeGeometry RelativeTo(Vector3 bodyPosition, Quaternion bodyRotation)
    {
        var inverse = Quaternion.Inverse(bodyRotation);
        return this with { Center = Vector3.Transform(Center - bodyPosition, inverse), Rotation = Quaternion.Normalize(inverse * Rotation) };
    }
}
