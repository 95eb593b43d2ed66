using Engine;

namespace Framework.Curves;

/// <summary>
/// Moves its object along a <see cref="Curve"/> over <see cref="Duration"/> seconds of scaled time, placed at the
/// curve object's position plus the path point (the curve's rotation and scale are not applied). Main thread.
/// </summary>
public class AnimateOverCurve : Behaviour
{
    public bool Animate;

    /// <summary>Progress is a share of the path's length rather than of its phase.</summary>
    public bool UseDistance;

    public Curve? Curve;

    /// <summary>Normalized time to normalized progress.</summary>
    public AnimationCurve Movement = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    public float Duration = 3f;

    public float AnimationTime;

    protected override void Update()
    {
        if (Curve is null || !Animate || AnimationTime >= Duration)
            return;
        var provider = Curve.CurveProvider;
        if (provider is null)
            return;
        AnimationTime = MathF.Min(Duration, AnimationTime + Time.DeltaTime);
        var p = Movement.Evaluate(AnimationTime / Duration);
        var q = UseDistance ? provider.GetPositionAtDistance(p * provider.Length) : provider.GetPositionAt(p * provider.GetMaxPhase());
        Transform.Position = Curve.Transform.Position + q;
    }
}
