using System.Numerics;

namespace Framework.Curves;

/// <summary>
/// A sampled 3D path: the points a curve was resampled into. Plain data, built and read on the main thread;
/// lives as long as the curve component that owns it.
/// </summary>
public class PointSet
{
    public List<Vector3> Points = new();

    public List<Vector3> GetPoints() => Points;

    public virtual void Clear() => Points.Clear();
}
