using System.Numerics;
using Engine;

namespace Game.Play;

/// <summary>
/// Turns raw touches (on the desktop, the left mouse button as one touch) into the level's six gestures: tap,
/// long-tap start, long tap, long-tap cancel, swipe up and swipe down. Thresholds scale with the screen
/// density so a gesture takes the same finger travel on every screen; gestures that start and end on HUD
/// controls are ignored. One per level scene, on the object tagged "Input"; main thread.
/// </summary>
public class InputHandling : Behaviour
{
    /// <summary>One tracked touch, from the frame it began to the frame after it ended.</summary>
    public class TouchHelper
    {
        public int fingerIndex;

        /// <summary>Real seconds since the app started.</summary>
        public float timeStampStart;

        public float timeStampEnd;

        public TouchPhase phase;

        /// <summary>Screen pixels, y up.</summary>
        public Vector2 startPosition;

        public Vector2 currentPosition;

        /// <summary>Every vertical move counted as its absolute value, in pixels.</summary>
        public float totalYMovement;

        public bool longTapStarted;

        internal void Begin(int finger, float now, Vector2 position)
        {
            fingerIndex = finger;
            timeStampStart = now;
            timeStampEnd = 0f;
            phase = TouchPhase.Began;
            startPosition = position;
            currentPosition = position;
            totalYMovement = 0f;
            longTapStarted = false;
        }

        internal void MoveTo(Vector2 position)
        {
            totalYMovement += MathF.Abs(currentPosition.Y - position.Y);
            currentPosition = position;
        }
    }

    private const int slotCount = 2;

    public bool isEnabled = true;

    /// <summary>Screen density at which the thresholds are taken as given.</summary>
    public float baselineDPI = 401f;

    /// <summary>Least vertical travel of a swipe, in percent of the screen height at the baseline density.</summary>
    public float baseMinSwipeDistance = 5f;

    public float currentDeviceDPI;

    public float scale = 1f;

    /// <summary>Least vertical travel of a swipe, in pixels.</summary>
    public float minSwipeMovement;

    /// <summary>Seconds a touch must be held before a long tap starts.</summary>
    public float minLongTapTime = 0.2f;

    /// <summary>Seconds of holding that take the long-tap progress from 0 to 1.</summary>
    public float longTapDuration = 0.3f;

    /// <summary>Long-tap progress, 0 to 1; the ball reads it while the long-tap events run.</summary>
    public float atLongTapTime;

    public bool notifiedOfLongTapStart;

    /// <summary>The HUD canvases whose controls block gestures.</summary>
    public GraphicRaycaster[] uiList = [];

    public EventList onTap = new();

    public EventList onLongTapStart = new();

    public EventList onLongTap = new();

    public EventList onLongTapCanceled = new();

    public EventList onSwipeUp = new();

    public EventList onSwipeDown = new();

    /// <summary>The tracked touches by slot; an empty slot is null.</summary>
    public readonly TouchHelper?[] currentTouches = new TouchHelper?[slotCount];

    private readonly List<RaycastResult> hits = new(250);
    // Records are reused so steady play allocates nothing.
    private readonly TouchHelper[] records = [new TouchHelper(), new TouchHelper()];
    private PointerEventData? pointerEventData;

    /// <summary>
    /// Whether raw touch points are tracked (phones). The desktop build tracks the mouse instead; the engine
    /// also reports the mouse as a touch, so the two paths never run together.
    /// </summary>
    internal static bool TouchPlatform { get; set; }

    public void SendLongTapCancelled()
    {
        onLongTapCanceled.Invoke();
        atLongTapTime = 0f;
        notifiedOfLongTapStart = false;
    }

    public void SendLongTapStart()
    {
        onLongTapStart.Invoke();
        notifiedOfLongTapStart = true;
    }

    /// <summary>The listeners read <see cref="atLongTapTime"/> before it is reset.</summary>
    public void SendLongTap()
    {
        onLongTap.Invoke();
        atLongTapTime = 0f;
        notifiedOfLongTapStart = false;
    }

    public void SendTap() => onTap.Invoke();

    public void SendSwipeUp() => onSwipeUp.Invoke();

    public void SendSwipeDown() => onSwipeDown.Invoke();

    /// <summary>Whether <paramref name="screenPoint"/> lies over a control of one of the <see cref="uiList"/> canvases.</summary>
    public bool TestPointForUIHit(Vector2 screenPoint)
    {
        if (uiList is not { Length: > 0 })
            return false;
        var eventSystem = EventSystem.Current;
        if (pointerEventData is null || pointerEventData.EventSystem != eventSystem)
            pointerEventData = new PointerEventData(eventSystem);
        for (var i = 0; i < uiList.Length; i++)
        {
            var raycaster = uiList[i];
            if (!raycaster.IsAlive())
                continue;
            pointerEventData.Position = screenPoint;
            hits.Clear();
            raycaster.Raycast(pointerEventData, hits);
            if (hits.Count > 0)
                return true;
        }
        return false;
    }

