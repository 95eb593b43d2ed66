using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>A Jitter shape that knows the collider (or merged box) it stands for.</summary>
internal interface IOwnedShape
{
    /// <summary>A <see cref="Collider"/> or a <see cref="MergedBox"/>.</summary>
    object Owner { get; }
}

internal sealed class OwnedBoxShape(JVector size, object owner) : BoxShape(size), IOwnedShape
{
    public object Owner { get; } = owner;
}

internal sealed class OwnedSphereShape(float radius, object owner) : SphereShape(radius), IOwnedShape
{
    public object Owner { get; } = owner;
}

internal sealed class OwnedTransformedShape : TransformedShape, IOwnedShape
{
    public OwnedTransformedShape(RigidBodyShape shape, JVector translation, JMatrix transform, object owner)
        : base(shape, translation, transform) => Owner = owner;

    public object Owner { get; }
}
