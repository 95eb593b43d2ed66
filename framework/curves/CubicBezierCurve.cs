/*
 * Evaluates chained cubic segments in two ways. Recalculate resamples through the base class,
 * which calls SegmentCount, SegmentChord and SegmentPoint, and distance lookups read those
 * samples. GetPositionAt computes straight from ControlPoints, so an edited control point shows
 * there at once but reaches distance lookups only after Recalculate.
 */
using System.Numerics;

namespace Framework.Curves;

/// <summary>
/// Cubic Bézier segments over control points 0-3, 3-6, 6-9 …; a phase names a segment and a place in it and is
/// answered exactly, not from the samples.
/// </summary>
public class CubicBezierCurve : BaseCurve
{
    public override void Recalculate() => Resample();

    public static Vector3 CalculatePoint(Vector3 a, Vector3 b, Vector3 c, Vector3 d, float t)
    {
        // Clamping keeps the four weights non-negative with a sum of 1, so the result stays among
        // the control points.
        t = Math.Clamp(t, 0f, 1f);
        var u = 1f - t;
        return u * u * u * a + 3f * u * u * t * b + 3f * u * t * t * c + t * t * t * d;
    }

    public override Vector3 GetPositionAt(float phase)
    {
        var max = GetMaxPhase();
        if (max < 1f)
            throw new InvalidOperationException("a Bézier curve needs at least four control points");
        phase = Math.Clamp(phase, 0f, max);
        var k = (int)MathF.Floor(phase);
        var t = phase - k;
        // The end of the path belongs to the last segment at t = 1. With 7 points max is 2: phase
        // 1.25 gives k = 1, t = 0.25 over points 3-6, while phase 2 becomes k = 1, t = 1, which is
        // point 6.
        if (k >= (int)max)
        {
            k = (int)max - 1;
            t = 1f;
        }
        var s = 3 * k;
        return CalculatePoint(ControlPoints[s], ControlPoints[s + 1], ControlPoints[s + 2], ControlPoints[s + 3], t);
    }

    /// <summary>
    /// Integer division drops leftover points: 4 to 6 points give 1, 7 give 2, and fewer than 4
    /// give 0.
    /// </summary>
    public override float GetMaxPhase() => (ControlPoints.Count - 1) / 3;

    protected override int SegmentCount
    {
        get
        {
            var count = 0;
            for (var s = 0; s < ControlPoints.Count - 3; s += 3)
                count++;
            return count;
        }
    }

    protected override float SegmentChord(int segment) =>
        Vector3.Distance(ControlPoints[3 * segment], ControlPoints[(3 * segment + 3) % ControlPoints.Count]);

    protected override Vector3 SegmentPoint(int segment, float t)
    {
        var s = 3 * segment;
        return CalculatePoint(ControlPoints[s], ControlPoints[s + 1], ControlPoints[s + 2], ControlPoints[s + 3], t);
    }
}
