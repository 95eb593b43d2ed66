using System.Numerics;

namespace Engine;

/// <summary>
/// World queries and settings. Queries see solid colliders only: triggers are never hit, and a ray ignores any
/// collider its origin lies inside (so a ray cast from a ball's centre does not hit the ball). They see
/// colliders where their transforms are now. Main thread only.
/// </summary>
public static class Physics
{
    /// <summary>Every layer but 2 ("Ignore Raycast").</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    public const int AllLayers = -1;

    private static PhysicsSystem System => Runtime.GetSystem<PhysicsSystem>();

    /// <summary>Units per second squared; (0, −9.81, 0) at start.</summary>
    public static Vector3 Gravity
    {
        get => System.Gravity;
        set => System.Gravity = value;
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        System.CastRay(origin, direction, maxDistance, layerMask).Count > 0;

    /// <summary>The nearest hit within <paramref name="maxDistance"/> on the masked layers.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        var hits = System.CastRay(origin, direction, maxDistance, layerMask);
        hit = hits.Count > 0 ? hits[0] : default;
        return hits.Count > 0;
    }

    /// <summary>Every hit, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        System.CastRay(origin, direction, maxDistance, layerMask).ToArray();

    /// <summary>
    /// Fills <paramref name="results"/> with the nearest hits, nearest first, and returns how many it wrote;
    /// with more hits than the array holds, the farther ones are left out. Entries past the count are left as they were.
    /// </summary>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        ArgumentNullException.ThrowIfNull(results);
        var hits = System.CastRay(origin, direction, maxDistance, layerMask);
        var count = Math.Min(hits.Count, results.Length);
        for (var i = 0; i < count; i++)
            results[i] = hits[i];
        return count;
    }

    /// <summary>The solid colliders on the masked layers that a sphere overlaps.</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers) =>
        System.OverlapSphere(position, radius, layerMask).ToArray();

    /// <summary>Colliders on the two layers stop (or start again) making contacts and trigger overlaps.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => System.IgnoreLayerCollision(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        if (layer1 is < 0 or > 31 || layer2 is < 0 or > 31)
            throw new ArgumentOutOfRangeException(layer1 is < 0 or > 31 ? nameof(layer1) : nameof(layer2), "layers run from 0 to 31");
        return !System.LayersCollide(layer1, layer2);
    }

    /// <summary>For the developer build's debug draw: the collider outlines the simulation sees, with colours by kind.</summary>
    internal static void CollectDebugShapes(List<PhysicsDebugShape> into) => Runtime.FindSystem<PhysicsSystem>()?.CollectDebugShapes(into);
}
