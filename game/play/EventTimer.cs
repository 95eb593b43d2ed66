using Engine;

namespace Game.Play;

/// <summary>
/// Timers that raise designer events after a number of seconds or frames, once or repeatedly; started and
/// stopped by index or name from scene configuration and animation events. Main thread; lives with its scene.
/// </summary>
public class EventTimer : Behaviour
{
    /// <summary>One timer, edited in the scene.</summary>
    public sealed class Timer
    {
        public string Name = "New Event Timer";

        /// <summary>Seconds, or frames with <see cref="InFrames"/>, until the event.</summary>
        public float EventTime = 0.5f;

        public bool InFrames;

        public EventList TimerEvent = new();

        public bool AutoStartTiming;

        public bool RepeatTimer;

        public bool IsTiming;

        public float Time;

        public void Tick()
        {
            if (!IsTiming)
            {
                Time = 0f;
                return;
            }
            if (TimeScaleHelper.IsTimeStopped())
                return;
            Time += InFrames ? 1f : Engine.Time.DeltaTime;
            if (Time >= EventTime)
            {
                TimerEvent.Invoke();
                Time = 0f;
                if (!RepeatTimer)
                    IsTiming = false;
            }
        }

        public void Reset()
        {
            Time = 0f;
            IsTiming = AutoStartTiming;
        }
    }

    public List<Timer> EventTimers = new();

    /// <summary>Timers are not reset when the object is enabled.</summary>
    public bool ManualEnable;

    protected override void OnEnable()
    {
        if (!ManualEnable)
            Enable();
    }

    public void Enable()
    {
        foreach (var timer in EventTimers)
            timer.Reset();
    }

    protected override void Update()
    {
        for (var i = 0; i < EventTimers.Count; i++)
            EventTimers[i].Tick();
    }

    public void StartEventTimer(int index)
    {
        if (index >= 0 && index < EventTimers.Count)
            EventTimers[index].IsTiming = true;
    }

    public void StopEventTimer(int index)
    {
        if (index >= 0 && index < EventTimers.Count)
            EventTimers[index].IsTiming = false;
    }

    public void StartEventTimer(string timerName)
    {
        var timer = Named(timerName);
        if (timer is not null)
            timer.IsTiming = true;
    }

    public void StopEventTimer(string timerName)
    {
        var timer = Named(timerName);
        if (timer is not null)
            timer.IsTiming = false;
    }

    private Timer? Named(string timerName)
    {
        foreach (var timer in EventTimers)
        {
            if (timer.Name == timerName)
                return timer;
        }
        return null;
    }
}
