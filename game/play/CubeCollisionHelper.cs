using System.Numerics;
using Engine;

namespace Game.Play;

/// <summary>Which face of a cube a contact touched, judged in the ball's frame or by the other collider's bounds. Stateless.</summary>
public static class CubeCollisionHelper
{
    public enum CubeFace
    {
        front = 0,
        back = 1,
        bottom = 2,
        top = 3,
        right = 4,
        left = 5,
    }

    public readonly struct CubeFaceHelper
    {
        public readonly CubeFace id;

        public readonly float distToContactPoint;

        public CubeFaceHelper(CubeFace id, float distToContactPoint)
        {
            this.id = id;
            this.distToContactPoint = distToContactPoint;
        }
    }

    /// <summary>The face in the ball's own frame: the axis of the contact's largest local component decides.</summary>
    public static CubeFace GetSideOfCollision(ContactPoint contact, Transform ball) => SideInFrame(ball.InverseTransformPoint(contact.Point));

    /// <summary>The face of the other collider's bounds nearest to the contact; ties keep the earlier face.</summary>
    public static CubeFace GetSideOfCollision(ContactPoint contact) => SideOfBounds(contact.Point, contact.OtherCollider.Bounds);

    public static CubeFace SideInFrame(Vector3 local)
    {
        switch (FindBiggerFloat(MathF.Abs(local.Z), MathF.Abs(local.X), MathF.Abs(local.Y)))
        {
            case 3:
                return local.Y >= 0.3f ? CubeFace.top : local.Y <= -0.3f ? CubeFace.bottom : CubeFace.right;
            case 2:
                return local.X >= 0.3f ? CubeFace.back : local.X <= -0.3f ? CubeFace.front : CubeFace.right;
            case 1:
                return local.Z <= -0.3f ? CubeFace.left : CubeFace.right;
            default:
                return CubeFace.right;
        }
    }

    public static CubeFace SideOfBounds(Vector3 p, Bounds bounds)
    {
        var min = bounds.Min;
        var max = bounds.Max;
        Span<CubeFaceHelper> faces =
        [
            new(CubeFace.front, MathF.Abs(p.X - max.X)),
            new(CubeFace.back, MathF.Abs(p.X - min.X)),
            new(CubeFace.top, MathF.Abs(p.Y - max.Y)),
            new(CubeFace.bottom, MathF.Abs(p.Y - min.Y)),
            new(CubeFace.right, MathF.Abs(p.Z - max.Z)),
            new(CubeFace.left, MathF.Abs(p.Z - min.Z)),
        ];
        var best = faces[0];
        foreach (var f in faces)
        {
            if (f.distToContactPoint < best.distToContactPoint)
                best = f;
        }
        return best.id;
    }

    /// <summary>1, 2 or 3 for the first, second or third as the maximum (first wins ties), 0 when none equals it (NaN).</summary>
    public static int FindBiggerFloat(float a, float b, float c)
    {
        var max = MathF.Max(a, MathF.Max(b, c));
        if (a == max)
            return 1;
        if (b == max)
            return 2;
        if (c == max)
            return 3;
        return 0;
    }
}
