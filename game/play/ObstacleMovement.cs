using System.Numerics;
using Engine;

namespace Game.Play;

/// <summary>
/// The shared core of the force-driven obstacles: a constant force of fixed size that always pushes the body
/// back toward 0 along one world axis, while the other cross coordinate is pinned to 0. Main thread; lives with
/// its level scene. The object has a rigid body and a constant-force component.
/// </summary>
public abstract class ObstacleMovement : Behaviour
{
    public float obstacleSpeed = 25f;

    /// <summary>1 or −1: the sign of the push along the axis.</summary>
    public int direction = 1;

    public Vector3 force;

    public ConstantForce? thisConstantForce;

    /// <summary>The world axis the obstacle moves along (1 = y, 2 = z).</summary>
    protected abstract int MoveAxis { get; }

    protected override void Start()
    {
        thisConstantForce ??= GetComponent<ConstantForce>();
        ApplyForce();
    }

    protected override void FixedUpdate()
    {
        var p = Transform.Position;
        direction = (MoveAxis == 1 ? p.Y : p.Z) >= 0f ? -1 : 1;
        ApplyForce();
        // The cross coordinate is pinned: y for the left-right obstacle, z for the up-down one.
        if (MoveAxis == 1 && p.Z != 0f)
            Transform.Position = new Vector3(p.X, p.Y, 0f);
        else if (MoveAxis == 2 && p.Y != 0f)
            Transform.Position = new Vector3(p.X, 0f, p.Z);
    }

    private void ApplyForce()
    {
        var push = obstacleSpeed * direction;
        force = MoveAxis == 1 ? new Vector3(0f, push, 0f) : new Vector3(0f, 0f, push);
        if (thisConstantForce is not null)
            thisConstantForce.Force = force;
    }
}
