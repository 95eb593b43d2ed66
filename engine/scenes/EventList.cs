namespace Engine;

/// <summary>
/// A designer event list without an argument: the calls a scene file configures, then the listeners code adds,
/// in order. A call that throws is logged and the rest still run.
/// </summary>
public sealed class EventList
{
    private readonly List<Action> listeners = new();

    public List<EventEntry> Entries { get; } = new();

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener) => listeners.Add(listener);

    public void RemoveListener(Action listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        foreach (var entry in Entries.ToArray())
            entry.Invoke(null, hasDynamic: false);
        foreach (var listener in listeners.ToArray())
        {
            try
            {
                listener();
            }
            catch (Exception e)
            {
                Log.Exception(e, "Event list listener");
            }
        }
    }
}
