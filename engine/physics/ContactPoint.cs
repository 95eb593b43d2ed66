using System.Numerics;

namespace Engine;

/// <summary>
/// One point of a contact. <see cref="Point"/> is where the two surfaces meet (for a sphere against a box, the
/// point on the box's face); <see cref="Normal"/> points from the other collider toward this one.
/// </summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation, Collider ThisCollider, Collider OtherCollider);
