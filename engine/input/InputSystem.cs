using System.Numerics;

namespace Engine;

/// <summary>
/// Turns the frame's raw input events into touches, mouse buttons and keys. Runs first in every frame.
/// A pointer or key that goes down and up between two polls would be lost to polling, so each frame takes
/// at most one press or release per button, key or finger and carries the rest to the next frame: a quick
/// tap still reads as Began in one frame and Ended in the next. Moves of a finger or the mouse that follow
/// its press or release in the same frame wait too, so each reads where the press or release was made.
/// </summary>
internal sealed class InputSystem : EngineSystem
{
    public const int MouseButtons = 3;

    private readonly List<InputEvent> injected = new();
    private readonly List<InputEvent> carried = new();
    private readonly List<InputEvent> frameEvents = new();
    private readonly List<Pointer> pointers = new();
    // Finished pointers are kept for the next presses: a press then costs no allocation.
    private readonly Stack<Pointer> sparePointers = new();
    private readonly List<Touch> touches = new();
    private readonly bool[] buttonHeld = new bool[MouseButtons];
    private readonly bool[] buttonDown = new bool[MouseButtons];
    private readonly bool[] buttonUp = new bool[MouseButtons];
    private readonly HashSet<KeyCode> keysHeld = new();
    private readonly HashSet<KeyCode> keysUp = new();
    private readonly List<KeyCode> keysDown = new();
    private readonly HashSet<long> waiting = new();
    private RaylibInput? window;

    public override int Order => -1000;

    public IReadOnlyList<Touch> Touches => touches;

    public Vector2 MousePosition { get; private set; }

    /// <summary>A mouse exists: always with a window; headless once a test moved or pressed it.</summary>
    public bool MousePresent { get; private set; }

    public IReadOnlyList<KeyCode> KeysDown => keysDown;

    public bool ButtonHeld(int button) => button is >= 0 and < MouseButtons && buttonHeld[button];

    public bool ButtonDown(int button) => button is >= 0 and < MouseButtons && buttonDown[button];

    public bool ButtonUp(int button) => button is >= 0 and < MouseButtons && buttonUp[button];

    public bool KeyHeld(KeyCode key) => keysHeld.Contains(key);

    public bool KeyDown(KeyCode key) => keysDown.Contains(key);

    public bool KeyUp(KeyCode key) => keysUp.Contains(key);

    /// <summary>Queues an event for the next frame (headless hosts, tests and play scripts).</summary>
    public void Inject(InputEvent e) => injected.Add(e);

    public override void BeginFrame()
    {
        Array.Clear(buttonDown);
        Array.Clear(buttonUp);
        keysDown.Clear();
        keysUp.Clear();
        for (var i = pointers.Count - 1; i >= 0; i--)
        {
            if (!pointers[i].Finished)
                continue;
            sparePointers.Push(pointers[i]);
            pointers.RemoveAt(i);
        }
        foreach (var p in pointers)
        {
            p.FramePosition = p.Position;
            p.ChangedThisFrame = false;
            p.Phase = TouchPhase.Stationary;
        }

        frameEvents.Clear();
        frameEvents.AddRange(carried);
        carried.Clear();
        if (Screen.HasGraphics)
        {
            window ??= new RaylibInput();
            window.Poll(this, frameEvents);
        }
        // Injected input also reaches a window: a scripted play-through drives it as it drives a headless run.
        frameEvents.AddRange(injected);
        injected.Clear();
        waiting.Clear();
        foreach (var e in frameEvents)
        {
            // Once one event of a finger, key or the mouse waits, its later ones wait behind it, or they would
            // apply out of order (a second tap's release lost, the finger held for good).
            var device = Device(e);
            if (waiting.Contains(device))
                carried.Add(e);
            else if (!Apply(e))
                waiting.Add(device);
        }

        touches.Clear();
        foreach (var p in pointers)
        {
            var phase = p.Phase;
            if (phase == TouchPhase.Stationary && p.Position != p.FramePosition)
                phase = p.Phase = TouchPhase.Moved;
            var delta = phase == TouchPhase.Began ? Vector2.Zero : p.Position - p.FramePosition;
            touches.Add(new Touch(p.IsMouse ? 0 : p.Id, p.Position, delta, phase) { IsMouse = p.IsMouse });
        }
    }

    public override void Shutdown()
    {
        // Before the window closes: its callbacks go back to raylib's own.
        window?.Dispose();
        window = null;
        injected.Clear();
        carried.Clear();
        pointers.Clear();
        touches.Clear();
    }

    private static long Device(InputEvent e) => e.Kind switch
    {
        InputEventKind.MouseMove or InputEventKind.MouseDown or InputEventKind.MouseUp => long.MinValue,
        InputEventKind.KeyDown or InputEventKind.KeyUp => (1L << 32) + (int)e.Key,
        _ => e.Id,
    };

