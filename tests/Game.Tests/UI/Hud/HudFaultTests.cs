/*
 * Plays single HUD situations on a loaded level and checks the state of the widget concerned:
 * iris, boost and morph buttons, coin counter and level-end screen. Tests that need stock or an
 * unlock set it in the beforeLoad callback; the others change it on the running level. Most then
 * pass the countdown with Start, since the HUD is examined in play, and move time on through the
 * rig's host. The inventory relay is registered after the level has opened, so stock given before
 * that reaches the widgets through their own start-up.
 */
using Engine;
using Game.Core;
using Game.Play;
using Game.Tests.Play.Run;
using Game.UI;

namespace Game.Tests.UI.Hud;

/// <summary>The HUD's mended faults, each where a player would meet it, on the demonstration level.</summary>
public sealed class HudFaultTests
{
    private static DemoRig Level((int, int) at, Action<LevelManager>? beforeLoad = null)
    {
        var rig = HudLevel.Open(at, beforeLoad);
        InventoryWrapper.RegisterEvents();   // the main menu's relay, as in a started game
        return rig;
    }

    private static void Start(DemoRig rig) => HudLevel.PlayPastStart(rig);

    [Fact]
    public void Iris_percent_callbacks_registered_late_fire_at_once_and_pending_ones_survive_an_opening_from_outside()
    {
        using var rig = Level((0, 10));
        Start(rig);
        var iris = MenuWorld.Get("UI/Canvas/ExitIris").GetComponent<HoleMask>()!;
        // Counts the callbacks of all three waits, so the totals 1, 2 and 3 also show that none
        // has fired twice.
        var fired = 0;
        iris.WaitForPercent(() => fired++, 0.4f);   // at rest: past every percent
        Assert.Equal(1, fired);

        iris.OpenMask();
        rig.Host.StepSeconds(1f);
        Assert.True(iris.Phase > 0.5f);
        iris.WaitForPercent(() => fired++, 0.2f);   // already past 20 %
        Assert.Equal(2, fired);

        iris.CloseMask();
        // The mask has only begun to close, so this one stays pending; setting State directly,
        // without OpenMask, must not drop it.
        iris.WaitForPercent(() => fired++, 0.5f);
        iris.State = HoleMask.STATE.OPENED;         // an animation turns it round before the half
        rig.Host.StepSeconds(2f);
        Assert.Equal(3, fired);
    }

    [Fact]
    public void Level_start_is_raised_for_the_buttons_and_the_nitro_gauge_reports_empty()
    {
        using var rig = Level((0, 10), _ => InventoryWrapper.GiveItem(InventoryWrapper.BoostItemID, 1));
        var starts = 0;
        IngameUI.LevelStartAction count = () => starts++;
        // The event is static and outlives the rig: subscribe before the countdown ends, and
        // unsubscribe even when an assertion fails, or the handler would stay on for later tests.
        IngameUI.OnLevelStart += count;
        try
        {
            Start(rig);
            Assert.Equal(1, starts);
        }
        finally
        {
            IngameUI.OnLevelStart -= count;
        }
        var boost = MenuWorld.Get("UI/Canvas/BoostButton").GetComponent<BoostButton>()!;
        Assert.False(boost.isEmpty);
        // The stock holds a single boost, so one click both starts the boost and leaves the gauge
        // empty.
        rig.Host.Input.Click(MenuWorld.CentreOf("UI/Canvas/BoostButton"));
        rig.Host.Step(3);
        Assert.True(rig.Ball.isBoosting);
        Assert.True(boost.isEmpty);
    }

    [Fact]
    public void A_stock_of_seven_fills_the_row_of_three_one_flag_at_a_time_and_a_morph_click_takes_one()
    {
        using var rig = Level((0, 10), _ => InventoryWrapper.GiveItem(InventoryWrapper.MorphCubeItemID, 7));
        Start(rig);
        var row = MenuWorld.Get("UI/Canvas/MorphCube/Flags3").GetComponent<MorphButtonTagGroup>()!;
        // The row of five stays off even though seven are in stock: the row shows at most its
        // three flags, and the counter carries the real number.
        Assert.False(MenuWorld.Get("UI/Canvas/MorphCube/Flags5").ActiveSelf);
        Assert.Equal(1, row.CurrentFlagNumber);
        // The flags are sampled as they appear: one at the start, two after 0.25 s, three after
        // 0.75 s in total.
        rig.Host.StepSeconds(0.25f);
        Assert.Equal(2, row.CurrentFlagNumber);
        rig.Host.StepSeconds(0.5f);
        Assert.Equal(3, row.CurrentFlagNumber);
        Assert.Equal("7", MenuWorld.Get("UI/Canvas/MorphCube/Counter/Text").GetComponent<Label>()!.Text);

        rig.Host.Input.Click(MenuWorld.CentreOf("UI/Canvas/MorphCube"));
        rig.Host.Step(3);
        Assert.Equal(6, InventoryWrapper.GetItemBalance(InventoryWrapper.MorphCubeItemID));
        Assert.Equal("6", MenuWorld.Get("UI/Canvas/MorphCube/Counter/Text").GetComponent<Label>()!.Text);
        Assert.False(MenuWorld.Get("UI/Canvas/MorphCube").GetComponent<Button>()!.Interactable);   // its own morph runs
    }

