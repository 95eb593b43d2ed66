namespace Engine;

/// <summary>
/// A keyed curve of one value over time: cubic Hermite segments between keys, shaped by the keys' tangents.
/// Immutable, so copies of components and threads can share one. Scene files: see <see cref="CurveJson"/>.
/// </summary>
public sealed class AnimationCurve
{
    private readonly Keyframe[] keys;

    public AnimationCurve(IEnumerable<Keyframe> keys, CurveWrapMode preWrapMode = CurveWrapMode.Clamp, CurveWrapMode postWrapMode = CurveWrapMode.Clamp)
    {
        this.keys = keys.OrderBy(k => k.Time).ToArray();
        for (var i = 0; i < this.keys.Length; i++)
        {
            var k = this.keys[i];
            if (!float.IsFinite(k.Time) || !float.IsFinite(k.Value) || float.IsNaN(k.InTangent) || float.IsNaN(k.OutTangent))
                throw new ArgumentException($"key {i} ({k}) has a time or value that is not a finite number", nameof(keys));
            if (i > 0 && this.keys[i - 1].Time == k.Time)
                throw new ArgumentException($"two keys at time {k.Time}", nameof(keys));
        }
        PreWrapMode = preWrapMode;
        PostWrapMode = postWrapMode;
    }

    public IReadOnlyList<Keyframe> Keys => keys;

    public CurveWrapMode PreWrapMode { get; }

    public CurveWrapMode PostWrapMode { get; }

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        RequireSpan(t0, t1);
        var slope = (v1 - v0) / (t1 - t0);
        return new AnimationCurve([new(t0, v0, slope, slope), new(t1, v1, slope, slope)]);
    }

    /// <summary>From (t0, v0) to (t1, v1) with zero slope at both ends: 3s² − 2s³ of the way at fraction s.</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1)
    {
        RequireSpan(t0, t1);
        return new AnimationCurve([new(t0, v0), new(t1, v1)]);
    }

    public static AnimationCurve Constant(float t0, float t1, float value)
    {
        RequireSpan(t0, t1);
        return new AnimationCurve([new(t0, value), new(t1, value)]);
    }

    /// <summary>The value at <paramref name="time"/>; 0 for a curve without keys. Allocates nothing.</summary>
    public float Evaluate(float time)
    {
        var k = keys;
        if (k.Length == 0)
            return 0f;
        if (k.Length == 1)
            return k[0].Value;
        float first = k[0].Time, last = k[^1].Time;
        if (time < first)
        {
            if (PreWrapMode == CurveWrapMode.Clamp)
                return k[0].Value;
            time = Wrap(time, first, last, PreWrapMode);
        }
        else if (time > last)
        {
            if (PostWrapMode == CurveWrapMode.Clamp)
                return k[^1].Value;
            time = Wrap(time, first, last, PostWrapMode);
        }
        if (time >= last)
            return k[^1].Value;

        // The last key at or before the time.
        int lo = 0, hi = k.Length - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (k[mid].Time <= time) lo = mid; else hi = mid;
        }
        return Segment(k[lo], k[lo + 1], time);
    }

    private static float Segment(in Keyframe a, in Keyframe b, float time)
    {
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent))
            return a.Value;
        var span = b.Time - a.Time;
        var s = (time - a.Time) / span;
        var s2 = s * s;
        var s3 = s2 * s;
        return (2f * s3 - 3f * s2 + 1f) * a.Value
               + (s3 - 2f * s2 + s) * span * a.OutTangent
               + (3f * s2 - 2f * s3) * b.Value
               + (s3 - s2) * span * b.InTangent;
    }

    private static float Wrap(float time, float first, float last, CurveWrapMode mode)
    {
        var span = last - first;
        var offset = time - first;
        if (mode == CurveWrapMode.Loop)
        {
            var m = offset % span;
            return first + (m < 0f ? m + span : m);
        }
        var p = offset % (2f * span);
        if (p < 0f)
            p += 2f * span;
        return p <= span ? first + p : last - (p - span);
    }

    private static void RequireSpan(float t0, float t1)
    {
        if (!(t1 > t0))
            throw new ArgumentException($"the end time {t1} must come after the start time {t0}");
    }

    public override string ToString() => $"AnimationCurve ({keys.Length} keys, {PreWrapMode}/{PostWrapMode})";
}
