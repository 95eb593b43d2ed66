using System.Numerics;

namespace Engine;

/// <summary>The six planes of a view volume, taken from a row-vector view-projection matrix with OpenGL depth.</summary>
internal readonly struct Frustum
{
    private readonly Vector4 left, right, bottom, top, near, far;

    public Frustum(Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        left = c4 + c1;
        right = c4 - c1;
        bottom = c4 + c2;
        top = c4 - c2;
        near = c4 + c3;
        far = c4 - c3;
    }

    public bool Intersects(Bounds b) =>
        !(Outside(left, b) || Outside(right, b) || Outside(bottom, b) || Outside(top, b) || Outside(near, b) || Outside(far, b));

    /// <summary>True when the whole box is on the negative side of the plane.</summary>
    private static bool Outside(Vector4 plane, Bounds b)
    {
        var n = new Vector3(plane.X, plane.Y, plane.Z);
        var reach = MathF.Abs(n.X) * b.Extents.X + MathF.Abs(n.Y) * b.Extents.Y + MathF.Abs(n.Z) * b.Extents.Z;
        return Vector3.Dot(n, b.Center) + plane.W + reach < 0f;
    }
}
