using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// Drops contacts that can only push along axes their bodies may not move on. Such a contact has no mass to act
/// on: the solver's normal mass is infinite and the body leaves at thousands of units a second. It happens when a
/// course turn brings a side row of cubes exactly level with a ball whose z is frozen (its contact normal is the
/// frozen z). Runs on the stepping thread, once per detected contact.
/// </summary>
internal sealed partial class PhysicsSystem
{
    /// <summary>Least share of the normal (its length is 1) that must point along an axis some dynamic body is free on.</summary>
    private const float minFreeNormal = 0.05f;

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration) =>
        FreeShare(shapeA.RigidBody, normal) >= minFreeNormal * minFreeNormal
        || FreeShare(shapeB.RigidBody, normal) >= minFreeNormal * minFreeNormal;

    /// <summary>The squared length of the normal's part along the axes a dynamic body may move on; 0 for other bodies.</summary>
    private static float FreeShare(RigidBody? body, in JVector n)
    {
        if (body is null || body.MotionType != MotionType.Dynamic)
            return 0f;
        var axes = body.AllowedMotion;
        var share = 0f;
        if ((axes & MotionAxes.LinearX) != 0)
            share += n.X * n.X;
        if ((axes & MotionAxes.LinearY) != 0)
            share += n.Y * n.Y;
        if ((axes & MotionAxes.LinearZ) != 0)
            share += n.Z * n.Z;
        return share;
    }
}
