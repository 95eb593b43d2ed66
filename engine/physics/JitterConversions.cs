using System.Numerics;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>Between System.Numerics and Jitter's own vector types (same component order and rotation convention).</summary>
internal static class JitterConversions
{
    public static JVector ToJVector(this Vector3 v) => new(v.X, v.Y, v.Z);

    public static Vector3 ToVector3(this JVector v) => new(v.X, v.Y, v.Z);

    public static JQuaternion ToJQuaternion(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Quaternion ToQuaternion(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
}