    protected override void Awake()
    {
        currentDeviceDPI = Screen.Dpi;
        scale = currentDeviceDPI / baselineDPI;
        minSwipeMovement = scale * Screen.Height * baseMinSwipeDistance / 100f;
    }

    protected override void Update()
    {
        if (!isEnabled)
            return;
        if (Time.TimeScale != 1f)
        {
            DropTouches();
            return;
        }
        if (TouchPlatform)
            TrackTouches();
        else
            TrackMouse();
        for (var i = 0; i < slotCount; i++)
            if (currentTouches[i] is { } touch)
                Interpret(touch);
        for (var i = 0; i < slotCount; i++)
            if (currentTouches[i] is { phase: TouchPhase.Ended or TouchPhase.Canceled })
                currentTouches[i] = null;
    }

    /// <summary>
    /// Paused, slowed or counting down: touches are forgotten without a gesture. A long tap under way is
    /// cancelled, or the ball would hold its prepared jump for good.
    /// </summary>
    private void DropTouches()
    {
        var dropped = false;
        for (var i = 0; i < slotCount; i++)
        {
            dropped |= currentTouches[i] is not null;
            currentTouches[i] = null;
        }
        if (dropped && notifiedOfLongTapStart)
            SendLongTapCancelled();
    }

    private void TrackTouches()
    {
        var n = Math.Clamp(Input.TouchCount, 0, slotCount);
        if (currentTouches[0] is null && currentTouches[1] is not null)
        {
            currentTouches[0] = currentTouches[1];
            currentTouches[1] = null;
        }
        var now = Time.RealtimeSinceStartup;
        for (var i = 0; i < n; i++)
        {
            var raw = Input.GetTouch(i);
            var touch = currentTouches[i];
            if (touch is null)
            {
                touch = currentTouches[i] = FreeRecord();
                touch.Begin(raw.FingerId, now, raw.Position);
            }
            switch (raw.Phase)
            {
                case TouchPhase.Moved:
                    touch.phase = TouchPhase.Moved;
                    touch.MoveTo(raw.Position);
                    break;
                case TouchPhase.Stationary:
                    touch.phase = TouchPhase.Stationary;
                    break;
                case TouchPhase.Ended or TouchPhase.Canceled:
                    touch.phase = raw.Phase;
                    touch.MoveTo(raw.Position);
                    touch.timeStampEnd = now;
                    break;
            }
        }
    }

    private void TrackMouse()
    {
        var p = Input.MousePosition;
        var now = Time.RealtimeSinceStartup;
        if (currentTouches[0] is { } touch)
        {
            if (p != touch.currentPosition)
            {
                touch.phase = TouchPhase.Moved;
                touch.MoveTo(p);
            }
            else
            {
                touch.phase = TouchPhase.Stationary;
            }
            if (Input.GetMouseButtonUp(0))
            {
                touch.phase = TouchPhase.Ended;
                touch.timeStampEnd = now;
            }
        }
        else if (Input.GetMouseButtonDown(0))
        {
            var record = currentTouches[0] = FreeRecord();
            record.Begin(0, now, p);
        }
    }

    private void Interpret(TouchHelper touch)
    {
        switch (touch.phase)
        {
            case TouchPhase.Moved or TouchPhase.Stationary:
                if (!notifiedOfLongTapStart && Time.RealtimeSinceStartup - touch.timeStampStart > minLongTapTime)
                {
                    touch.longTapStarted = true;
                    SendLongTapStart();
                }
                else if (LongTapRuns(touch))
                {
                    atLongTapTime = Math.Clamp(atLongTapTime + Time.DeltaTime / longTapDuration, 0f, 1f);
                }
                break;
            case TouchPhase.Ended or TouchPhase.Canceled:
                if (TestPointForUIHit(touch.startPosition) && TestPointForUIHit(touch.currentPosition))
                {
                    if (LongTapRuns(touch))
                        SendLongTapCancelled();
                }
                else if (touch.totalYMovement >= minSwipeMovement)
                {
                    if (LongTapRuns(touch))
                        SendLongTapCancelled();
                    if (touch.startPosition.Y > touch.currentPosition.Y)
                        SendSwipeDown();
                    else
                        SendSwipeUp();
                }
                else if (LongTapRuns(touch))
                {
                    SendLongTap();
                }
                else
                {
                    SendTap();
                }
                break;
        }
    }

    private bool LongTapRuns(TouchHelper touch) => touch.longTapStarted && notifiedOfLongTapStart;

    private TouchHelper FreeRecord()
    {
        for (var i = 0; i < records.Length; i++)
            if (currentTouches[0] != records[i] && currentTouches[1] != records[i])
                return records[i];
        return new TouchHelper();
    }
}
