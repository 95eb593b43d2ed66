namespace Engine;

/// <summary>
/// A designer event list that carries two values: configured calls without a constant argument to a method
/// of two parameters receive both, one of one parameter the first. Main thread only.
/// </summary>
public class EventList<T1, T2> : EventListBase<Action<T1, T2>>
{
    public void Invoke(T1 first, T2 second) =>
        Run((first, second), hasValue: true, static (listener, v) => listener(v.first, v.second), static (entry, v) => entry.TryInvoke(v.first, v.second));
}
