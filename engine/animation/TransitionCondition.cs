namespace Engine;

/// <summary>One test of a transition: parameter index, mode, and the number it compares with.</summary>
internal readonly record struct TransitionCondition(int Parameter, ConditionMode Mode, double Threshold)
{
    public bool Holds(double value) => Mode switch
    {
        ConditionMode.If => value != 0,
        ConditionMode.IfNot => value == 0,
        ConditionMode.Equals => value == Threshold,
        ConditionMode.NotEqual => value != Threshold,
        ConditionMode.Greater => value > Threshold,
        _ => value < Threshold,
    };
}