    /// <summary>Applies one event; false when it was carried to the next frame instead.</summary>
    private bool Apply(InputEvent e)
    {
        var before = carried.Count;
        ApplyNow(e);
        return carried.Count == before;
    }

    private void ApplyNow(InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.MouseMove:
                // A press or release is reported where it was made: a move right after it waits a frame.
                if (Array.IndexOf(buttonDown, true) >= 0 || Array.IndexOf(buttonUp, true) >= 0)
                {
                    carried.Add(e);
                    break;
                }
                MousePresent = true;
                MousePosition = e.Position;
                if (Find(-1, mouse: true) is { Finished: false } mousePointer)
                    mousePointer.Position = e.Position;
                break;
            case InputEventKind.MouseDown:
                if (e.Id is < 0 or >= MouseButtons || buttonHeld[e.Id])
                    break;
                if (buttonUp[e.Id] || (e.Id == 0 && Find(-1, mouse: true) is { ChangedThisFrame: true }))
                {
                    carried.Add(e);
                    break;
                }
                MousePresent = true;
                buttonHeld[e.Id] = buttonDown[e.Id] = true;
                if (e.Id == 0)
                    pointers.Add(NewPointer(-1, mouse: true, MousePosition));
                break;
            case InputEventKind.MouseUp:
                if (e.Id is < 0 or >= MouseButtons || !buttonHeld[e.Id])
                    break;
                if (buttonDown[e.Id])
                {
                    carried.Add(e);
                    break;
                }
                buttonHeld[e.Id] = false;
                buttonUp[e.Id] = true;
                if (e.Id == 0 && Find(-1, mouse: true) is { } pressed)
                    pressed.End(TouchPhase.Ended, MousePosition);
                break;
            case InputEventKind.TouchDown:
                if (Find(e.Id, mouse: false) is { } existing)
                {
                    // A finger can only go down again once its last touch has been reported as ended.
                    if (existing.Finished || existing.ChangedThisFrame)
                        carried.Add(e);
                    break;
                }
                pointers.Add(NewPointer(e.Id, mouse: false, e.Position));
                break;
            case InputEventKind.TouchMove:
                if (Find(e.Id, mouse: false) is not { Finished: false } moving)
                    break;
                if (moving.ChangedThisFrame)
                    carried.Add(e);
                else
                    moving.Position = e.Position;
                break;
            case InputEventKind.TouchUp:
            case InputEventKind.TouchCancel:
                if (Find(e.Id, mouse: false) is not { Finished: false } lifting)
                    break;
                if (lifting.ChangedThisFrame)
                    carried.Add(e);
                else
                    lifting.End(e.Kind == InputEventKind.TouchUp ? TouchPhase.Ended : TouchPhase.Canceled, e.Position);
                break;
            case InputEventKind.KeyDown:
                if (e.Key == KeyCode.None || keysHeld.Contains(e.Key))
                    break;
                if (keysUp.Contains(e.Key))
                {
                    carried.Add(e);
                    break;
                }
                keysHeld.Add(e.Key);
                keysDown.Add(e.Key);
                break;
            case InputEventKind.KeyUp:
                if (!keysHeld.Contains(e.Key))
                    break;
                if (keysDown.Contains(e.Key))
                {
                    carried.Add(e);
                    break;
                }
                keysHeld.Remove(e.Key);
                keysUp.Add(e.Key);
                break;
        }
    }

    private Pointer? Find(int id, bool mouse)
    {
        for (var i = pointers.Count - 1; i >= 0; i--)
            if (pointers[i].IsMouse == mouse && (mouse || pointers[i].Id == id))
                return pointers[i];
        return null;
    }

    private Pointer NewPointer(int id, bool mouse, Vector2 position)
    {
        var pointer = sparePointers.Count > 0 ? sparePointers.Pop() : new Pointer();
        pointer.Begin(id, mouse, position);
        return pointer;
    }

    private sealed class Pointer
    {
        public void Begin(int id, bool mouse, Vector2 position)
        {
            Id = id;
            IsMouse = mouse;
            Position = FramePosition = position;
            Phase = TouchPhase.Began;
            ChangedThisFrame = true;
        }

        public int Id { get; private set; }

        public bool IsMouse { get; private set; }

        public Vector2 Position { get; set; }

        /// <summary>Where the pointer was when this frame began; movement is measured from here.</summary>
        public Vector2 FramePosition { get; set; }

        public TouchPhase Phase { get; set; }

        /// <summary>Began, ended or was cancelled this frame; a further change waits for the next frame.</summary>
        public bool ChangedThisFrame { get; set; }

        public bool Finished => Phase is TouchPhase.Ended or TouchPhase.Canceled;

        public void End(TouchPhase phase, Vector2 position)
        {
            Position = position;
            Phase = phase;
            ChangedThisFrame = true;
        }
    }
}
