namespace Game.Services;

/// <summary>One event as the analytics service received it: when, its name, its named values in order, the user id then.</summary>
public sealed record AnalyticsEvent(DateTime Time, string Name, IReadOnlyList<KeyValuePair<string, object>> Values, string? UserId)
{
    public object this[string name] => Values.First(v => v.Key == name).Value;
}
