/*
 * Plays a level in a DemoRig, clicks buttons at the places MenuWorld finds for them, and compares
 * what Analytics recorded, what the inventory holds and which screen is showing. A test opens its
 * own rig and calls Start before the first click, so the pause and end screens are reached from
 * running play. Simulated time moves only when the test steps the host, so the expected seconds
 * follow from the waits written in the test. Sent turns the recorded events into strings, which
 * lets one comparison cover the name, the values and the number of events.
 */
using Engine;
using Framework.Ads;
using Game.Core;
using Game.Play;
using Game.Services;
using Game.Tests.Play.Run;
using Game.UI;

namespace Game.Tests.UI.Hud;

/// <summary>
/// What the HUD hands to the services, reached by clicks at the buttons' places: the pause menu's and the store's
/// timings, the level-left event on the way to the menu, the refill screen before a replay, and the time since the
/// previous start in the rating prompt's rule.
/// </summary>
public sealed class HudServicesTests
{
    private static DemoRig Level((int, int) at, string scene = DemoRig.Scene) => HudLevel.Open(at, null, scene);

    private static void Start(DemoRig rig) => HudLevel.PlayPastStart(rig);

    /// <summary>
    /// Checks first that the button is on screen, so a hidden one fails with its path instead of as
    /// a click that hit nothing. The three steps afterwards let the click take effect before the
    /// caller looks at the result.
    /// </summary>
    private static void Click(DemoRig rig, string path)
    {
        Assert.True(MenuWorld.OnScreen(path), path + " is not on screen");
        rig.Host.Input.Click(MenuWorld.CentreOf(path));
        rig.Host.Step(3);
    }

    /// <summary>
    /// Joins the values in the order the event holds them, so an expected string depends on that
    /// order as well as on the numbers.
    /// </summary>
    private static string Describe(AnalyticsEvent e) => $"{e.Name} {string.Join(" ", e.Values.Select(v => $"{v.Key}={v.Value}"))}";

    /// <summary>
    /// Matches by prefix because an event name can carry the level, as in "LevelLeft1.11" for
    /// indices (0, 10).
    /// </summary>
    private static List<string> Sent(string prefix) => Analytics.Recorded.Where(e => e.Name.StartsWith(prefix, StringComparison.Ordinal)).Select(Describe).ToList();

    [Fact]
    public void Pause_menu_reports_its_time_with_the_store_visits_inside_it_once_when_it_closes()
    {
        using var rig = Level((0, 10));
        Start(rig);
        Click(rig, "UI/Canvas/PauseButton");
        rig.Host.StepSeconds(2f);
        Click(rig, "UI/Canvas/PauseMenu/Panel/Store");
        rig.Host.StepSeconds(3.4f);
        Click(rig, "StoreScreen/StoreFront/BackButton");
        rig.Host.StepSeconds(1f);
        Click(rig, "UI/Canvas/PauseMenu/Panel/Store");
        rig.Host.StepSeconds(2f);
        Click(rig, "StoreScreen/StoreFront/BackButton");
        Assert.Empty(Sent("PauseMenu"));   // back in the pause menu: nothing is sent yet
        rig.Host.StepSeconds(4f);
        Click(rig, "UI/Canvas/PauseMenu/Panel/Resume");
        // 12.9 s in the menu, 5.5 s of it in two store visits.
        Assert.Equal(["PauseMenu SecondsInMenu=12 SecondsInShop=5"], Sent("PauseMenu"));
    }

    [Fact]
    public void Exit_to_the_menu_reports_where_the_ball_was_left_and_how_the_level_stands()
    {
        using var rig = Level((0, 10));
        // A distinct number of tries, so that Tries=4 in the event can only come from this level's
        // own record.
        rig.Manager!.GetLevelByIndex(0, 10)!.TriesToSuccess = 4;
        Start(rig);
        Assert.True(rig.RollTo(-12.5f), "the ball never reached x = -12.5");
        Click(rig, "UI/Canvas/PauseButton");
        rig.Host.StepSeconds(1f);
        Assert.Empty(Sent("LevelLeft"));
        // Read before the click, because leaving the level takes the ball away; the event must
        // report this resting place.
        var x = rig.Position.X;
        Click(rig, "UI/Canvas/PauseMenu/Panel/Exit");
        Assert.Equal([$"LevelLeft1.11 Position={AnalyticsWrapper.Position(x)} Tries=4 EpisodeFinished=False"], Sent("LevelLeft"));
        // Pins the mapping itself. The comparison above computes its expected position with the
        // same function and would pass for any mapping.
        Assert.Equal(10, AnalyticsWrapper.Position(x));
    }

