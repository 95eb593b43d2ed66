/*
 * Drives the developer menu and the screens it leads to through a GameWorld, with simulated mouse
 * and keys or direct calls to button methods. Most tests load the main menu as a developer build
 * through a shared helper, act, and let the host step so that input, routines and scene changes
 * take effect before the asserts. The menu opens by a secret order of corner taps or keys, and the
 * tests pin down how a wrong step resets that order. The rest cover the time scale while the menu
 * is open, cheats, a test ad, level shortcuts, language checks, the quality button and the
 * console.
 */
using System.Numerics;
using Engine;
using Framework.Ads;
using Game.Core;
using Game.Services;

namespace Game.Tests.Services;

public sealed class DeveloperToolsTests : IDisposable
{
    private readonly GameWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The build flag has to be set before the scene loads, because a release build ends up with no
    /// menu instance at all. A missing menu throws here, so callers can use the result without a
    /// null check; the release test therefore loads the scene itself.
    /// </summary>
    private DevelopmentMenu OpenMainMenu(bool developer = true)
    {
        AppInfo.IsDeveloperBuild = developer;
        world.LoadMainMenu();
        world.Host.Step(2);
        return StaticInstances.DevelopmentMenuInstance?.GetComponent<DevelopmentMenu>()
               ?? throw new InvalidOperationException("no developer menu");
    }

    private void Tap(int corner)
    {
        var square = DevelopmentMenu.CornerSquare(corner);
        TapAt(square.Center);
    }

    /// <summary>
    /// Press and release each get a frame of their own, so the menu meets them as separate events;
    /// the pointer is moved first so that the press already lands on the point.
    /// </summary>
    private void TapAt(Vector2 point)
    {
        world.Host.Input.MouseMove(point);
        world.Host.Input.MouseDown();
        world.Host.Step();
        world.Host.Input.MouseUp();
        world.Host.Step();
    }

    /// <summary>
    /// One key per frame, so that the order of the keys is also the order of the frames in which
    /// the menu sees them.
    /// </summary>
    private void Type(params KeyCode[] keys)
    {
        foreach (var key in keys)
        {
            world.Host.Input.PressKey(key);
            world.Host.Step();
        }
    }

    /// <summary>
    /// A wrong tap throws the progress away and is not itself taken as a new start. In 0,1,0,1,2,3
    /// the second 0 resets the sequence, the 1 after it finds nothing begun, and the menu stays
    /// shut; in 0,1,3,0,1,2,3 the early 3 resets it and the full run that follows opens the menu.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1, 2, 3 }, true)]
    [InlineData(new[] { 0, 2, 1, 3 }, false)]
    [InlineData(new[] { 3, 2, 1, 0 }, false)]
    [InlineData(new[] { 0, 1, 3, 0, 1, 2, 3 }, true)]
    [InlineData(new[] { 0, 1, 0, 1, 2, 3 }, false)]
    public void TheCornersOpenTheMenuOnlyInTheirOrder(int[] taps, bool opens)
    {
        var menu = OpenMainMenu();
        foreach (var corner in taps)
            Tap(corner);
        Assert.Equal(opens, menu.shown);
    }

    /// <summary>
    /// A press outside the corners counts as a wrong step too: TouchZone falls back to 0, so the
    /// remaining corners 2 and 3 no longer complete the order. The full run at the end shows that
    /// the reset leaves the menu ready to be opened.
    /// </summary>
    [Fact]
    public void APressElsewhereAfterTwoStepsStartsTheSequenceAgain()
    {
        var menu = OpenMainMenu();
        Tap(0);
        Tap(1);
        TapAt(new Vector2(Screen.Width / 2f, Screen.Height / 2f));
        Assert.Equal(0, menu.TouchZone);
        Tap(2);
        Tap(3);
        Assert.False(menu.shown);
        foreach (var corner in new[] { 0, 1, 2, 3 })
            Tap(corner);
        Assert.True(menu.shown);
    }

    /// <summary>
    /// Keys follow the same rule as corners: in J,J,Q,V,X the second J resets the sequence without
    /// starting it anew, so it fails, while a stray A before the first J has no progress to
    /// destroy.
    /// </summary>
    [Theory]
    [InlineData(new[] { KeyCode.J, KeyCode.Q, KeyCode.V, KeyCode.X }, true)]
    [InlineData(new[] { KeyCode.J, KeyCode.Q, KeyCode.X, KeyCode.V }, false)]
    [InlineData(new[] { KeyCode.J, KeyCode.J, KeyCode.Q, KeyCode.V, KeyCode.X }, false)]
    [InlineData(new[] { KeyCode.A, KeyCode.J, KeyCode.Q, KeyCode.V, KeyCode.X }, true)]
    public void TheKeySequenceOpensTheMenuOnlyInItsOrder(KeyCode[] keys, bool opens)
    {
        var menu = OpenMainMenu();
        Type(keys);
        Assert.Equal(opens, menu.shown);
    }

