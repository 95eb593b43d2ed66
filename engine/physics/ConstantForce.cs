using System.Numerics;

namespace Engine;

/// <summary>Adds <see cref="Force"/> (newtons, world space) to its object's <see cref="Rigidbody"/> at every physics step while enabled.</summary>
public sealed class ConstantForce : Behaviour
{
    private Vector3 force;
    internal bool warnedNoBody;

    public Vector3 Force
    {
        get => force;
        set
        {
            PhysicsSystem.CheckFinite(value, nameof(Force));
            force = value;
        }
    }

    protected override void OnEnable() => Runtime.GetSystem<PhysicsSystem>().Add(this);

    protected override void OnDisable() => Runtime.FindSystem<PhysicsSystem>()?.Remove(this);
}