    [Theory]
    [InlineData("Close", 0)]
    [InlineData("Refill", 2)]
    public void A_second_loss_in_a_row_with_an_empty_stock_opens_the_refill_screen_before_the_replay(string button, int cubesAfter)
    {
        // A level past the tutorials, where losses in a row are counted.
        using var rig = Level((0, 11), "Episode01_Level12");
        EngineAdsNetwork.Service = new TestAdService { Deterministic = true };
        // Cuts the remaining time to 0.05 s so the level ends by its own clock, then waits 1.5 s
        // for the end screen to bring up its Replay button.
        void LoseByTime()
        {
            Start(rig);
            GameController.Instance!.time = 0.05f;
            Assert.True(rig.Host.StepUntil(() => IngameUI.Instance!.LevelHasEnded, 100));
            rig.Host.StepSeconds(1.5f);
        }

        LoseByTime();
        Assert.Equal(1, LevelEndMenu.LoosesInRow);
        // A replay builds a new IngameUI, so comparing this reference later tells whether the
        // level was started again.
        var first = IngameUI.Instance;
        Click(rig, "UI/Canvas/LevelEnd/TimesUp/Replay");
        rig.Host.StepSeconds(1.5f);
        Assert.NotSame(first, IngameUI.Instance);   // one loss: replayed at once

        LoseByTime();
        Assert.Equal(2, LevelEndMenu.LoosesInRow);
        // Takes the whole balance, so the stock is zero whatever it was before. Only the cubes go,
        // hence EmptyCube and not EmptyMultiple below.
        InventoryWrapper.TakeItem(InventoryWrapper.MorphCubeItemID, InventoryWrapper.GetItemBalance(InventoryWrapper.MorphCubeItemID));
        var stars = InventoryWrapper.GetItemBalance(InventoryWrapper.MorphStarItemID);
        var second = IngameUI.Instance;
        Click(rig, "UI/Canvas/LevelEnd/TimesUp/Replay");
        rig.Host.StepSeconds(2f);
        Assert.Same(second, IngameUI.Instance);   // held for the refill screen
        // The count is cleared when the refill screen opens, while the old level is still there,
        // and not by the replay that follows.
        Assert.Equal(0, LevelEndMenu.LoosesInRow);
        Assert.True(MenuWorld.Get("UI/Canvas/LevelEnd/RewardedAdScreen/Box/EmptyCube").ActiveInHierarchy);
        Assert.False(MenuWorld.Get("UI/Canvas/LevelEnd/RewardedAdScreen/Box/EmptyMultiple").ActiveInHierarchy);

        Click(rig, "UI/Canvas/LevelEnd/RewardedAdScreen/Box/FirstPage/PaidButtons/" + button);
        if (button == "Refill")
        {
            // The rewarded test ad, watched to its end and closed.
            var ad = Assert.IsType<TestAdPanel>(TestAdPanel.Current);
            rig.Host.StepSeconds(TestAdPanel.Duration);
            // The end of the ad alone does not start the replay; the level is held until the ad is
            // closed.
            Assert.Same(second, IngameUI.Instance);
            rig.Host.Input.Click(((RectTransform)ad.CloseButton.Transform).ScreenBounds().Center);
            rig.Host.Step(3);
        }
        Assert.Equal(cubesAfter, InventoryWrapper.GetItemBalance(InventoryWrapper.MorphCubeItemID));
        Assert.Equal(stars, InventoryWrapper.GetItemBalance(InventoryWrapper.MorphStarItemID));
        Assert.True(rig.Host.StepUntil(() => IngameUI.Instance != second, 200), "the level was not replayed after the refill screen");
    }

    /// <summary>
    /// Two days are 2 * 86400 = 172800 s. The limit is strict: exactly two days gives no prompt,
    /// one second more does.
    /// </summary>
    [Theory]
    [InlineData(172800, false)]
    [InlineData(172801, true)]
    public void After_two_days_away_one_win_is_enough_for_the_rating_prompt(int secondsSinceLastStart, bool prompts)
    {
        using var rig = Level((0, 11), "Episode01_Level12");
        ADTrackingDataManager.SecondsSinceLastLaunch = secondsSinceLastStart;
        Start(rig);
        // Reports a win with 2 stars directly instead of playing the level to its finish.
        IngameUI.Instance!.ActivateGameOverMenu(true, 2, 900, 1800, 1, 20f, 0, 0, 0, 0, 0, 0, 100);
        rig.Host.StepSeconds(1.5f);
        var end = MenuWorld.Get("UI/Canvas/LevelEnd").GetComponent<LevelEndMenu>()!;
        Assert.Equal(prompts, MenuWorld.Get("UI/Canvas/LevelEnd/Rating").ActiveInHierarchy);
        // While the prompt is open the success sequence has not begun and stays at None; without
        // it the sequence is already at its first step.
        Assert.Equal(prompts ? LevelEndMenu.scoreState.None : LevelEndMenu.scoreState.ShowWellDone, end.CurrentState);
        if (!prompts)
            return;
        Click(rig, "UI/Canvas/LevelEnd/Rating/Decline");
        Assert.Equal(LevelEndMenu.scoreState.ShowWellDone, end.CurrentState);
    }
}
