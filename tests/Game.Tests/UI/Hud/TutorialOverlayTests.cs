/*
 * Checks the hints through the overlay's own state (gesture, text, whether a trigger is active)
 * and through the hand, glow and text objects in the scene. Hints come from the rolling ball in
 * the first test and from direct calls to PlayerHitTutorialTrigger in the others. Level loads the
 * English texts before it opens the rig, and the tests reset the static localization again when
 * they are done.
 */
using Engine;
using Game.Core;
using Game.Play;
using Game.Tests.Play.Run;
using Game.UI;

namespace Game.Tests.UI.Hud;

/// <summary>The tutorial overlay on the demonstration level played as a tutorial level and as an ordinary one.</summary>
public sealed class TutorialOverlayTests
{
    /// <summary>
    /// The order matters: the locale has to be added and listed before Initialize and LoadLanguage,
    /// and the language loaded before the level opens, so that the hints have their English texts.
    /// </summary>
    private static DemoRig Level((int, int) at)
    {
        Localization.ResetForTests();
        Localization.AddLocale(Assets.Load<LocalePack>("Locales/en-US"));
        Localization.Locales = ["en-US"];
        Localization.Initialize();
        Localization.LoadLanguage("en-US", true);
        return HudLevel.Open(at);
    }

    private static TutorialUI Overlay => MenuWorld.Get("UI/TutorialUI").GetComponent<TutorialUI>()!;

    [Fact]
    public void In_a_tutorial_level_the_ball_start_shows_the_tap_hand_until_its_stretch_ends()
    {
        using var rig = Level((0, 3));   // "Star Gate", a tutorial level
        Assert.True(rig.Host.StepUntil(() => Overlay.CurrentGesture == TutorialUI.GestureType.tap, 400));
        Assert.True(Overlay.HasEnteredTrigger);
        Assert.Equal("Tap to jump", Overlay.CurrentGestureText);
        Assert.True(MenuWorld.Get("UI/TutorialUI/GestureContainer/Hand").GetComponent<Image>()!.Enabled);
        // The ball rolls on by itself, so stepping is enough to carry it out of the trigger's
        // stretch.
        Assert.True(rig.Host.StepUntil(() => !Overlay.HasEnteredTrigger, 400));
        Assert.Equal(TutorialUI.GestureType.none, Overlay.CurrentGesture);
        Assert.False(Overlay.FirstLaunch);
        Assert.False(MenuWorld.Get("UI/TutorialUI/GestureContainer/Hand").GetComponent<Image>()!.Enabled);
        Localization.ResetForTests();
    }

    [Theory]
    [InlineData("TutorialTriggerTap", 1280, 720)]
    [InlineData("TutorialTriggerSelectStar", 1280, 720)]
    [InlineData("TutorialTriggerSelectBoost", 1280, 720)]
    [InlineData("TutorialTriggerSelectStar", 2560, 1080)]
    [InlineData("TutorialTriggerSelectBoost", 2560, 1080)]
    public void A_hints_text_stays_whole_on_the_screen(string trigger, int width, int height)
    {
        using var rig = Level((0, 3));
        // Set after the level has opened, so the overlay also has to cope with a size that changes
        // under it.
        Screen.SetHeadlessSize(width, height);
        // Waits out the hint at the ball's start. Until it has ended and time runs at full speed
        // again, a trigger sent by the test would meet one still in progress.
        Assert.True(rig.Host.StepUntil(() => Time.TimeScale == 1f && !Overlay.HasEnteredTrigger && !Overlay.FirstLaunch, 600));
        Overlay.PlayerHitTutorialTrigger(trigger);
        // Gives the hint 1.2 s to reach its resting place before its edges are measured.
        rig.Host.StepSeconds(1.2f);
        Assert.True(MenuWorld.OnScreen("UI/TutorialUI/TextContainer/Text"), $"the hint of {trigger} is cut off at {width}x{height}");
        Localization.ResetForTests();
    }

    [Fact]
    public void A_cube_hint_moves_the_hand_to_the_cube_button_and_lights_its_glow_and_a_star_hint_ends_it()
    {
        using var rig = Level((0, 3));
        Assert.True(rig.Host.StepUntil(() => Time.TimeScale == 1f && !Overlay.HasEnteredTrigger && !Overlay.FirstLaunch, 600));
        var selected = 0;
        // Counts the calls, so that one trigger raising the event twice would fail as well.
        Overlay.buttonAnimationEvents.OnSelectMorphCube.AddListener(() => selected++);
        Overlay.PlayerHitTutorialTrigger("TutorialTriggerSelectCube");
        rig.Host.StepSeconds(1.2f);
        Assert.Equal(1, selected);
        Assert.True(MenuWorld.Get("UI/TutorialUI/GlowCube").ActiveSelf);
        var hand = MenuWorld.Get("UI/TutorialUI/GestureContainer").Transform.Position;
        var anchor = MenuWorld.Get("UI/TutorialUI/AnchorCube").Transform.Position;
        // Compared to within one unit, as the hand arrives by an animation.
        Assert.Equal(anchor.X, hand.X, 1f);
        Assert.Equal(anchor.Y, hand.Y, 1f);

        // Ends the cube hint before the star hint begins, the way the ball leaves one stretch
        // before it enters another.
        Overlay.PlayerHitTutorialTrigger("TutorialTriggerOff");
        Overlay.PlayerHitTutorialTrigger("TutorialTriggerSelectStar");
        rig.Host.StepSeconds(1.2f);
        Assert.False(MenuWorld.Get("UI/TutorialUI/GlowCube").ActiveSelf);   // faded out over 0.7 s
        Assert.True(MenuWorld.Get("UI/TutorialUI/GlowStar").ActiveSelf);
        Assert.Equal(TutorialUI.GestureType.selectStar, Overlay.CurrentGesture);
        Localization.ResetForTests();
    }

    [Fact]
    public void Outside_tutorial_levels_the_overlay_is_off_and_ignores_triggers()
    {
        using var rig = Level((0, 10));
        rig.Host.StepSeconds(1f);
        Assert.False(MenuWorld.Get("UI/TutorialUI").ActiveSelf);
        // A direct call reaches the component even though its object is inactive, so the overlay
        // itself has to refuse the trigger.
        Overlay.PlayerHitTutorialTrigger("TutorialTriggerTap");
        Assert.False(Overlay.HasEnteredTrigger);
        Localization.ResetForTests();
    }
}
