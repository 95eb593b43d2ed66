using Engine;
using Game.Core;

namespace Game.Tests;

/// <summary>Scene 1's stand-in for the main menu: records the state the start-up left behind when it wakes.</summary>
public sealed class MenuProbe : Behaviour
{
    public static int AwakeFrame { get; private set; } = -1;

    public static string LocaleAtAwake { get; private set; } = "";

    public static bool SavegameDecodedAtAwake { get; private set; }

    public static void Reset()
    {
        AwakeFrame = -1;
        LocaleAtAwake = "";
        SavegameDecodedAtAwake = false;
    }

    protected override void Awake()
    {
        AwakeFrame = Time.FrameCount;
        LocaleAtAwake = Localization.CurrentLocale;
        SavegameDecodedAtAwake = DataPersistence.SavegamePreloaded;
    }
}
