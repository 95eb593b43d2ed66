using Engine;

namespace Game.Core;

/// <summary>Lists the locale packs for a scene opened without the start-up loader (a level started directly).</summary>
public sealed class LocalizationProvider : Behaviour
{
    public List<LocalePack> Locales = new();
}
