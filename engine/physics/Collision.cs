using System.Numerics;

namespace Engine;

/// <summary>
/// One contact between two colliders, as a collision hook receives it. The physics system reuses these
/// objects from step to step: read what you need inside the hook and copy what you keep.
/// </summary>
public sealed class Collision
{
    internal readonly List<ContactPoint> contacts = new(4);

    public Collision(Collider collider) => Collider = collider;

    /// <summary>The other collider.</summary>
    public Collider Collider { get; internal set; }

    public SceneObject SceneObject => Collider.SceneObject;

    public Transform Transform => Collider.Transform;

    /// <summary>The other body's velocity minus this body's, both as they were before the step (static and unmoved bodies count as 0).</summary>
    public Vector3 RelativeVelocity { get; internal set; }

    /// <summary>The contact points of this step, first found first; empty in an exit hook.</summary>
    public IReadOnlyList<ContactPoint> Contacts => contacts;

    public int ContactCount => contacts.Count;

    public ContactPoint GetContact(int index) => contacts[index];
}
