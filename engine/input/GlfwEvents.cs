using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine;

/// <summary>
/// The window system's own mouse events for raylib's window, each press, release and move in order.
/// Raylib keeps the buttons as a state read once per frame, so a click whose press and release both arrive
/// between two frames is never seen (with a 30 Hz frame, most quick clicks); its automation-event recorder
/// compares the same per-frame states, so it misses them too. Raylib-cs does not reach GLFW and
/// the shipped library exports none of it, but the library keeps its full symbol table: the GLFW callback
/// setters are found there and ours are put in front of raylib's, which still get every event. Linux only;
/// elsewhere <see cref="TryInstall"/> says why and the buttons are polled. Main thread: GLFW calls back from
/// inside raylib's event poll at the end of each frame. Lives as long as the window's input.
/// </summary>
internal sealed unsafe class GlfwEvents : IDisposable
{
    private static readonly string[] anchors = ["GetWindowHandle", "PollInputEvents"];
    private static readonly string[] functions =
        ["glfwGetCurrentContext", "glfwGetCursorPos", "glfwSetMouseButtonCallback", "glfwSetCursorPosCallback", "glfwSetWindowFocusCallback"];

    private static GlfwEvents? active;

    private readonly IntPtr window;
    private readonly delegate* unmanaged[Cdecl]<IntPtr, double*, double*, void> getCursorPos;
    private readonly delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr> setMouseButton;
    private readonly delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr> setCursorPos;
    private readonly delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr> setFocus;
    private readonly IntPtr raylibMouseButton;
    private readonly IntPtr raylibCursorPos;
    private readonly IntPtr raylibFocus;
    private readonly List<InputEvent> pending = new();
    private Vector2 cursor;
    private Vector2 reported = new(float.NaN);
    private bool disposed;

    private GlfwEvents(IReadOnlyDictionary<string, IntPtr> glfw, IntPtr window)
    {
        this.window = window;
        getCursorPos = (delegate* unmanaged[Cdecl]<IntPtr, double*, double*, void>)glfw["glfwGetCursorPos"];
        setMouseButton = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)glfw["glfwSetMouseButtonCallback"];
        setCursorPos = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)glfw["glfwSetCursorPosCallback"];
        setFocus = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)glfw["glfwSetWindowFocusCallback"];

        active = this;
        // Before the first event: with no motion yet, the position is wherever the pointer already rests.
        ReadCursor();
        raylibMouseButton = setMouseButton(window, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)&OnMouseButton);
        raylibCursorPos = setCursorPos(window, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, double, double, void>)&OnCursorPos);
        raylibFocus = setFocus(window, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, void>)&OnFocus);
    }

    /// <summary>Hooks raylib's open window; null, with <paramref name="reason"/>, where that cannot be done safely.</summary>
    public static GlfwEvents? TryInstall(out string? reason)
    {
        reason = null;
        try
        {
            if (!OperatingSystem.IsLinux())
                throw new NotSupportedException("the window system's events are read on Linux only");
            var library = NativeLibrary.Load(Raylib.NativeLibName, typeof(Raylib).Assembly, null);
            var glfw = ElfSymbols.Resolve(library, anchors, functions);
            var current = ((delegate* unmanaged[Cdecl]<IntPtr>)glfw["glfwGetCurrentContext"])();
            // On Linux raylib's handle is its GLFW window; the check guards against a build where it is not.
            if (current == IntPtr.Zero || current != (IntPtr)Raylib.GetWindowHandle())
                throw new NotSupportedException("raylib's window handle is not its GLFW window");
            return new GlfwEvents(glfw, current);
        }
        catch (Exception e) when (e is NotSupportedException or IOException or UnauthorizedAccessException or ArgumentException
                                      or DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            reason = e.Message;
            return null;
        }
    }

    /// <summary>
    /// Moves this frame's events into <paramref name="events"/>, positions from the bottom-left of a window
    /// <paramref name="height"/> pixels high; a move comes before any press or release made somewhere new.
    /// </summary>
    public void Drain(int height, List<InputEvent> events)
    {
        foreach (var e in pending)
        {
            Report(e.Position, height, events);
            if (e.Kind != InputEventKind.MouseMove)
                events.Add(e with { Position = reported });
        }
        pending.Clear();
        // A resize moves the bottom edge, and positions with it, without any pointer event.
        Report(cursor, height, events);
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        setMouseButton(window, raylibMouseButton);
        setCursorPos(window, raylibCursorPos);
        setFocus(window, raylibFocus);
        if (active == this)
            active = null;
    }

    private void Report(Vector2 topLeft, int height, List<InputEvent> events)
    {
        var position = new Vector2(topLeft.X, height - topLeft.Y);
        if (position == reported)
            return;
        reported = position;
        events.Add(new InputEvent(InputEventKind.MouseMove, Position: position));
    }

    private void ReadCursor()
    {
        double x, y;
        getCursorPos(window, &x, &y);
        Moved(new Vector2((float)x, (float)y));
    }

    private void Moved(Vector2 position)
    {
        cursor = position;
        // Only the last of a run of moves matters; a press keeps the position it was made at.
        if (pending.Count > 0 && pending[^1].Kind == InputEventKind.MouseMove)
            pending[^1] = pending[^1] with { Position = position };
        else
            pending.Add(new InputEvent(InputEventKind.MouseMove, Position: position));
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMouseButton(IntPtr window, int button, int action, int mods)
    {
        if (active is not { } self || window != self.window)
            return;
        if (self.raylibMouseButton != IntPtr.Zero)
            ((delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)self.raylibMouseButton)(window, button, action, mods);
        // GLFW numbers the buttons as raylib does (left, right, middle); action 1 is a press, 0 a release.
        if (button is >= 0 and < InputSystem.MouseButtons && action is 0 or 1)
            self.pending.Add(new InputEvent(action == 1 ? InputEventKind.MouseDown : InputEventKind.MouseUp, button, self.cursor));
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnCursorPos(IntPtr window, double x, double y)
    {
        if (active is not { } self || window != self.window)
            return;
        if (self.raylibCursorPos != IntPtr.Zero)
            ((delegate* unmanaged[Cdecl]<IntPtr, double, double, void>)self.raylibCursorPos)(window, x, y);
        self.Moved(new Vector2((float)x, (float)y));
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnFocus(IntPtr window, int focused)
    {
        if (active is not { } self || window != self.window)
            return;
        if (self.raylibFocus != IntPtr.Zero)
            ((delegate* unmanaged[Cdecl]<IntPtr, int, void>)self.raylibFocus)(window, focused);
        // The pointer may have moved while another window had it; no motion is reported for that.
        if (focused != 0)
            self.ReadCursor();
    }
}
