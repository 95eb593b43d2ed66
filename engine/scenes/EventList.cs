namespace Engine;

/// <summary>A designer event list without an argument.</summary>
public sealed class EventList : EventListBase<Action>
{
    public void Invoke() => Run<object?>(null, hasValue: false, static (listener, _) => listener());
}
