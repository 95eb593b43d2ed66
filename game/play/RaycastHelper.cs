using Engine;

namespace Game.Play;

/// <summary>Picks the nearest of several ray hits. Stateless; any thread.</summary>
public static class RaycastHelper
{
    /// <summary>
    /// The nearest of the first <paramref name="count"/> hits (a non-allocating cast leaves older hits behind
    /// them); ties keep the earlier. Expects at least one real hit.
    /// </summary>
    public static RaycastHit GetNearestHit(RaycastHit[] hits, int count)
    {
        var nearest = hits[0];
        for (var i = 1; i < count && i < hits.Length; i++)
            if (hits[i].Collider is not null && hits[i].Distance < nearest.Distance)
                nearest = hits[i];
        return nearest;
    }

    public static RaycastHit GetNearestHit(RaycastHit[] hits) => GetNearestHit(hits, hits.Length);
}
