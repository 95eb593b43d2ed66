using System.Numerics;

namespace Engine;

/// <summary>
/// One finger on the screen this frame. Positions are screen pixels from the bottom-left corner (y grows
/// upward). On a desktop the left mouse button is a touch with finger id 0.
/// </summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase)
{
    /// <summary>True for the touch that the left mouse button makes.</summary>
    internal bool IsMouse { get; init; }
}
