namespace Engine;

/// <summary>The configured calls of either kind of designer event list, for the scene reader and object copies.</summary>
internal interface IEventList
{
    List<EventEntry> Entries { get; }
}
