using System.Numerics;

namespace Engine;

internal enum InputEventKind
{
    MouseMove,
    MouseDown,
    MouseUp,
    TouchDown,
    TouchMove,
    TouchUp,
    TouchCancel,
    KeyDown,
    KeyUp,
}

/// <summary>One raw input change, from the window (its events or its polling) or from a test's injection. Id is the mouse button or finger.</summary>
internal readonly record struct InputEvent(InputEventKind Kind, int Id = 0, Vector2 Position = default, KeyCode Key = KeyCode.None);
