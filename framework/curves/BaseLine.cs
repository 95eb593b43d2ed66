using System.Numerics;

namespace Framework.Curves;

/// <summary>
/// A sampled path with a distance index, so a point at a travelled distance is found by bucket instead of by a
/// walk over every point. Main thread only; the index is rebuilt lazily after the points change.
/// </summary>
public class BaseLine : PointSet
{
    /// <summary>Bucket width of the distance index, in world units.</summary>
    public float DistanceCacheMargin = 1f;

    public float Length;

    public bool Initialized;

    /// <summary>Cumulative length at each point; the first entry is 0.</summary>
    public List<float> Distances = new();

    /// <summary>Bucket number to the indices of the points whose cumulative length falls in it.</summary>
    public Dictionary<int, List<int>> DistanceCache = new();

    /// <summary>Bucket number to the nearest bucket at or below it that holds points.</summary>
    public Dictionary<int, int> DistanceToKey = new();

    public virtual void Initialize()
    {
        if (Initialized)
            return;
        Distances.Clear();
        DistanceCache.Clear();
        DistanceToKey.Clear();
        Distances.Add(0f);
        DistanceCache[0] = new List<int> { 0 };
        DistanceToKey[0] = 0;
        var sum = 0f;
        for (var i = 1; i < Points.Count; i++)
        {
            sum += Vector3.Distance(Points[i], Points[i - 1]);
            Distances.Add(sum);
            var bucket = (int)(sum / DistanceCacheMargin);
            if (!DistanceCache.TryGetValue(bucket, out var list))
            {
                list = new List<int>();
                DistanceCache[bucket] = list;
                DistanceToKey[bucket] = bucket;
            }
            list.Add(i);
        }
        Length = sum;
        var last = 0;
        for (var b = 0; b < Length / DistanceCacheMargin; b++)
        {
            if (DistanceCache.ContainsKey(b))
                last = b;
            else
                DistanceToKey[b] = last;
        }
        Initialized = true;
    }

    /// <summary>The point at a phase, a fractional index into the sampled points.</summary>
    public virtual Vector3 GetPositionAt(float phase)
    {
        RequirePoints();
        Initialize();
        var max = Points.Count - 1;
        phase = Math.Clamp(phase, 0f, max);
        var i = (int)phase;
        if (i >= max)
            return Points[max];
        return Points[i] + (Points[i + 1] - Points[i]) * (phase - i);
    }

    public virtual float GetMaxPhase() => Points.Count - 1;

    /// <summary>The point at a distance travelled along the sampled path from its start.</summary>
    public Vector3 GetPositionAtDistance(float distance)
    {
        RequirePoints();
        Initialize();
        var d = Math.Clamp(distance, 0f, Length);
        var list = DistanceCache[DistanceToKey[(int)(d / DistanceCacheMargin)]];
        var a = list[0] - 1;
        var b = -1;
        foreach (var j in list)
        {
            if (d < Distances[j] && j != 0)
            {
                b = j;
                break;
            }
            a = j;
        }
        if (b < 0)
            b = list[^1] + 1;
        if (b >= Points.Count)
            return Points[^1];
        return Points[a] + (Points[b] - Points[a]) * ((d - Distances[a]) / (Distances[b] - Distances[a]));
    }

    private void RequirePoints()
    {
        if (Points.Count == 0)
            throw new InvalidOperationException("the path has no points: recalculate its curve from at least one control point first");
    }
}
