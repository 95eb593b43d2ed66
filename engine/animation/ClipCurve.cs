namespace Engine;

/// <summary>One curve of a clip: the object below the animated one ("" for itself, "Panel/Label"), what it drives, and the curve.</summary>
internal sealed record ClipCurve(string Path, AnimatedMember Member, AnimationCurve Curve);
