namespace Engine;

/// <summary>
/// A way out of a state (or out of any state): taken in the first frame in which all conditions hold and, with
/// an exit time, the state has reached it. <see cref="ExitTime"/> is in cycles of the state (NaN: none);
/// <see cref="Duration"/> is the cross-fade in seconds; <see cref="Offset"/> the destination's starting point in cycles.
/// </summary>
internal sealed record ControllerTransition(int Destination, TransitionCondition[] Conditions, float ExitTime, float Duration, float Offset, bool ToSelf)
{
    public bool HasExitTime => !float.IsNaN(ExitTime);
}