    [Fact]
    public void AReleaseBuildHasNoMenuToOpen()
    {
        AppInfo.IsDeveloperBuild = false;
        world.LoadMainMenu();
        Type(KeyCode.J, KeyCode.Q, KeyCode.V, KeyCode.X);
        foreach (var corner in new[] { 0, 1, 2, 3 })
            Tap(corner);
        Assert.Null(StaticInstances.DevelopmentMenuInstance);
        // Inactive objects are included, so a menu that was merely hidden would fail the test as
        // well.
        Assert.Empty(Scenes.FindObjectsOfType<DevelopmentMenu>(includeInactive: true));
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void WhileOpenGameTimeStandsStillWithoutAZeroTimeScaleAndClosingRestoresIt()
    {
        var menu = OpenMainMenu();
        // A value other than 1 shows that closing brings back the scale that was in force before,
        // not a fixed default.
        Time.TimeScale = 0.4f;
        Type(KeyCode.J, KeyCode.Q, KeyCode.V, KeyCode.X);
        Assert.True(menu.shown);
        Assert.True(menu.ClickFetcher!.ActiveSelf);
        // The scale is tiny but not zero, so game time all but stops while code that divides by it
        // still gets a finite number.
        Assert.InRange(Time.TimeScale, 1e-7f, 1e-5f);
        Assert.True(float.IsFinite(1f / Time.TimeScale));

        // A real-time wait scaled by the time scale, as the slides and level-end steps schedule them, still lasts its real length.
        var done = false;
        // Scaling the wait cancels the slowdown: at a scale of 0.000001 the routine waits
        // 0.0000005 game seconds, which pass in 0.5 real seconds. It is therefore still pending
        // after 0.4 seconds and done after 0.6.
        menu.StartRoutine(Wait(0.5f * Time.TimeScale, () => done = true));
        world.Host.StepSeconds(0.4f);
        Assert.False(done);
        world.Host.StepSeconds(0.2f);
        Assert.True(done);

        // Gives the slide time to settle; the position may still be up to one unit above OpenY.
        world.Host.StepSeconds(1f);
        Assert.InRange(menu.rectTransform!.AnchoredPosition.Y, DevelopmentMenu.OpenY, DevelopmentMenu.OpenY + 1f);
        menu.Switch();
        // Checked without a step in between, so Switch has to restore the scale within the call
        // itself.
        Assert.Equal(0.4f, Time.TimeScale);
        Assert.False(menu.ClickFetcher.ActiveSelf);
    }

    private static System.Collections.IEnumerator Wait(float seconds, Action then)
    {
        yield return new WaitForSeconds(seconds);
        then();
    }

    /// <summary>
    /// Balances and saves are compared with their values at the start, so the test does not depend
    /// on the starting inventory. Two coin cheats of 10,000 make 20,000, and each cheat call saves
    /// exactly once.
    /// </summary>
    [Fact]
    public void CheatsChangeTheInventoryAndSave()
    {
        var menu = OpenMainMenu();
        var coins = InventoryWrapper.GetItemBalance(InventoryWrapper.CoinCurrencyItemID);
        var saves = world.SaveCalls;
        menu.AddCoins();
        menu.AddCoins();
        Assert.Equal(coins + 20_000, InventoryWrapper.GetItemBalance(InventoryWrapper.CoinCurrencyItemID));
        Assert.Equal(saves + 2, world.SaveCalls);

        var cube = InventoryWrapper.GetItemBalance(InventoryWrapper.MorphCubeItemID);
        menu.AddMorphs();
        Assert.Equal(cube + 10, InventoryWrapper.GetItemBalance(InventoryWrapper.MorphCubeItemID));
        Assert.Equal(saves + 3, world.SaveCalls);

        menu.ForceRating();
        Assert.True(DevelopmentMenu.ForceRatingWindow);
    }

    [Fact]
    public void TheTestAdButtonPlaysAnInterstitialToItsEnd()
    {
        var menu = OpenMainMenu();
        // The service is put in place before the ad is asked for, so that ShowAd opens a
        // TestAdPanel the test can hold and close.
        EngineAdsNetwork.Service = new TestAdService { Deterministic = true };
        menu.ShowAd();
        world.Host.Step(2);
        var ad = Assert.IsType<TestAdPanel>(TestAdPanel.Current);
        Assert.Equal("video", ad.Placement);
        world.Host.StepSeconds(TestAdPanel.Duration);
        ad.Close();
        world.Host.Step(2);
        var context = Advertisement.GetContext(Advertisement.AdvertisementType.INTERSTITIAL)!;
        Assert.Equal(Advertisement.AdvertisementStatus.FINISHED, context.Status);
        // An interstitial watched to its end is finished but earns nothing, unlike the rewarded
        // video of the refill screen.
        Assert.False(context.Rewarded);
    }

    /// <summary>
    /// Winning the current episode completes its levels without saving and leaves the next episode
    /// locked. ClearEpisode2 counts from one, so it completes index 1; it also unlocks index 2,
    /// saves, and ends in the scene with build index 1.
    /// </summary>
    [Fact]
    public void LevelShortcutsChangeTheProgress()
    {
        var menu = OpenMainMenu();
        var manager = LevelManager.Instance!;
        var saves = world.SaveCalls;
        menu.WinAllLevelInCurrentEpisode();
        Assert.All(manager.GetEpisodeByIndex(0)!.LevelInEpisode, l => Assert.True(l.Completed()));
        Assert.Equal(saves, world.SaveCalls);
        Assert.True(manager.GetEpisodeByIndex(1)!.Locked());

        menu.ClearEpisode2();
        world.Host.Step();
        Assert.True(manager.GetEpisodeByIndex(1)!.Completed());
        Assert.False(manager.GetEpisodeByIndex(2)!.Locked());
        Assert.Equal(1, Scenes.Active!.BuildIndex);
        Assert.True(world.SaveCalls > saves);
    }

    [Fact]
    public void TheButtonsFollowTheScene()
    {
        var menu = OpenMainMenu();
        Assert.True(menu.ClearButton!.SceneObject.ActiveSelf);
        Assert.False(menu.WinLevelButton!.SceneObject.ActiveSelf);
        Assert.True(menu.LanguageCheckButton!.SceneObject.ActiveSelf);
        Assert.False(menu.BenchmarkButton!.SceneObject.ActiveSelf);

        Scenes.Load("LanguageCheck"); // a scene past the menu without a ball of its own
        world.Host.Step();
        // Created before the menu opens, so that CatchPuzzleButton is checked with a part present
        // in the scene.
        var part = new SceneObject("Puzzle");
        part.AddComponent<PuzzlePart>();
        Type(KeyCode.J, KeyCode.Q, KeyCode.V, KeyCode.X);
        Assert.False(menu.ClearButton.SceneObject.ActiveSelf);
        Assert.True(menu.WinLevelButton.SceneObject.ActiveSelf);
        Assert.False(menu.ClearEpisode1Button!.SceneObject.ActiveSelf);
        Assert.True(menu.CatchPuzzleButton!.SceneObject.ActiveSelf);
        Assert.False(menu.LanguageCheckButton.SceneObject.ActiveSelf);

        var ball = new SceneObject("PlayerSphere") { Tag = "Player" };
        // Catching moves the part to the ball and not the other way round; a position away from
        // the origin makes the difference visible.
        ball.Transform.Position = new Vector3(-3, 0, 0);
        menu.CatchPuzzle();
        Assert.Equal(ball.Transform.Position, part.Transform.Position);
        Assert.False(menu.shown);

        new SceneObject("HomeStraightTrigger").Transform.Position = new Vector3(-80, 0, 0);
        // CatchPuzzle has closed the menu, so it is opened again to let the last assert prove that
        // WinLevel closes it too. The ball lands at an offset of (2, 1, 0) from the trigger: -80
        // becomes -78.
        menu.Open();
        menu.WinLevel();
        Assert.Equal(new Vector3(-78, 1, 0), ball.Transform.Position);
        Assert.False(menu.shown);
    }

    [Theory]
    [InlineData(nameof(DevelopmentMenu.LanguageCheck), "LanguageCheck", 65)]
    [InlineData(nameof(DevelopmentMenu.LanguageCheck2), "LanguageCheck2", 66)]
    public void TheLanguageChecksShowEveryLanguageWithEveryGlyph(string button, string scene, int index)
    {
        var menu = OpenMainMenu();
        Type(KeyCode.J, KeyCode.Q, KeyCode.V, KeyCode.X);
        // The button's method is looked up by name, so it must stay public and without parameters
        // for this call to work.
        typeof(DevelopmentMenu).GetMethod(button)!.Invoke(menu, null);
        world.Host.Step(2);
        Assert.Equal((scene, index), (Scenes.Active!.Name, Scenes.Active.BuildIndex));
        Assert.False(menu.shown);

        var board = Scenes.FindObjectOfType<LocaleTextsBoard>()!;
        var panel = Scenes.FindObjectOfType<DevStartPanel>()!;
        var seen = new HashSet<string>();
        // Each pass checks the current language and then moves on. As the loop runs once per
        // locale, seen reaches 7 only if NextLang visits each of them without a repeat.
        for (var i = 0; i < Localization.Locales.Count; i++)
        {
            seen.Add(Localization.CurrentLocale);
            var labels = Scenes.FindObjectsOfType<Label>();
            Assert.NotEmpty(board.Labels);
            foreach (var label in labels)
            {
                Assert.DoesNotContain(LocaleTextsBoard.Missing, label.Text);
                // Runes are used instead of chars so that a character made of a surrogate pair is
                // looked up as one code point; whitespace is left out because it needs no visible
                // glyph.
                var missing = label.Text.EnumerateRunes().Where(r => !System.Text.Rune.IsWhiteSpace(r) && !label.Font.HasCharacter(r.Value));
                Assert.Empty(missing);
            }
            panel.NextLang();
            world.Host.Step();
        }
        Assert.Equal(7, seen.Count);
        Assert.Equal(7, Localization.Locales.Count);
    }

    /// <summary>
    /// The numbering runs through the episodes in blocks of twenty: 59 is 2 full blocks and 19
    /// more, giving episode 3, level 20, while 62 gives episode 4, level 3.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 1)]
    [InlineData(19, 1, 20)]
    [InlineData(20, 2, 1)]
    [InlineData(59, 3, 20)]
    [InlineData(60, 4, 1)]
    [InlineData(62, 4, 3)]
    public void LanguageCheckLevelsMapToEpisodesAndLevels(int num, int episode, int level) =>
        Assert.Equal((episode, level), DevStartPanel.LevelOf(num));

    /// <summary>
    /// The numbers 0 to 62 form a ring: Prev at the first goes to 62, the third level of the bonus
    /// episode, and Next from there returns to 0.
    /// </summary>
    [Fact]
    public void TheLanguageCheckLabelsFollowTheLevelAndWrap()
    {
        world.Host.LoadScene("LanguageCheck");
        world.Host.Step();
        var panel = Scenes.FindObjectOfType<DevStartPanel>()!;
        // The language is fixed before Prev rewrites the labels, so they and the expected strings
        // come from the same locale.
        Localization.LoadLanguage("en-US", false);
        panel.Prev();
        Assert.Equal(62, panel.num);
        Assert.Equal(Localization.GetString("mainMenu.episodes.episodeBonus"), panel.EpisodeText!.Text);
        Assert.Equal(Localization.GetPluralString("startPanel.level", 3), panel.LevelText!.Text);
        Assert.Equal(Localization.GetString("episode4.level3"), panel.NameText!.Text);
        panel.Next();
        Assert.Equal(0, panel.num);
        Assert.Equal(Localization.GetPluralString("startPanel.episode", 1), panel.EpisodeText.Text);
    }

    [Fact]
    public void TheQualityButtonStepsFromSimpleToFastest()
    {
        var menu = OpenMainMenu();
        var quality = menu.SceneObject.GetComponentInChildren<DebugGraphicSettings>(includeInactive: true)!;
        // The engine's level and the button's own copy are set alike, so the click starts from a
        // known state; from 2 it wraps to 0.
        QualitySettings.Level = 2;
        quality.currentQualityLevel = 2;
        quality.OnClick();
        Assert.Equal((0, "Fastest"), (QualitySettings.Level, quality.buttonText!.Text));
        quality.OnClick();
        Assert.Equal("Fast", quality.buttonText.Text);
    }

    [Fact]
    public void TheConsoleShowsTrimmedLines()
    {
        var console = new SceneObject("Console").AddComponent<DebugConsole>();
        console.outputIs = new SceneObject("Text", new RectTransform()).AddComponent<Label>();
        // Each printed line loses its outer whitespace and gains one line break, whether or not it
        // brought its own. The label is read only after a step, for printing as well as for
        // clearing.
        DebugConsole.Print("  first \n");
        DebugConsole.Print("second");
        world.Host.Step();
        Assert.Equal("first\nsecond\n", console.outputIs.Text);
        console.Clear();
        world.Host.Step();
        Assert.Equal("", console.outputIs.Text);
    }
}
