using System.Numerics;

namespace Framework.Curves;

/// <summary>
/// A uniform Catmull-Rom spline through the control points; an open curve doubles its first and last point so
/// that it starts and ends on them.
/// </summary>
public class CatmullRomCurve : BaseCurve
{
    public override void Recalculate() => Resample();

    public static Vector3 CalculatePoint(Vector3 a, Vector3 b, Vector3 c, Vector3 d, float t)
    {
        var t2 = t * t;
        var t3 = t2 * t;
        return a * (t2 - 0.5f * t3 - 0.5f * t)
            + b * (1.5f * t3 - 2.5f * t2 + 1f)
            + c * (0.5f * t + 2f * t2 - 1.5f * t3)
            + d * (0.5f * t3 - 0.5f * t2);
    }

    protected override int SegmentCount =>
        ControlPoints.Count < 2 ? 0 : Closed ? ControlPoints.Count : ControlPoints.Count - 1;

    protected override float SegmentChord(int segment) =>
        Vector3.Distance(ControlPoints[segment], ControlPoints[(segment + 1) % ControlPoints.Count]);

    protected override Vector3 SegmentPoint(int segment, float t)
    {
        var n = ControlPoints.Count;
        var p0 = segment == 0 ? (Closed ? n - 1 : 0) : segment - 1;
        var p2 = (segment + 1) % n;
        var p3 = Closed || segment != SegmentCount - 1 ? (segment + 2) % n : segment + 1;
        return CalculatePoint(ControlPoints[p0], ControlPoints[segment], ControlPoints[p2], ControlPoints[p3], t);
    }
}
