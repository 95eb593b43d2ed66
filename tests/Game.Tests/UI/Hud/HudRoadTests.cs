/*
 * Plays the demonstration level through the HUD the way a player would, with clicks at screen
 * positions, key presses and stepped time, and checks the outcome in the HUD, the clock and the
 * active scene. Level opens it during the countdown, with time nearly stopped; PlayPastStart steps
 * until time runs at full scale. Tests of play and of the end screen call it first, while those of
 * the countdown and pause also act before it. Hud is looked up on each use, because reloading the
 * level replaces the instance.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.Play;
using Game.Tests.Play.Run;
using Game.UI;

namespace Game.Tests.UI.Hud;

/// <summary>
/// The demonstration level played headless with the HUD, as the player sees it: the countdown on real time,
/// the start iris, pause and resume by clicks at the buttons' places, and the level-end screen's outcomes.
/// </summary>
public sealed class HudRoadTests
{
    /// <summary>
    /// Without a position the level is (0, 10), counted from 0: the start panel calls it Episode 1,
    /// Level 11.
    /// </summary>
    private static DemoRig Level((int, int)? at = null, Action<LevelManager>? beforeLoad = null) => HudLevel.Open(at ?? (0, 10), beforeLoad);

    private static IngameUI Hud => IngameUI.Instance ?? throw new InvalidOperationException("no HUD");

    /// <summary>
    /// Clicks the centre of the control on screen instead of calling its handler, so a control that
    /// is covered or out of place fails the test. The three frames let the HUD take the click in.
    /// </summary>
    private static void Click(DemoRig rig, string path)
    {
        rig.Host.Input.Click(MenuWorld.CentreOf(path));
        rig.Host.Step(3);
    }

    /// <summary>Countdown and iris: the level starts once the iris is 40 % open, 3 s of real time after the load.</summary>
    private static void PlayPastStart(DemoRig rig) => HudLevel.PlayPastStart(rig);

    [Fact]
    public void Countdown_holds_time_for_three_real_seconds_then_the_level_starts_at_forty_percent_of_the_iris()
    {
        using var rig = Level();
        var iris = SceneObject.Find("UI/Canvas/StartIris")!.GetComponent<HoleMask>()!;
        float? phaseAtStart = null;
        var realAtStart = 0f;
        // The values are recorded inside the event, because by the time PlayPastStart returns the
        // iris may have opened further.
        Hud.events.OnLevelStarted.AddListener(() =>
        {
            phaseAtStart = iris.Phase;
            realAtStart = Time.RealtimeSinceStartup;
        });
        var loaded = Time.RealtimeSinceStartup;
        // Half a second short of the three-second countdown, so time must still be held.
        rig.Host.StepSeconds(2.5f);
        Assert.Equal(TimeScaleHelper.timeScaleStopped, Time.TimeScale);
        Assert.True(Hud.CountdownRunning);
        Assert.Equal(60f, rig.Controller.time, 0.01f);   // the level's clock stands while the countdown runs

        PlayPastStart(rig);
        Assert.NotNull(phaseAtStart);
        Assert.InRange(phaseAtStart!.Value, 0.35f, 0.45f);
        // 40 % of 1.5 s is 0.6 s, so about 3.6 s is expected; the range from 3.3 to 4.5 s allows
        // for frame steps and easing.
        Assert.InRange(realAtStart - loaded, 3f + 0.3f, 3f + 1.5f);   // 3 s, then 40 % of a 1.5 s opening
        rig.Host.StepSeconds(1f);
        Assert.True(rig.Controller.time < 60f);
        Assert.StartsWith("0:5", SceneObject.Find("UI/Canvas/Timer")!.GetComponent<Label>()!.Text);
    }

    /// <summary>
    /// The second size is wider than 16:9: the hole has to clear the corners there too before the
    /// image may be switched off.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    public void An_opened_iris_at_rest_is_not_drawn_and_a_closing_one_is(int width, int height)
    {
        using var rig = Level();
        Screen.SetHeadlessSize(width, height);
        var iris = SceneObject.Find("UI/Canvas/StartIris")!.GetComponent<HoleMask>()!;
        PlayPastStart(rig);
        rig.Host.StepSeconds(2f);
        Assert.Equal(1f, iris.Phase);
        Assert.False(iris.Image!.Enabled, "a veil whose hole is past the screen's corners is drawn every frame");
        iris.CloseMask();
        // Steps two frames beyond HoleMask.StartFrames, so that the closing is under way when the
        // image is checked.
        rig.Host.Step(HoleMask.StartFrames + 2);
        Assert.True(iris.Image!.Enabled);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    public void Start_panel_and_pause_menu_read_in_the_players_language_and_every_control_is_on_screen(int width, int height)
    {
        // The language is process-wide state. It is loaded before the level opens so that the
        // labels find their texts, and reset at the end so that later tests don't inherit it.
        Localization.ResetForTests();
        Localization.AddLocale(Assets.Load<LocalePack>("Locales/en-US"));
        Localization.Locales = ["en-US"];
        Localization.Initialize();
        Localization.LoadLanguage("en-US", true);
        using var rig = Level();
        Screen.SetHeadlessSize(width, height);
        rig.Host.Step(3);
        Assert.Equal("Episode 1", MenuWorld.Get("UI/Canvas/StartPanel/Episode").GetComponent<Label>()!.Text);
        Assert.Equal("Level 11", MenuWorld.Get("UI/Canvas/StartPanel/Level").GetComponent<Label>()!.Text);
        Assert.Equal("Stepping Stones", MenuWorld.Get("UI/Canvas/StartPanel/Name").GetComponent<Label>()!.Text);
        PlayPastStart(rig);
        rig.Host.StepSeconds(1f);
        foreach (var control in new[] { "PauseButton", "Timer", "Score", "CoinDisplay", "BoostButton", "MorphCube", "MorphStar", "MorphMolecule" })
            Assert.True(MenuWorld.OnScreen("UI/Canvas/" + control), control + " is cut off at " + width + "x" + height);
        Click(rig, "UI/Canvas/PauseButton");
        rig.Host.StepSeconds(1f);
        Assert.Equal("Resume", MenuWorld.Get("UI/Canvas/PauseMenu/Panel/Resume/Text").GetComponent<Label>()!.Text);
        // The empty name stands for the panel itself: TrimEnd removes the slash left at the end of
        // its path.
        foreach (var control in new[] { "Resume", "Restart", "Exit", "Store", "" })
            Assert.True(MenuWorld.OnScreen(("UI/Canvas/PauseMenu/Panel/" + control).TrimEnd('/')), control + " is cut off at " + width + "x" + height);
        Localization.ResetForTests();
    }

    [Fact]
    public void Pause_button_stops_time_the_resume_button_restarts_it_and_the_countdown_keeps_its_place()
    {
        using var rig = Level();
        rig.Host.StepSeconds(1f);
        Click(rig, "UI/Canvas/PauseButton");
        Assert.True(Hud.IsMenuOpen);
        // One second of the count has passed. With the 1.5 s after resuming that makes about 2.5
        // s, still under three; had the 5 s of pause counted too, the level would have started by
        // then.
        rig.Host.StepSeconds(5f);   // paused during the countdown: the count does not go on
        Assert.True(Time.TimeScale <= 0.1f);
        Click(rig, "UI/Canvas/PauseMenu/Panel/Resume");
        Assert.False(Hud.IsMenuOpen);
        rig.Host.StepSeconds(1.5f);
        Assert.True(Time.TimeScale <= 0.1f, "time resumed before the countdown ended");
        PlayPastStart(rig);

        rig.Host.StepSeconds(1f);
        Click(rig, "UI/Canvas/PauseButton");
        Assert.Equal(TimeScaleHelper.timeScaleStopped, Time.TimeScale);
        // The clock is compared across two seconds of pause in play, which shows that the level's
        // time stands and not only that TimeScale is low.
        var held = rig.Controller.time;
        rig.Host.StepSeconds(2f);
        Assert.Equal(held, rig.Controller.time, 0.001f);
        rig.Host.StepSeconds(1f);   // the menu's slide-in
        Click(rig, "UI/Canvas/PauseMenu/Panel/Resume");
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Coins_taken_on_the_road_fly_to_the_coin_counter_which_counts_them()
    {
        using var rig = Level();
        InventoryWrapper.RegisterEvents();   // the main menu's relay, as in a started game
        PlayPastStart(rig);
        var counter = MenuWorld.Get("UI/Canvas/CoinDisplay").GetComponent<GlobalCounter>()!;
        Assert.True(counter.IsGrey);
        // No input is given: the ball has to reach a coin by itself and the coin has to arrive at
        // the counter within 600 frames, since the balance is what is waited for.
        Assert.True(rig.Host.StepUntil(() => InventoryWrapper.GetItemBalance(InventoryWrapper.CoinCurrencyItemID) > 0, 600), "no coin arrived");
        var balance = InventoryWrapper.GetItemBalance(InventoryWrapper.CoinCurrencyItemID);
        Assert.Equal(balance.ToString(System.Globalization.CultureInfo.InvariantCulture), counter.displayText!.Text);
        Assert.False(counter.IsGrey);
    }

    [Fact]
    public void Store_from_the_pause_menu_takes_the_coin_counter_along_and_gives_it_back_when_closed()
    {
        using var rig = Level();
        PlayPastStart(rig);
        Click(rig, "UI/Canvas/PauseButton");
        rig.Host.StepSeconds(1f);
        Click(rig, "UI/Canvas/PauseMenu/Panel/Store");
        rig.Host.StepSeconds(1f);
        Assert.True(Hud.IsStoreOpen);
        var coins = MenuWorld.Get("StoreScreen/CoinDisplay");
        // While the store is open the counter is the last child of its parent in the store's
        // screen.
        Assert.Equal(coins.Transform.Parent!.ChildCount - 1, coins.Transform.GetSiblingIndex());
        Assert.True(MenuWorld.OnScreen("StoreScreen/StoreFront/BackButton"));
        Click(rig, "StoreScreen/StoreFront/BackButton");
        rig.Host.StepSeconds(1f);
        Assert.False(Hud.IsStoreOpen);
        // Back in the paused level: the store's screen put away once it has slid out.
        Assert.False(MenuWorld.Get("StoreScreen/StoreFront").ActiveSelf);
        Assert.True(Engine.Time.TimeScale <= 0.1f);
        // The counter must return to its exact old place, directly after the score under the same
        // parent and at scale 1, since the store had moved it to another parent.
        var score = MenuWorld.Get("UI/Canvas/Score").Transform;
        Assert.Same(score.Parent, coins.Transform.Parent);
        Assert.Equal(score.GetSiblingIndex() + 1, coins.Transform.GetSiblingIndex());
        Assert.Equal(System.Numerics.Vector3.One, coins.Transform.LocalScale);
    }

    [Fact]
    public void Time_out_shows_the_times_up_panel_and_the_back_key_then_does_nothing()
    {
        using var rig = Level();
        PlayPastStart(rig);
        // Leaves 0.05 s on the clock instead of playing out the full minute, so the level ends
        // within a few frames.
        rig.Controller.time = 0.05f;
        Assert.True(rig.Host.StepUntil(() => Hud.LevelHasEnded, 100));
        rig.Host.StepSeconds(1.5f);
        // Running out of time has its own panel, so the general game-over panel must stay hidden.
        Assert.True(MenuWorld.Get("UI/Canvas/LevelEnd/TimesUp").ActiveInHierarchy);
        Assert.False(MenuWorld.Get("UI/Canvas/LevelEnd/GameOver").ActiveInHierarchy);
        rig.Host.Input.PressKey(KeyCode.Escape);
        rig.Host.Step(3);
        // With the level over, Escape must neither mark the menu as open nor switch on its object.
        Assert.False(Hud.IsMenuOpen);
        Assert.False(MenuWorld.Get("UI/Canvas/PauseMenu").ActiveSelf);
    }

    [Fact]
    public void Back_key_opens_the_pause_menu_in_play_and_acts_as_resume_while_it_is_open()
    {
        using var rig = Level();
        PlayPastStart(rig);
        // The same key goes through both directions: the first press opens the menu, the second
        // closes it and must bring time back to full scale.
        rig.Host.Input.PressKey(KeyCode.Escape);
        rig.Host.Step(2);
        Assert.True(Hud.IsMenuOpen);
        rig.Host.Input.PressKey(KeyCode.Escape);
        rig.Host.Step(2);
        Assert.False(Hud.IsMenuOpen);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_won_level_shows_well_done_then_the_result_with_its_stars(int stars)
    {
        using var rig = Level();
        PlayPastStart(rig);
        // The result is handed to the HUD directly, so the star count is free to choose. Of 900
        // and 1800 the panel shows 1800, and the 12.9 s left are cut to 12, not rounded to 13.
        Hud.ActivateGameOverMenu(true, stars, 900, 1800, 2, 12.9f, 1, 100, 3, 3, 2, 50, 120);
        var end = MenuWorld.Get("UI/Canvas/LevelEnd").GetComponent<LevelEndMenu>()!;
        Assert.Equal(12, end.TimeLeft);
        rig.Host.StepSeconds(1f);
        Assert.Equal(LevelEndMenu.scoreState.ShowWellDone, end.CurrentState);
        Assert.True(MenuWorld.Get("UI/Canvas/LevelEnd/Success/Panel1").ActiveInHierarchy);
        // The wait starts from end.delay, which separates the two panels, and adds two seconds for
        // the stars, which come in one after another.
        rig.Host.StepSeconds(end.delay + 2f);
        Assert.Equal(LevelEndMenu.scoreState.ShowResult, end.CurrentState);
        Assert.Equal("1800", MenuWorld.Get("UI/Canvas/LevelEnd/Success/Panel2/Score").GetComponent<Label>()!.Text);
        // Counts the star objects switched on, so with 0 stars the result panel must appear with
        // none of them.
        var shown = new[] { "Star1", "Star2", "Star3" }.Count(s => MenuWorld.Get("UI/Canvas/LevelEnd/Success/Panel2/" + s).ActiveSelf);
        Assert.Equal(stars, shown);
    }

    [Fact]
    public void Replay_on_the_end_screen_reloads_the_level_and_menu_goes_to_the_main_menu()
    {
        using var rig = Level();
        PlayPastStart(rig);
        rig.Controller.time = 0.05f;
        Assert.True(rig.Host.StepUntil(() => Hud.LevelHasEnded, 100));
        rig.Host.StepSeconds(1.5f);
        // The reloaded scene has the same name, so only a different HUD instance proves that the
        // level was really loaded again.
        var before = Hud;
        Click(rig, "UI/Canvas/LevelEnd/TimesUp/Replay");
        rig.Host.StepSeconds(1.5f);
        Assert.NotSame(before, IngameUI.Instance);
        Assert.Equal("DemoLevel", Scenes.Active!.Name);

        // The reloaded level starts with a countdown of its own, which has to pass before the
        // pause menu is used to leave.
        PlayPastStart(rig);
        Click(rig, "UI/Canvas/PauseButton");
        rig.Host.StepSeconds(1f);
        Click(rig, "UI/Canvas/PauseMenu/Panel/Exit");
        // Leaving is not immediate: the exit iris closes first, so the test steps up to 400 frames
        // for the scene with build index 1.
        Assert.True(rig.Host.StepUntil(() => Scenes.Active?.BuildIndex == 1, 400), "the exit iris never let the main menu in");
    }
}
