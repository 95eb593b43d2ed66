namespace Game.Core;

/// <summary>
/// Where the progress, inventory and sound-switch code reaches the savegame store, which is built separately.
/// The store fills these in when it starts; while a member is empty that step does nothing.
/// </summary>
internal static class SavegameBridge
{
    /// <summary>Applies the stored savegame to the model, once per process.</summary>
    public static Action? Load;

    /// <summary>Rebuilds the savegame from the live model and stores it.</summary>
    public static Action? Save;

    /// <summary>Sets the savegame's pending episode unlock (the episode choice shows it next).</summary>
    public static Action<int>? SetOpenedEpisode;

    /// <summary>The stored music and sound switches.</summary>
    public static Func<(bool MusicMuted, bool SoundMuted)>? ReadSoundSwitches;

    internal static void ResetForTests()
    {
        Load = null;
        Save = null;
        SetOpenedEpisode = null;
        ReadSoundSwitches = null;
    }
}
