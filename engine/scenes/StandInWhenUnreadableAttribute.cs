namespace Engine;

/// <summary>
/// Marks a <see cref="DataAsset"/> type whose file, when missing or unreadable, loads as a stand-in: an instance
/// with its default members and <see cref="DataAsset.LoadError"/> set. The one part of the game that uses it then
/// fails and recovers on its own (one language, one table), rather than the whole scene that names it.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class StandInWhenUnreadableAttribute : Attribute;
