using System.Numerics;

namespace Engine;

/// <summary>One collider outline for the developer build's debug draw: a box (full size) or a sphere, in world space.</summary>
internal readonly record struct PhysicsDebugShape(bool IsSphere, Vector3 Center, Quaternion Rotation, Vector3 Size, float Radius, Color Color)
{
    public static readonly Color StaticColor = new(0.2f, 0.8f, 0.3f);
    public static readonly Color MergedColor = new(0.1f, 0.6f, 0.9f);
    public static readonly Color KinematicColor = new(0.3f, 0.3f, 1f);
    public static readonly Color DynamicColor = new(1f, 0.85f, 0.1f);
    public static readonly Color SleepingColor = new(0.55f, 0.55f, 0.55f);
    public static readonly Color TriggerColor = new(1f, 0.2f, 0.9f);
}
