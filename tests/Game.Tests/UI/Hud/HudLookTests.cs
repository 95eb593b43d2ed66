/*
 * Checks the HUD's appearance by sprite name, visibility and scale rather than by pixels. Tests
 * open a level through Level and, apart from the start panel's badge, which is seen during the
 * countdown, play past the start before they look. Game events such as a setback or a passed gate
 * are raised directly on the HUD or the ball, so no driving is needed. The gauge test opens no
 * level: it compares two tables that have to agree.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.Tests.Play.Run;
using Game.UI;
using SpriteGen;

namespace Game.Tests.UI.Hud;

/// <summary>What the HUD shows besides numbers: button faces per state, the nitro gauge's frame, the tutorial badge, the timer's bonus pulse.</summary>
public sealed class HudLookTests
{
    private static DemoRig Level((int, int) at) => HudLevel.Open(at);

    /// <summary>
    /// Reads the sprite shown at the moment, which changes with the button's state, whereas
    /// Image.Sprite is read for the badge, which has no such states.
    /// </summary>
    private static string? Face(string path) => MenuWorld.Get(path).GetComponent<Image>()!.ActiveSprite?.Name;

    [Fact]
    public void A_button_the_level_hides_stays_hidden_when_the_buttons_come_back_after_a_setback()
    {
        using var rig = Level((0, 4));   // "Star Gate": star and molecule buttons only
        HudLevel.PlayPastStart(rig);
        rig.Host.StepSeconds(1f);
        Assert.False(MenuWorld.Get("UI/Canvas/MorphCube").ActiveInHierarchy);

        var ball = SceneObject.FindWithTag("Player")!.GetComponent<Game.Play.PlayerController>()!;
        // A setback and its end are raised by hand, each with a second for the buttons to move.
        IngameUI.Instance!.OnPlayerIsSetBack();
        rig.Host.StepSeconds(1f);
        ball.events.OnPlayerResetFinished.Invoke();
        rig.Host.StepSeconds(1f);
        Assert.False(MenuWorld.Get("UI/Canvas/MorphCube").ActiveInHierarchy);
        Assert.False(MenuWorld.Get("UI/Canvas/BoostButton").ActiveInHierarchy);
        // Shows that the buttons did come back; without it the two checks above would also pass if
        // the whole row had stayed away.
        Assert.True(MenuWorld.OnScreen("UI/Canvas/MorphStar"));
    }

    [Fact]
    public void A_button_that_cannot_be_used_shows_its_grey_face_and_a_held_button_its_pressed_face()
    {
        using var rig = Level((0, 10));
        InventoryWrapper.RegisterEvents();
        HudLevel.PlayPastStart(rig);
        rig.Host.StepSeconds(1f);
        Assert.Equal("button_nitro_disabled", Face("UI/Canvas/BoostButton"));   // an empty gauge
        Assert.Equal("button_cube", Face("UI/Canvas/MorphCube"));

        rig.Host.Input.Click(MenuWorld.CentreOf("UI/Canvas/MorphCube"));
        rig.Host.Step(3);
        Assert.Equal("button_cube_disabled", Face("UI/Canvas/MorphCube"));   // while its own morph runs

        // The pointer has to rest on the button before the press. Releasing it there completes the
        // click, so the menu opens and the normal face returns.
        rig.Host.Input.MouseMove(MenuWorld.CentreOf("UI/Canvas/PauseButton"));
        rig.Host.Input.MouseDown();
        rig.Host.Step(2);
        Assert.Equal("button_pause_pressed", Face("UI/Canvas/PauseButton"));
        rig.Host.Input.MouseUp();
        rig.Host.Step(2);
        Assert.True(IngameUI.Instance!.IsMenuOpen);
        Assert.Equal("button_pause", Face("UI/Canvas/PauseButton"));
    }

    [Fact]
    public void The_gauge_frames_mark_the_fill_at_every_charge_the_gauge_counts()
    {
        var gauge = new BoostButton();
        // The range 1..^1 drops the first and last lengths, leaving the inner fill steps, which
        // the drawn marks must equal in value and order. Changing a length in BoostButton means
        // changing the marks in HudSprites too.
        Assert.Equal(gauge.NormalLengths[1..^1], HudSprites.NormalMarks);
        Assert.Equal(gauge.ExtendedLengths[1..^1], HudSprites.ExpandedMarks);
    }

    /// <summary>
    /// Levels count from 0 and badges from 1, so level 3 shows badge_4. At level 10 the image is
    /// switched off and its sprite is not looked at.
    /// </summary>
    [Theory]
    [InlineData(0, "badge_1")]
    [InlineData(3, "badge_4")]
    [InlineData(10, null)]   // not a tutorial level
    public void A_tutorial_level_shows_its_badge_on_the_start_panel(int level, string? badge)
    {
        using var rig = Level((0, level));
        rig.Host.StepSeconds(1.5f);
        var image = MenuWorld.Get("UI/Canvas/StartPanel/Badge").GetComponent<Image>()!;
        Assert.Equal(badge is not null, image.Enabled);
        if (badge is null)
            return;
        Assert.Equal(badge, image.Sprite!.Name);
        Assert.Equal(Vector3.One, image.Transform.LocalScale);   // popped in while time stands for the countdown
        Assert.True(MenuWorld.OnScreen("UI/Canvas/StartPanel/Badge"));
    }

    [Fact]
    public void A_molecule_gate_passed_pulses_the_bonus_beside_the_timer_once()
    {
        using var rig = Level((0, 10));
        HudLevel.PlayPastStart(rig);
        var bonus = MenuWorld.Get("UI/Canvas/Timer/AdditionalTime").Transform;
        var timer = MenuWorld.Get("UI/Canvas/Timer").GetComponent<Animator>()!;
        rig.Host.StepSeconds(0.5f);
        Assert.Equal(Vector3.One, bonus.LocalScale);

        rig.Ball.events.OnMorphMoleculeSuccess.Invoke();
        // Samples the pulse near its height, 0.2 s in, and again at 1.2 s, when the animator must
        // be back in Idle and the scale at 1.
        rig.Host.StepSeconds(0.2f);
        Assert.Equal("Play", timer.GetCurrentStateInfo(0).Name);
        Assert.True(bonus.LocalScale.X > 1.5f, $"the bonus did not grow: {bonus.LocalScale}");
        rig.Host.StepSeconds(1f);
        Assert.Equal("Idle", timer.GetCurrentStateInfo(0).Name);
        Assert.Equal(1f, bonus.LocalScale.X, 0.01f);
    }
}
