using System.Collections;
using System.Collections.Concurrent;
using Engine;

namespace Framework;

/// <summary>
/// Hands work from other threads to the main thread. <see cref="Dispatch(Action)"/> may be called from any
/// thread; the queued actions run on the main thread, in queue order, when a dispatcher drains the queue
/// once per frame. All dispatchers share one process-wide queue.
/// </summary>
public sealed class MainThreadDispatcher : Behaviour
{
    private static readonly ConcurrentQueue<Action> queue = new();

    /// <summary>Queues an action for the main thread; returns at once.</summary>
    public void Dispatch(Action action) => Queue(action);

    /// <summary>The same as <see cref="Dispatch(Action)"/>, for callers that hold no dispatcher (any thread).</summary>
    public static void Queue(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        queue.Enqueue(action);
    }

    /// <summary>Queues the start of a routine, which then runs on this dispatcher across frames.</summary>
    public void Dispatch(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        queue.Enqueue(() => StartRoutine(routine));
    }

    /// <summary>
    /// Main thread only. Runs queued actions until the queue is empty, those queued meanwhile included.
    /// Nothing is caught: an action that throws ends this drain, and the rest run at the next one.
    /// </summary>
    public static void Drain()
    {
        while (queue.TryDequeue(out var action))
            action();
    }

    protected override void Awake() => SceneObject.KeepAcrossScenes();

    protected override void Update() => Drain();
}
