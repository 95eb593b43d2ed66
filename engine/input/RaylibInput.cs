/*
 * Turns raylib's polled state into input events appended to the caller's list on each Poll, in the
 * order mouse, keys, touches. Key presses are drained from raylib's queue, while key releases are
 * found by checking the keys that the input system holds, or that were just pressed, against
 * raylib's current state. Touches are found by comparing this poll's points with the positions
 * remembered from the last one. The same call keeps the screen density up to date.
 */
using System.Numerics;
using Raylib_cs;

namespace Engine;

/// <summary>
/// Reads the window's mouse, keyboard and touch screen into input events, and the monitor's density into
/// <see cref="Screen.Dpi"/>. Raylib's desktop backend reports the mouse as touch point 0 and no real touch
/// points, so touch points are read only on platforms whose backend has a touch screen. The mouse comes
/// from the window system's events where they can be had (<see cref="GlfwEvents"/>), else from raylib's
/// once-per-frame state. Made at the first frame with the window open, disposed before it closes. Main thread.
/// </summary>
internal sealed class RaylibInput : IDisposable
{
    /// <summary>
    /// Static fields are initialised in textual order, so this table must stay above the two
    /// dictionaries built from it.
    /// </summary>
    private static readonly (KeyboardKey Raylib, KeyCode Key)[] keyTable = BuildKeyTable();
    /// <summary>
    /// ToDictionary throws on a duplicate key, so a raylib key may stand in the table only once.
    /// </summary>
    private static readonly Dictionary<int, KeyCode> byRaylib = keyTable.ToDictionary(k => (int)k.Raylib, k => k.Key);
    /// <summary>
    /// One KeyCode can gather several raylib keys: Escape holds both Escape and Back.
    /// </summary>
    private static readonly Dictionary<KeyCode, KeyboardKey[]> byKey =
        keyTable.GroupBy(k => k.Key).ToDictionary(g => g.Key, g => g.Select(k => k.Raylib).ToArray());
    private static readonly bool desktopBackend = OperatingSystem.IsLinux() || OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD();

    private readonly Dictionary<int, Vector2> touchPoints = new();
    private readonly List<int> gone = new();
    private readonly GlfwEvents? mouseEvents;
    /// <summary>
    /// NaN equals nothing, so the first PollMouse always sends a MouseMove, whatever the position.
    /// </summary>
    private Vector2 lastMouse = new(float.NaN);
    private int densityMonitor = -1;
    private int densityCheck;

    public RaylibInput()
    {
        mouseEvents = GlfwEvents.TryInstall(out var reason);
        if (mouseEvents is null)
            Log.Warning($"Mouse buttons are read once per frame, so a click shorter than a frame can be lost: {reason}");
    }

    public void Poll(InputSystem input, List<InputEvent> events)
    {
        UpdateDensity();
        var height = Raylib.GetScreenHeight();
        if (mouseEvents is not null)
            mouseEvents.Drain(height, events);
        else
            PollMouse(input, height, events);

        // The pressed-key queue keeps presses that were released again before this poll.
        int code;
        // These presses are so far only in the event list, and KeyHeld need not know of them;
        // without this list a key tapped between two polls would get its KeyDown but no KeyUp in
        // the same poll.
        var pressedKeys = new List<KeyCode>();
        // Each call takes one key off the queue and 0 means it is empty; codes missing from the
        // table are dropped.
        while ((code = Raylib.GetKeyPressed()) != 0)
        {
            if (byRaylib.TryGetValue(code, out var key))
            {
                events.Add(new InputEvent(InputEventKind.KeyDown, Key: key));
                pressedKeys.Add(key);
            }
        }
        foreach (var (key, raylibKeys) in byKey)
        {
            if (!input.KeyHeld(key) && !pressedKeys.Contains(key))
                continue;
            // The key counts as down while any of its raylib keys is: with Escape and Back both
            // held, letting go of one sends no KeyUp.
            var down = false;
            foreach (var raylibKey in raylibKeys)
                down |= Raylib.IsKeyDown(raylibKey);
            if (!down)
                events.Add(new InputEvent(InputEventKind.KeyUp, Key: key));
        }

        if (!desktopBackend)
            PollTouchPoints(height, events);
    }

    public void Dispose() => mouseEvents?.Dispose();

    /// <summary>The fallback: raylib's button state, read once per frame.</summary>
    private void PollMouse(InputSystem input, int height, List<InputEvent> events)
    {
        var raw = Raylib.GetMousePosition();
        // Raylib counts y down from the top edge and the engine up from the bottom: in a window
        // 600 high, y 150 becomes 450.
        var mouse = new Vector2(raw.X, height - raw.Y);
        if (mouse != lastMouse)
        {
            lastMouse = mouse;
            events.Add(new InputEvent(InputEventKind.MouseMove, Position: mouse));
        }
        for (var b = 0; b < InputSystem.MouseButtons; b++)
        {
            var button = (MouseButton)b;
            var pressed = Raylib.IsMouseButtonPressed(button);
            if (pressed)
                events.Add(new InputEvent(InputEventKind.MouseDown, b));
            // A release that raylib missed (focus lost while held) still ends the press.
            if (Raylib.IsMouseButtonReleased(button) || ((input.ButtonHeld(b) || pressed) && !Raylib.IsMouseButtonDown(button)))
                events.Add(new InputEvent(InputEventKind.MouseUp, b));
        }
    }