    /// <summary>
    /// Half the charges need not give half the fill: 1.5 of 3 is 0.5, but 2.5 of 5 is 0.4975.
    /// Charges beyond the size stop at a full gauge, as 9 of 5 gives 1. Values are compared to four
    /// decimals.
    /// </summary>
    [Theory]
    [InlineData(3, 1.5f, 0.5f)]
    [InlineData(5, 2.5f, 0.4975f)]
    [InlineData(3, 3f, 1f)]
    [InlineData(5, 9f, 1f)]
    public void Nitro_gauge_fill_follows_the_table_of_its_size(int size, float charges, float fill)
    {
        var button = new SceneObject("Boost").AddComponent<BoostButton>();
        button.size = (BoostButton.Size)size;
        Assert.Equal(fill, button.Fill(charges), 4);
    }

    [Fact]
    public void Buttons_a_level_switched_off_stay_off_when_their_flags_refill_or_their_morph_ends()
    {
        using var rig = Level((0, 10));
        Start(rig);
        var cube = MenuWorld.Get("UI/Canvas/MorphCube").GetComponent<MorphButton>()!;
        // The private field is set by name through reflection. Renaming it in MorphButton or
        // BoostButton still compiles, but GetField then returns null and this test throws.
        typeof(MorphButton).GetField("disabledByLevel", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(cube, true);
        cube.OnFlagsAreNotEmpty();
        Assert.False(cube.thisButton!.Interactable);
        // Plays a click and the start and end of its morph by hand with no frame between, so only
        // these handlers can have changed Interactable.
        cube.buttonWasClicked = true;
        cube.OnMorphStarted();
        cube.OnMorphEnded();
        Assert.False(cube.thisButton.Interactable);

        var boost = MenuWorld.Get("UI/Canvas/BoostButton").GetComponent<BoostButton>()!;
        typeof(BoostButton).GetField("disabledByLevel", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(boost, true);
        InventoryWrapper.GiveItem(InventoryWrapper.BoostItemID, 2);
        // Gives the gauge time to fill to 2; without that check, a button that is off could merely
        // be one whose gauge is still empty.
        rig.Host.StepSeconds(1.5f);
        Assert.Equal(2, boost.CurrentFill);
        Assert.False(boost.button!.Interactable);
    }

    [Fact]
    public void A_coin_counter_that_starts_empty_is_no_longer_grey_after_a_gain()
    {
        using var rig = Level((0, 10));
        Start(rig);
        var coins = MenuWorld.Get("UI/Canvas/CoinDisplay").GetComponent<GlobalCounter>()!;
        Assert.True(coins.IsGrey);
        InventoryWrapper.GiveItem(InventoryWrapper.CoinCurrencyItemID, 25);
        // No frame is stepped after the gain, so the counter has to take it in during GiveItem,
        // through the relay that Level registered.
        Assert.False(coins.IsGrey);
        Assert.Equal("25", coins.displayText!.Text);
    }

    [Fact]
    public void Next_at_the_last_level_with_an_unlock_pending_shows_the_unlock_instead_of_loading_nothing()
    {
        // UnlockedEpisode is set before the level loads. The first LoadNextLevel then has to stop
        // at the unlock panel, and only the second leaves for build index 1.
        using var rig = Level((0, 19), manager => manager.UnlockedEpisode = 1);
        Start(rig);
        IngameUI.Instance!.ActivateGameOverMenu(true, 3, 900, 1800, 1, 20f, 0, 0, 0, 0, 0, 0, 100);
        var end = MenuWorld.Get("UI/Canvas/LevelEnd").GetComponent<LevelEndMenu>()!;
        rig.Host.StepSeconds(1f);
        end.LoadNextLevel();
        rig.Host.StepSeconds(1f);
        Assert.Equal(LevelEndMenu.scoreState.Unlock, end.CurrentState);
        Assert.True(MenuWorld.Get("UI/Canvas/LevelEnd/Success/Panel4").ActiveInHierarchy);
        end.LoadNextLevel();   // shown: now the main menu takes over
        rig.Host.Step(3);
        Assert.Equal(1, Scenes.Active!.BuildIndex);
    }

    /// <summary>
    /// The z written to star one stands for where its animation left it. Exactly 0 and a rounding
    /// remainder of 1e-7 both count as at rest, while 0.5 holds star two back.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(1e-7f, true)]
    [InlineData(0.5f, false)]
    public void Star_two_follows_star_one_once_it_has_come_to_rest(float z, bool followed)
    {
        using var rig = Level((0, 10));
        Start(rig);
        var end = MenuWorld.Get("UI/Canvas/LevelEnd").GetComponent<LevelEndMenu>()!;
        var one = MenuWorld.Get("UI/Canvas/LevelEnd/Success/Panel2/Star1");
        IngameUI.Instance!.ActivateGameOverMenu(true, 2, 900, 1800, 1, 20f, 0, 0, 0, 0, 0, 0, 100);
        // The wait is built on end.delay so that it follows the screen's own timing; z has to be
        // written before star two is let out.
        rig.Host.StepSeconds(end.delay + 0.5f + 0.4f);
        one.Transform.LocalPosition = one.Transform.LocalPosition with { Z = z };
        rig.Host.StepSeconds(1f);
        Assert.Equal(followed, MenuWorld.Get("UI/Canvas/LevelEnd/Success/Panel2/Star2").ActiveSelf);
    }
}
