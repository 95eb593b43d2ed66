namespace Engine;

/// <summary>
/// A method called by name on the animated object's behaviours when playback passes <see cref="Time"/> (seconds).
/// The argument, when given, is a double, a string, a bool or a float array (a colour or vector), converted to
/// the method's parameter when the call is bound.
/// </summary>
internal sealed record ClipEvent(float Time, string Method, object? Argument, bool HasArgument);
