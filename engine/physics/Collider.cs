using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using System.Numerics;

namespace Engine;

/// <summary>
/// The base of every collider. A collider belongs to the nearest <see cref="Rigidbody"/> at or above its object;
/// without one it is static scenery. Switching it off, or its object inactive, takes it out of the world.
/// Triggers report overlaps instead of pushing; ray casts and overlap tests never see them.
/// </summary>
public abstract class Collider : Behaviour
{
    private Vector3 center;

    private bool isTrigger;

    // Owned by the physics system: where this collider lives in the world.
    internal PhysicsSystem? system;
    internal int physicsId;
    internal Rigidbody? attached;
    internal RigidBodyShape? shape;
    internal RigidBody? ownBody;
    internal MergedBox? merged;
    internal ShapeGeometry local;
    internal int syncedVersion;
    internal int staticIndex;
    internal int versionDelta;
    internal int placedLayer;
    internal bool pendingPlace;

    /// <summary>The shape's centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            CheckFinite(value, nameof(Center));
            if (center == value)
                return;
            center = value;
            ShapeChanged();
        }
    }

    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value)
                return;
            isTrigger = value;
            ShapeChanged();
        }
    }

    /// <summary>The body this collider moves with; null for static scenery.</summary>
    public Rigidbody? AttachedRigidbody => attached;

    /// <summary>The world-space box around the collider, from its transform as it is now.</summary>
    public Bounds Bounds => WorldGeometry().Bounds;

    /// <summary>The collider's shape placed in the world: centre, rotation, half extents or radius.</summary>
    internal abstract ShapeGeometry WorldGeometry();

    protected sealed override void OnEnable() => Runtime.GetSystem<PhysicsSystem>().Add(this);

    protected sealed override void OnDisable() => system?.Remove(this);

    /// <summary>Size, centre or trigger flag changed: the world rebuilds this collider before its next use.</summary>
    private protected void ShapeChanged() => system?.Refresh(this);

    private protected static void CheckFinite(Vector3 v, string name)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
            throw new ArgumentOutOfRangeException(name, v, "must be finite");
    }
}
