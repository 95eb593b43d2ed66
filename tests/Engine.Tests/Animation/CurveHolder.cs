namespace Engine.Tests;

/// <summary>A component with curve and gradient members, set from scene files.</summary>
public class CurveHolder : Behaviour
{
    public AnimationCurve Movement = AnimationCurve.Linear(0, 0, 1, 1);

    public Gradient? Colors;
}
