using System.Numerics;

namespace Framework.Curves;

/// <summary>Straight segments between consecutive control points; a closed one ends with the way back to the first.</summary>
public class LinearCurve : BaseCurve
{
    public override void Recalculate() => Resample();

    protected override int SegmentCount =>
        ControlPoints.Count < 2 ? 0 : Closed ? ControlPoints.Count : ControlPoints.Count - 1;

    protected override float SegmentChord(int segment) => Vector3.Distance(Start(segment), End(segment));

    protected override Vector3 SegmentPoint(int segment, float t) => Start(segment) + (End(segment) - Start(segment)) * t;

    private Vector3 Start(int segment) => ControlPoints[segment];

    private Vector3 End(int segment) => ControlPoints[(segment + 1) % ControlPoints.Count];
}
