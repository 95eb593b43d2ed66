using Engine;

namespace Game.Play;

/// <summary>
/// The game's pause convention: stopped time is a tiny time scale, never 0, so scaled waits still end; any
/// scale of 0.1 or less counts as stopped. Main thread; static for the process.
/// </summary>
public static class TimeScaleHelper
{
    public static readonly float timeScaleStopped = 0.000001f;

    public static readonly float timeScaleNormal = 1f;

    public static void StopTime()
    {
        if (!IsTimeStopped())
            Time.TimeScale = timeScaleStopped;
    }

    /// <summary>Also brings a slowed or sped-up scale back to normal.</summary>
    public static void ResumeTime()
    {
        if (Time.TimeScale != 1f)
            Time.TimeScale = timeScaleNormal;
    }

    public static bool IsTimeStopped() => Time.TimeScale <= 0.1f;
}
