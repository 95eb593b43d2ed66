using System.Numerics;

namespace Framework.Curves;

/// <summary>
/// A curve through control points, resampled into <see cref="PointSet.Points"/> by walking each segment in steps
/// of about <see cref="Resolution"/> units. Kinds differ only in their segments. Main thread only.
/// </summary>
public abstract class BaseCurve : BaseLine
{
    public List<Vector3> ControlPoints = new();

    /// <summary>Sampling step along each segment, in world units; 0 or less samples only segment ends.</summary>
    public float Resolution = 1f;

    /// <summary>The last control point connects back to the first.</summary>
    public bool Closed;

    public override void Clear()
    {
        base.Clear();
        ControlPoints.Clear();
    }

    public abstract void Recalculate();

    protected abstract int SegmentCount { get; }

    /// <summary>The chord length that sets a segment's step in t.</summary>
    protected abstract float SegmentChord(int segment);

    protected abstract Vector3 SegmentPoint(int segment, float t);

    /// <summary>
    /// Every segment contributes its start and its end, so joints appear twice; the distance index skips
    /// such zero-length steps on its own.
    /// </summary>
    protected void Resample()
    {
        if (Resolution <= 0f)
            Resolution = float.MaxValue;
        Points.Clear();
        for (var s = 0; s < SegmentCount; s++)
        {
            var step = Resolution / SegmentChord(s);
            var t = 0f;
            while (true)
            {
                Points.Add(SegmentPoint(s, t));
                if (t >= 1f)
                    break;
                t = MathF.Min(1f, t + step);
            }
        }
        Initialized = false;
        Initialize();
    }
}
