using System.Numerics;
using Jitter2.Dynamics;

namespace Engine;

/// <summary>
/// Puts its object under physics. A dynamic body moves by velocity, forces, gravity and contacts and writes its
/// place back to the transform after every step; setting the transform (or <see cref="Position"/>) teleports it.
/// A kinematic body follows its transform every step and pushes dynamic bodies without being pushed; its
/// <see cref="Velocity"/> reads the motion of the last step and ignores writes, and forces do not move it.
/// Units: metres (world units), seconds, kilograms, radians.
/// </summary>
public sealed class Rigidbody : Component
{
    private float mass = 1f;
    private float drag;
    private float angularDrag = 0.05f;
    private bool useGravity = true;
    private bool isKinematic;
    private bool detectCollisions = true;
    private RigidbodyConstraints constraints;
    private Vector3 velocity;
    private Vector3 angularVelocity;
    private Vector3? pendingPosition;
    private Quaternion? pendingRotation;

    // Owned by the physics system.
    internal PhysicsSystem? system;
    internal RigidBody? body;
    internal long order;
    internal readonly List<Collider> colliders = new();
    internal int syncedVersion;
    internal Vector3 force;
    internal Vector3 impulse;
    internal Vector3 velocityChange;
    internal Vector3 preStepVelocity;
    internal Vector3 lastStepPosition;
    internal Vector3 motionVelocity;
    internal bool wakeRequested;
    internal float dampingStep = -1f;

    /// <summary>Kilograms; above 0.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(Mass), value, "mass is a finite number above 0");
            mass = value;
            system?.UpdateMass(this);
        }
    }

    /// <summary>Per second: without other forces the velocity shrinks by e^(−Drag·t).</summary>
    public float Drag
    {
        get => drag;
        set
        {
            drag = CheckDrag(value, nameof(Drag));
            dampingStep = -1f;
        }
    }

    /// <summary>Per second: without other torques the angular velocity shrinks by e^(−AngularDrag·t).</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set
        {
            angularDrag = CheckDrag(value, nameof(AngularDrag));
            dampingStep = -1f;
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            if (body is not null)
                body.AffectedByGravity = value;
        }
    }

    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value)
                return;
            isKinematic = value;
            system?.UpdateMotionType(this);
        }
    }

    /// <summary>Off: the body makes no contacts and no trigger overlaps (ray casts still see its colliders).</summary>
    public bool DetectCollisions
    {
        get => detectCollisions;
        set
        {
            if (detectCollisions == value)
                return;
            detectCollisions = value;
            if (!value)
                system?.DropFilteredContacts();
        }
    }

    /// <summary>World axes the body may not move along or turn about.</summary>
    public RigidbodyConstraints Constraints
    {
        get => constraints;
        set
        {
            constraints = value;
            if (body is not null)
                body.AllowedMotion = PhysicsSystem.ToAxes(value);
        }
    }

    /// <summary>Units per second in world space. Frozen axes read and stay 0.</summary>
    public Vector3 Velocity
    {
        get => isKinematic ? motionVelocity : body is not null ? body.Velocity.ToVector3() : velocity;
        set
        {
            PhysicsSystem.CheckFinite(value, nameof(Velocity));
            if (isKinematic)
                return;
            if (body is not null)
            {
                body.Velocity = value.ToJVector();
                if (value != Vector3.Zero)
                    Woken();
            }
            else
            {
                velocity = PhysicsSystem.Mask(value, constraints, linear: true);
            }
        }
    }

    /// <summary>Radians per second about a world axis.</summary>
    public Vector3 AngularVelocity
    {
        get => isKinematic ? Vector3.Zero : body is not null ? body.AngularVelocity.ToVector3() : angularVelocity;
        set
        {
            PhysicsSystem.CheckFinite(value, nameof(AngularVelocity));
            if (isKinematic)
                return;
            if (body is not null)
            {
                body.AngularVelocity = value.ToJVector();
                if (value != Vector3.Zero)
                    Woken();
            }
            else
            {
                angularVelocity = PhysicsSystem.Mask(value, constraints, linear: false);
            }
        }
    }

    /// <summary>The body's place; setting it teleports the body and its transform at once.</summary>
    public Vector3 Position
    {
        get => body is not null ? body.Position.ToVector3() : pendingPosition ?? Transform.Position;
        set
        {
            PhysicsSystem.CheckFinite(value, nameof(Position));
            if (system is not null && body is not null)
                system.Teleport(this, value, null);
            else
                pendingPosition = value;
        }
    }

    public Quaternion Rotation
    {
        get => body is not null ? body.Orientation.ToQuaternion() : pendingRotation ?? Transform.Rotation;
        set
        {
            var q = Quaternion.Normalize(value);
            if (system is not null && body is not null)
                system.Teleport(this, null, q);
            else
                pendingRotation = q;
        }
    }

    /// <summary>Adds to the body's motion at the next physics step; see <see cref="ForceMode"/>. Kinematic bodies ignore it.</summary>
    public void AddForce(Vector3 vector, ForceMode mode = ForceMode.Force)
    {
        PhysicsSystem.CheckFinite(vector, nameof(vector));
        if (isKinematic || vector == Vector3.Zero)
            return;
        switch (mode)
        {
            case ForceMode.Force: force += vector; break;
            case ForceMode.Impulse: impulse += vector; break;
            case ForceMode.VelocityChange: velocityChange += vector; break;
            default: throw new ArgumentOutOfRangeException(nameof(mode), mode, "not a force mode");
        }
        wakeRequested = true;
    }

    /// <summary>Stops simulating the body until something wakes it (a force, a velocity, a contact, <see cref="WakeUp"/>).</summary>
    /// <remarks>Bodies touching this one sleep with it (they form one island in the simulation).</remarks>
    public void Sleep()
    {
        if (system is not null && body is not null)
            system.Sleep(this);
        wakeRequested = false;
    }

    public void WakeUp()
    {
        if (body is null)
            return;
        body.SetActivationState(true);
        wakeRequested = true;
    }

    /// <summary>True while the simulation leaves the body alone; a wake asked for counts from the moment it is asked.</summary>
    public bool IsSleeping() => body is not null && !isKinematic && !body.IsActive && !wakeRequested;

    protected override void OnEnable() => Runtime.GetSystem<PhysicsSystem>().Add(this);

    protected override void OnDisable() => system?.Remove(this);

    protected override void CopyRuntimeStateFrom(Component original)
    {
        // A copy starts at rest where it was placed, not where the original's body happened to be.
        velocity = Vector3.Zero;
        angularVelocity = Vector3.Zero;
        pendingPosition = null;
        pendingRotation = null;
    }

    /// <summary>The state kept while the body is not in the world, handed over when it joins.</summary>
    internal (Vector3 Velocity, Vector3 AngularVelocity, Vector3? Position, Quaternion? Rotation) TakePending()
    {
        var result = (velocity, angularVelocity, pendingPosition, pendingRotation);
        pendingPosition = null;
        pendingRotation = null;
        return result;
    }

    /// <summary>A non-zero velocity wakes a sleeping body at the next step; it counts as awake from now.</summary>
    private void Woken()
    {
        if (body is { IsActive: false })
            wakeRequested = true;
    }

    private static float CheckDrag(float value, string name) =>
        value >= 0f && !float.IsInfinity(value) ? value : throw new ArgumentOutOfRangeException(name, value, "drag is a finite number of at least 0");
}
