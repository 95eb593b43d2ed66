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

    /// <summary>How long one wait between frames may take before the frames go on without the work.</summary>
    private static readonly TimeSpan betweenFrames = TimeSpan.FromSeconds(60);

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
            // Nearly every frame: nothing to wait for, and nothing allocated.
            if (running.Count == 0)
                return [];
            pending = running.ToArray();
            running.Clear();
        }
        var clock = Stopwatch.StartNew();
        var late = new List<string>();
        foreach (var (name, join) in pending)
        {
            var left = timeout - clock.Elapsed;
            if (!join(left > TimeSpan.Zero ? left : TimeSpan.Zero))
                late.Add(name);
        }
        return late;
    }

    /// <summary>
    /// Between two frames of a host on a fixed clock: waits for the work started so far and any work that work
    /// starts (each wait at most a minute, then it warns and goes on), so that what the next frame sees does not
    /// depend on the machine's speed or core count.
    /// </summary>
    internal static void WaitBetweenFrames()
    {
        while (AnyRunning())
        {
            var late = WaitForAll(betweenFrames);
            if (late.Count == 0)
                continue;
            Log.Warning($"{string.Join(", ", late)} still running after {betweenFrames.TotalSeconds:0} s; the frames go on without waiting for it");
            return;
        }
    }

    private static bool AnyRunning()
    {
        lock (gate)
            return running.Count > 0;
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
