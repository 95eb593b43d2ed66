using System.Numerics;

namespace Engine;

/// <summary>
/// Feeds input to a run, headless or in a window (after the window's own events): each call queues an event
/// that the next frame reads, in call order. Positions are screen pixels from the bottom-left corner. A press and
/// release queued for the same frame are reported over two frames, as the window would. Main thread.
/// </summary>
public sealed class InputInjector
{

    public void TouchDown(int fingerId, Vector2 position) => Queue(new InputEvent(InputEventKind.TouchDown, fingerId, position));

    public void TouchMove(int fingerId, Vector2 position) => Queue(new InputEvent(InputEventKind.TouchMove, fingerId, position));

    public void TouchUp(int fingerId, Vector2 position) => Queue(new InputEvent(InputEventKind.TouchUp, fingerId, position));

    public void TouchCancel(int fingerId, Vector2 position) => Queue(new InputEvent(InputEventKind.TouchCancel, fingerId, position));

    public void MouseMove(Vector2 position) => Queue(new InputEvent(InputEventKind.MouseMove, Position: position));

    public void MouseDown(int button = 0) => Queue(new InputEvent(InputEventKind.MouseDown, button));

    public void MouseUp(int button = 0) => Queue(new InputEvent(InputEventKind.MouseUp, button));

    /// <summary>Moves the mouse there and presses and releases the left button (over the next two frames).</summary>
    public void Click(Vector2 position)
    {
        MouseMove(position);
        MouseDown();
        MouseUp();
    }

    public void KeyDown(KeyCode key) => Queue(new InputEvent(InputEventKind.KeyDown, Key: key));

    public void KeyUp(KeyCode key) => Queue(new InputEvent(InputEventKind.KeyUp, Key: key));

    /// <summary>A key pressed and released again: down in the next frame, up in the one after.</summary>
    public void PressKey(KeyCode key)
    {
        KeyDown(key);
        KeyUp(key);
    }

    private static void Queue(InputEvent e) => Runtime.GetSystem<InputSystem>().Inject(e);
}
