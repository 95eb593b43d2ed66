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

    private protected void Run<TValue>(TValue value, bool hasValue, Action<TListener, TValue> call)
    {
        foreach (var entry in Entries.ToArray())
            entry.Invoke(value, hasValue);
        foreach (var listener in listeners.ToArray())
        {
            try
            {
                call(listener, value);
            }
            catch (Exception e)
            {
                Log.Exception(e, "Event list listener");
            }
        }
    }
}
