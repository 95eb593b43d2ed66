using Engine;
using Game.Core;
using Game.Tests.Play.Run;
using Game.UI;

namespace Game.Tests.UI.Hud;

/// <summary>A level with the HUD for the HUD's tests: opened with the HUD's process state reset, before its start countdown runs.</summary>
internal static class HudLevel
{
    public static DemoRig Open((int, int) at, Action<LevelManager>? beforeLoad = null, string scene = DemoRig.Scene)
    {
        IngameUI.ResetForTests();
        LevelEndMenu.ResetForTests();
        return new DemoRig(at, beforeLoad, scene, waitForLevelStart: false);
    }

    /// <summary>Through the countdown and the start iris: the level starts when time runs again.</summary>
    public static void PlayPastStart(DemoRig rig) => Assert.True(rig.Host.StepUntil(() => Time.TimeScale == 1f, 400), "the level never started");
}
