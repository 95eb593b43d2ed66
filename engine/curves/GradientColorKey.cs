namespace Engine;

/// <summary>A colour at a time from 0 to 1 of a <see cref="Gradient"/>; its alpha is not used (alpha has keys of its own).</summary>
public readonly record struct GradientColorKey(Color Color, float Time);
