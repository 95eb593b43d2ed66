namespace Engine;

/// <summary>
/// A designer event list that carries a value: configured calls without a constant argument receive it.
/// </summary>
public sealed class EventList<T>
{
    private readonly List<Action<T>> listeners = new();

    public List<EventEntry> Entries { get; } = new();

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T> listener) => listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        foreach (var entry in Entries.ToArray())
            entry.Invoke(value, hasDynamic: true);
        foreach (var listener in listeners.ToArray())
        {
            try
            {
                listener(value);
            }
            catch (Exception e)
            {
                Log.Exception(e, "Event list listener");
            }
        }
    }
}
