using Engine;

namespace Framework.Curves;

/// <summary>
/// A curve whose control points are its children's local positions, in child order. The kind is named in the
/// scene by class name. Main thread; lives with its scene object.
/// </summary>
public class Curve : Behaviour
{
    public BaseCurve? CurveProvider;

    public float Resolution = 1f;

    /// <summary>"LinearCurve", "CatmullRomCurve" or "CubicBezierCurve".</summary>
    public string CurveType = nameof(CatmullRomCurve);

    /// <summary>Kept for the scene; the provider is not closed by it.</summary>
    public bool Closed;

    protected override void Start()
    {
        CurveProvider = Create(CurveType);
        if (CurveProvider is null)
        {
            DebugHelper.LogError($"Curve on \"{Name}\": unknown CurveType \"{CurveType}\" (expected LinearCurve, CatmullRomCurve or CubicBezierCurve)");
            return;
        }
        CurveProvider.Resolution = Resolution;
        Recalculate();
    }

    /// <summary>Takes the children's current local positions as control points and resamples.</summary>
    public void Recalculate()
    {
        if (CurveProvider is null)
            return;
        CurveProvider.Clear();
        foreach (var child in Transform.Children)
            CurveProvider.ControlPoints.Add(child.LocalPosition);
        CurveProvider.Recalculate();
    }

    public static BaseCurve? Create(string curveType) => curveType switch
    {
        nameof(LinearCurve) => new LinearCurve(),
        nameof(CatmullRomCurve) => new CatmullRomCurve(),
        nameof(CubicBezierCurve) => new CubicBezierCurve(),
        _ => null,
    };
}
