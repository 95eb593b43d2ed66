namespace Game.Core;

/// <summary>Process-wide flags that level play and the interface share. Main thread only.</summary>
public static class Globals
{
    private static bool isInited;

    /// <summary>A level run is in progress.</summary>
    public static bool IsGameRunning { get; set; }

    /// <summary>The current run has ended; the countdown stands still while this is set.</summary>
    public static bool IsGameFinished { get; set; }

    public static bool IsMusicOn { get; set; } = true;

    public static bool IsSoundOn { get; set; } = true;

    /// <summary>Applies the stored sound switches, once per process; the settings screen changes them afterwards.</summary>
    public static void Init()
    {
        if (isInited)
            return;
        isInited = true;
        var record = DataPersistence.NewSavegame;
        IsMusicOn = !(record?.MusicMuted ?? false);
        IsSoundOn = !(record?.SoundMuted ?? false);
        // The ads' global mute (both switches off) joins here once the ad framework exists.
    }

    internal static void ResetForTests()
    {
        isInited = false;
        IsGameRunning = false;
        IsGameFinished = false;
        IsMusicOn = true;
        IsSoundOn = true;
    }
}
