namespace Engine;

/// <summary>A designer event list that carries a value: configured calls without a constant argument receive it.</summary>
public sealed class EventList<T> : EventListBase<Action<T>>
{
    public void Invoke(T value) => Run(value, hasValue: true, static (listener, v) => listener(v), static (entry, v) => entry.TryInvoke(v));
}
