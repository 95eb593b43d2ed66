namespace Engine;

/// <summary>Receives the events that playback passes; returns false to stop the rest of this frame's events.</summary>
internal interface IEventSink
{
    bool Fire(AnimationClip clip, ClipEvent e);
}

/// <summary>Finds the events that playback passes over a stretch of time, loop after loop.</summary>
internal static class ClipTimeline
{
    private const int MaxCycles = 1000;

    /// <summary>
    /// Fires each event whose time lies after <paramref name="from"/> and at or before <paramref name="to"/>
    /// (playback seconds since the state began); at <paramref name="from"/> too when playback just started there.
    /// False when the sink stopped early.
    /// </summary>
    public static bool Fire<TSink>(AnimationClip clip, bool loop, double from, double to, bool fromIncluded, ref TSink sink)
        where TSink : struct, IEventSink
    {
        var events = clip.Events;
        if (events.Length == 0 || to < from)
            return true;
        var length = clip.Length;
        if (length <= 0f || !loop)
        {
            foreach (var e in events)
            {
                var t = length <= 0f ? 0.0 : e.Time;
                if ((t > from || (fromIncluded && t >= from)) && t <= to && !sink.Fire(clip, e))
                    return false;
            }
            return true;
        }
        var first = Math.Floor(from / length);
        var last = Math.Min(Math.Floor(to / length), first + MaxCycles);
        for (var cycle = first; cycle <= last; cycle++)
        {
            var start = cycle * length;
            foreach (var e in events)
            {
                var t = start + e.Time;
                if ((t > from || (fromIncluded && t >= from)) && t <= to && !sink.Fire(clip, e))
                    return false;
            }
        }
        return true;
    }
}
