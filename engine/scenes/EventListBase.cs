using System.Buffers;

namespace Engine;

/// <summary>
/// What both kinds of designer event list share: the calls a scene file configures, then the listeners code
/// adds, run in that order. A call that throws is logged and the rest still run.
/// </summary>
public abstract class EventListBase<TListener> : IEventList where TListener : Delegate
{
    private readonly List<TListener> listeners = new();

    public List<EventEntry> Entries { get; } = new();

    public int ListenerCount => listeners.Count;

    public void AddListener(TListener listener) => listeners.Add(listener);

    public void RemoveListener(TListener listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    /// <param name="typed">Makes a configured call without boxing the value where the entry allows it; false when it does not.</param>
    private protected void Run<TValue>(TValue value, bool hasValue, Action<TListener, TValue> call, Func<EventEntry, TValue, bool>? typed = null)
    {
        // Calls may change either list; each pass runs what was there when the event fired, from a rented copy.
        var entryCount = Entries.Count;
        var entries = ArrayPool<EventEntry>.Shared.Rent(entryCount);
        Entries.CopyTo(entries);
        try
        {
            // Boxed once for all the configured calls, and only when one needs it.
            object? boxed = null;
            var isBoxed = false;
            for (var i = 0; i < entryCount; i++)
            {
                if (typed is not null && typed(entries[i], value))
                    continue;
                if (!isBoxed)
                {
                    boxed = value;
                    isBoxed = true;
                }
                entries[i].Invoke(boxed, hasValue);
            }
        }
        finally
        {
            ArrayPool<EventEntry>.Shared.Return(entries, clearArray: true);
        }
        var listenerCount = listeners.Count;
        var copy = ArrayPool<TListener>.Shared.Rent(listenerCount);
        listeners.CopyTo(copy);
        try
        {
            for (var i = 0; i < listenerCount; i++)
            {
                try
                {
                    call(copy[i], value);
                }
                catch (Exception e)
                {
                    Log.Exception(e, "Event list listener");
                }
            }
        }
        finally
        {
            ArrayPool<TListener>.Shared.Return(copy, clearArray: true);
        }
    }
}
