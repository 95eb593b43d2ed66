using System.Diagnostics;

namespace Engine;

/// <summary>
/// Work the game runs off the main thread (start-up threads, background scene builds). A host on a fixed
/// clock waits for it between frames, so that what a run reaches in N frames does not depend on how fast the
/// machine is; the window host does not wait, its frames follow the wall clock. Thread-safe; an entry is
/// dropped once its work has ended.
/// </summary>
public static class BackgroundWork
{
    private static readonly object gate = new();
    private static readonly List<(string Name, Func<TimeSpan, bool> Join)> running = new();

    /// <summary>Starts <paramref name="work"/> on a new background thread named <paramref name="name"/> and tracks it.</summary>
    public static Thread Start(string name, ThreadStart work)
    {
        var thread = new Thread(work) { IsBackground = true, Name = name };
        Add(name, thread.Join);
        thread.Start();
        return thread;
    }

    internal static void Track(string name, Task task) => Add(name, timeout => WaitQuietly(task, timeout));

    /// <summary>
    /// Waits until all work started so far has ended, for at most <paramref name="timeout"/> in all. Returns the
    /// names of the work still running then (empty when everything ended); those are no longer waited for.
    /// </summary>
    internal static IReadOnlyList<string> WaitForAll(TimeSpan timeout)
    {
        (string Name, Func<TimeSpan, bool> Join)[] pending;
        lock (gate)
        {
            // A fixed-clock host asks between every two frames; with nothing running that costs no allocation.
            if (running.Count == 0)
                return [];
            pending = running.ToArray();
            running.Clear();
        }
        var started = Stopwatch.GetTimestamp();
        List<string>? late = null;
        foreach (var (name, join) in pending)
        {
            var left = timeout - Stopwatch.GetElapsedTime(started);
            if (!join(left > TimeSpan.Zero ? left : TimeSpan.Zero))
                (late ??= new List<string>()).Add(name);
        }
        return late ?? (IReadOnlyList<string>)[];
    }

    internal static void Reset()
    {
        lock (gate)
            running.Clear();
    }

    private static void Add(string name, Func<TimeSpan, bool> join)
    {
        lock (gate)
            running.Add((name, join));
    }

    // A faulted task has ended; its owner reports the fault.
    private static bool WaitQuietly(Task task, TimeSpan timeout)
    {
        try
        {
            return task.Wait(timeout);
        }
        catch (AggregateException)
        {
            return true;
        }
    }
}
