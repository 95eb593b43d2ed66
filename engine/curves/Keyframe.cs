namespace Engine;

/// <summary>
/// One key of a <see cref="AnimationCurve"/>: a value at a time, with the slopes (value per unit of time) of the curve
/// arriving at and leaving the key. An infinite slope holds the previous key's value up to this one (a step).
/// </summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);
