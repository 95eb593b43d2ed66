namespace Engine;

/// <summary>A parameter of a controller and its starting value (bools and triggers: 0 or 1).</summary>
internal sealed record ControllerParameter(string Name, AnimatorParameterType Type, double Default);
