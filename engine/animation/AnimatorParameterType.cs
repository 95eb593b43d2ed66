namespace Engine;

/// <summary>The kinds of animator parameter; a trigger is a flag that the transition it fires clears.</summary>
internal enum AnimatorParameterType
{
    Float,
    Int,
    Bool,
    Trigger,
}
