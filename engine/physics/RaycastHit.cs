using System.Numerics;

namespace Engine;

/// <summary>What a ray hit; a default value (no collider) means no hit.</summary>
public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, Collider? Collider)
{
    public SceneObject? SceneObject => Collider?.SceneObject;

    public Transform? Transform => Collider?.Transform;
}
