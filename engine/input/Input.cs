using System.Numerics;

namespace Engine;

/// <summary>
/// This frame's touches, mouse and keys, read once at the start of the frame. Positions are screen pixels
/// from the bottom-left corner (y grows upward). The left mouse button also counts as one touch (finger 0).
/// Main thread only.
/// </summary>
public static class Input
{
    private static InputSystem System => Runtime.GetSystem<InputSystem>();

    public static int TouchCount => System.Touches.Count;

    public static IReadOnlyList<Touch> Touches => System.Touches;

    public static Touch GetTouch(int index)
    {
        var touches = System.Touches;
        if (index < 0 || index >= touches.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"there are {touches.Count} touches this frame");
        return touches[index];
    }

    public static Vector2 MousePosition => System.MousePosition;

    /// <summary>Whether there is a mouse at all: with a window always, headless once one was moved or pressed.</summary>
    public static bool MousePresent => System.MousePresent;

    /// <summary>Held this frame; 0 is the left button, 1 the right, 2 the middle.</summary>
    public static bool GetMouseButton(int button) => System.ButtonHeld(button);

    public static bool GetMouseButtonDown(int button) => System.ButtonDown(button);

    public static bool GetMouseButtonUp(int button) => System.ButtonUp(button);

    public static bool GetKey(KeyCode key) => System.KeyHeld(key);

    public static bool GetKeyDown(KeyCode key) => System.KeyDown(key);

    public static bool GetKeyUp(KeyCode key) => System.KeyUp(key);

    /// <summary>The keys that went down this frame, in the order they were pressed.</summary>
    public static IReadOnlyList<KeyCode> KeysDown => System.KeysDown;

    public static bool AnyKeyDown => System.KeysDown.Count > 0;

    /// <summary>The back key (Escape on a keyboard, the phone's back button) went down this frame.</summary>
    public static bool BackPressed => System.KeyDown(KeyCode.Escape);
}