    private void PollTouchPoints(int height, List<InputEvent> events)
    {
        var count = Raylib.GetTouchPointCount();
        // Starts with the ids known from the last poll; each id still reported is struck off
        // below, so what remains has been lifted.
        gone.Clear();
        gone.AddRange(touchPoints.Keys);
        for (var i = 0; i < count; i++)
        {
            var id = Raylib.GetTouchPointId(i);
            var p = Raylib.GetTouchPosition(i);
            var position = new Vector2(p.X, height - p.Y);
            gone.Remove(id);
            if (!touchPoints.TryGetValue(id, out var last))
                events.Add(new InputEvent(InputEventKind.TouchDown, id, position));
            else if (last != position)
                events.Add(new InputEvent(InputEventKind.TouchMove, id, position));
            touchPoints[id] = position;
        }
        foreach (var id in gone)
        {
            // A lifted finger is no longer reported, so its TouchUp carries the last remembered
            // position, which must be read before the entry is removed.
            events.Add(new InputEvent(InputEventKind.TouchUp, id, touchPoints[id]));
            touchPoints.Remove(id);
        }
    }

    /// <summary>Density from the monitor's size in pixels and millimetres; 96 × the window scale when the monitor does not say.</summary>
    private void UpdateDensity()
    {
        var monitor = Raylib.GetCurrentMonitor();
        // The monitor is read again at once when its index changes, otherwise on each 60th call:
        // the counter set to 60 lets 59 calls return here and reaches 0 on the next.
        if (monitor == densityMonitor && --densityCheck > 0)
            return;
        densityMonitor = monitor;
        densityCheck = 60;
        var pixels = Raylib.GetMonitorWidth(monitor);
        var millimetres = Raylib.GetMonitorPhysicalWidth(monitor);
        Screen.Dpi = Screen.DensityFrom(pixels, millimetres, Raylib.GetWindowScaleDPI().X);
    }

    private static (KeyboardKey, KeyCode)[] BuildKeyTable()
    {
        var table = new List<(KeyboardKey, KeyCode)>();
        // Adding the index relies on both enums numbering these keys in unbroken runs, here A + 25
        // being Z; the digit and function key loops need the same.
        for (var i = 0; i < 26; i++)
            table.Add((KeyboardKey.A + i, KeyCode.A + i));
        for (var i = 0; i < 10; i++)
        {
            table.Add((KeyboardKey.Zero + i, KeyCode.Alpha0 + i));
            table.Add((KeyboardKey.Kp0 + i, KeyCode.Keypad0 + i));
        }
        for (var i = 0; i < 12; i++)
            table.Add((KeyboardKey.F1 + i, KeyCode.F1 + i));
        table.AddRange([
            (KeyboardKey.Escape, KeyCode.Escape), (KeyboardKey.Back, KeyCode.Escape), (KeyboardKey.Enter, KeyCode.Return),
            (KeyboardKey.KpEnter, KeyCode.KeypadEnter), (KeyboardKey.Space, KeyCode.Space), (KeyboardKey.Backspace, KeyCode.Backspace),
            (KeyboardKey.Tab, KeyCode.Tab), (KeyboardKey.Delete, KeyCode.Delete), (KeyboardKey.Insert, KeyCode.Insert),
            (KeyboardKey.Home, KeyCode.Home), (KeyboardKey.End, KeyCode.End), (KeyboardKey.PageUp, KeyCode.PageUp),
            (KeyboardKey.PageDown, KeyCode.PageDown), (KeyboardKey.Up, KeyCode.UpArrow), (KeyboardKey.Down, KeyCode.DownArrow),
            (KeyboardKey.Left, KeyCode.LeftArrow), (KeyboardKey.Right, KeyCode.RightArrow),
            (KeyboardKey.LeftShift, KeyCode.LeftShift), (KeyboardKey.RightShift, KeyCode.RightShift),
            (KeyboardKey.LeftControl, KeyCode.LeftControl), (KeyboardKey.RightControl, KeyCode.RightControl),
            (KeyboardKey.LeftAlt, KeyCode.LeftAlt), (KeyboardKey.RightAlt, KeyCode.RightAlt),
            (KeyboardKey.Minus, KeyCode.Minus), (KeyboardKey.Equal, KeyCode.Equals), (KeyboardKey.Comma, KeyCode.Comma),
            (KeyboardKey.Period, KeyCode.Period), (KeyboardKey.Slash, KeyCode.Slash), (KeyboardKey.Semicolon, KeyCode.Semicolon),
            (KeyboardKey.Apostrophe, KeyCode.Quote), (KeyboardKey.LeftBracket, KeyCode.LeftBracket),
            (KeyboardKey.RightBracket, KeyCode.RightBracket), (KeyboardKey.Backslash, KeyCode.Backslash), (KeyboardKey.Grave, KeyCode.BackQuote),
        ]);
        return table.ToArray();
    }
}
