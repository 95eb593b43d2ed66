namespace Engine;

/// <summary>
/// Where a frame's managed allocations go, for the allocation benchmark: while a listener is set, each hook call,
/// routine step, timed call and system phase on the main thread reports the bytes it allocated (nested ones are
/// also in their caller's figure). Off, it costs one static read per call. Main thread; set and cleared by the benchmark.
/// </summary>
internal static class AllocationProbe
{
    /// <summary>Told the owner (a component or system), the phase and the bytes, for calls that allocated.</summary>
    internal static Action<object, string, long>? Listener;

    public static long Start() => Listener is null ? 0 : GC.GetAllocatedBytesForCurrentThread();

    /// <param name="detail">Named after the phase (a routine's body, a timed call's method); only read when reporting.</param>
    public static void End(long start, object owner, string phase, object? detail = null)
    {
        if (Listener is not { } listener)
            return;
        var bytes = GC.GetAllocatedBytesForCurrentThread() - start;
        if (bytes != 0)
            listener(owner, detail is null ? phase : $"{phase} {(detail as string ?? detail.GetType().Name)}", bytes);
    }
}
