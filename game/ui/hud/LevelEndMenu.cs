/*
 * Plays the end screen as a chain of timed states. InitializeLevelEndMenu arms a short real-time
 * wait, after which Update shows either a failure panel, a rating prompt or the success sequence.
 * In that sequence one routine at a time waits, picks the next state and shows its panel, while
 * the next button can cut the chain short. The buttons that leave set a cancel flag, slide the
 * panels out and load a scene about a second later. Waits use real time because game time is
 * stopped while this screen is up.
 */
using System.Collections;
using Engine;
using Framework;
using Game.Core;
using Game.Play;
using Game.Services;

namespace Game.UI;

/// <summary>
/// The level-end screen: half a second of real time after the hand-off it shows a failure panel or the
/// success sequence (well done, result with stars, puzzle progress, episode unlocked), may first ask for a
/// rating, and goes on to the next level, a replay or the main menu. Streaks live for the process. Main
/// thread; lives with the level's HUD.
/// </summary>
public class LevelEndMenu : Behaviour
{
    /// <summary>
    /// The numbers do not give the order of display. The sequence runs ShowWellDone, ShowResult,
    /// Puzzle, Unlock, Finished, with Puzzle and Unlock left out when they do not apply; None means
    /// no end screen is showing yet.
    /// </summary>
    public enum scoreState
    {
        ShowWellDone = 0,
        ShowResult = 1,
        Finished = 2,
        Puzzle = 3,
        Unlock = 4,
        None = 5,
    }

    /// <summary>
    /// Panel1 is well done, Panel2 the result and Panel3 the puzzle. Panel4 and Panel6 are the two
    /// unlock variants, and Panel5 is the puzzle hint.
    /// </summary>
    public sealed class WellDoneScreen
    {
        public SceneObject? ParentPanel;
        public SceneObject? Panel1;
        public SceneObject? Panel2;
        public SceneObject? Panel3;
        public SceneObject? Panel4;
        public SceneObject? Panel5;
        public SceneObject? Panel6;
        public SceneObject? Rating;
        public SceneObject? Survey;
    }

    public sealed class Textfields
    {
        public Label? scoreField;
        public Label? timeScoreField;
        public Label? coinScoreField;
        public Label? morphScoreField;
        public Label? destroyedScoreField;
        public Label? timeScoreTextField;
        public Label? coinScoreTextField;
        public Label? morphScoreTextField;
        public Label? destroyedScoreTextField;
        public Label? multiplierTextField;
        public Label? multiplierCrossTextField;
        public Label? puzzleCountTextField;
        public Label? puzzleDescriptionCounterTextField;
    }

    public sealed class Stars
    {
        public SceneObject? starOne;
        public SceneObject? starTwo;
        public SceneObject? starThree;
    }

    public sealed class Puzzles
    {
        public SceneObject? puzzle1;
        public SceneObject? puzzle2;
        public SceneObject? puzzle3;
    }

    /// <summary>Scene build indices up to this are tutorial levels: they neither count wins nor losses.</summary>
    public const int LastTutorialBuildIndex = 10;

    /// <summary>Seconds since the previous start after which one win is enough for the rating prompt.</summary>
    public const int LongAbsenceSeconds = 172801;

    /// <summary>A star's local z counts as at rest within this distance of 0.</summary>
    public const float StarRestTolerance = 1e-3f;

    /// <summary>
    /// Real seconds each step of the success sequence stays before the next one follows.
    /// </summary>
    public float delay = 3.5f;
    public float scoreCounterDuration = 0.3f;
    /// <summary>
    /// Wait before each star. The previous star has to land within this time, because ShowStars
    /// checks it once and does not try again.
    /// </summary>
    public float starDelay = 0.3f;
    public float DisplayDelay = 0.5f;
    public Color disabledTextColor = new(0.5f, 0.5f, 0.5f, 1f);
    public Material? DisabledFontMaterial;
    public SceneObject? timesUpScreen;
    public SceneObject? gameOverScreen;
    public RewardedAdScreen? rewardedAdScreen;
    public WellDoneScreen wellDoneScreen = new();
    public Textfields textFields = new();
    public Stars stars = new();
    public Puzzles puzzles = new();
    public HoleMask? HoleMask;

    /// <summary>
    /// The result fields are filled by IngameUI.ActivateGameOverMenu before InitializeLevelEndMenu
    /// and read when the panels are shown.
    /// </summary>
    public int numberOfStars;
    public int baseScore;
    public int finalScore;
    public int timeLeft;
    public int timeScore;
    public int combos;
    public bool levelSuccessful;
    public int morphCount;
    public int morphScore;
    /// <summary>
    /// Shown as the points of the coin line, while coinsCollected is the count in its caption.
    /// </summary>
    public int coinCount;
    public int coinsCollected;
    public int destroyedCubesCount;
    public int destroyedCubeScore;

    private ConfigurationManager? configurationManager;
    private bool showEndscreen;
    private float showDelay;
    private scoreState currentState = scoreState.None;
    private bool corutineIsRunning;
    /// <summary>
    /// True when finishing this episode's puzzle has opened the next episode. It decides whether
    /// the next button leads to the unlock panel and main menu or to the next level.
    /// </summary>
    private bool unlock;
    /// <summary>
    /// Set once a button leaves the screen, so a step wait that ends during the last second does
    /// not bring up another panel.
    /// </summary>
    private bool cancelled;
    private Routine? stepRoutine;

    /// <summary>
    /// Wins counted toward the rating prompt. Static, so the count carries over from one level
    /// scene to the next.
    /// </summary>
    public static int WinsInRow { get; set; }

    /// <summary>
    /// Losses on the level in LastLoose; a loss on a different level starts the count again at 1.
    /// </summary>
    public static int LoosesInRow { get; set; }

    /// <summary>
    /// Build index of the level last lost, or -1 when there is none.
    /// </summary>
    public static int LastLoose { get; set; } = -1;

    /// <summary>The store page the rating prompt opens.</summary>
    public static string StoreUrl => "market://details?id=" + GameSettings.Identifier;

    public scoreState CurrentState => currentState;

    /// <summary>
    /// Still false during the opening delay and while a rating prompt is up, because the state is
    /// None until a panel sequence or failure panel begins.
    /// </summary>
    public bool IsLevelEndScreenOpen => currentState != scoreState.None;

    public bool Unlock => unlock;

    public bool Cancelled => cancelled;

    public int NumberOfStars => numberOfStars;

    public int EndScore => finalScore;

    public int TimeLeft => timeLeft;

    public bool LevelSuccessful => levelSuccessful;

    protected override void Start()
    {
        configurationManager ??= Scenes.FindObjectOfType<ConfigurationManager>();
        var row = configurationManager?.GetCurrentLevelConfigData();
        // Only tutorial levels grey out lines, namely those for a score the level does not offer.
        // The morph line is greyed only if all three morph buttons are off.
        if (row is { IsTutorial: true } && DisabledFontMaterial is not null)
        {
            if (!row.TimerVisible)
                Grey(textFields.timeScoreField, textFields.timeScoreTextField);
            if (!row.ShowDestroyedCubesScore)
                Grey(textFields.destroyedScoreField, textFields.destroyedScoreTextField);
            if (!row.CubeButtonActivated && !row.MoleculeButtonActivated && !row.StarButtonActivated)
                Grey(textFields.morphScoreField, textFields.morphScoreTextField);
        }
        foreach (var panel in new[] { wellDoneScreen.Rating, wellDoneScreen.Survey, wellDoneScreen.Panel1, wellDoneScreen.Panel2, wellDoneScreen.Panel3,
                     wellDoneScreen.Panel4, wellDoneScreen.Panel5, wellDoneScreen.Panel6, rewardedAdScreen?.SceneObject, timesUpScreen, gameOverScreen })
            panel?.SetActive(false);
        // The screen hides itself at level load. This has to happen before InitializeLevelEndMenu
        // switches it on, or the open screen would be turned off again.
        SceneObject.SetActive(false);
    }

    private void Grey(params Label?[] labels)
    {
        foreach (var label in labels)
            if (label is not null)
                label.FontMaterial = DisabledFontMaterial;
    }

    public void InitializeLevelEndMenu()
    {
        // Only arms the delay; Update does the showing. The object must be active for Update to
        // run.
        showEndscreen = true;
        showDelay = 0f;
        SceneObject.SetActive(true);
        TimeScaleHelper.StopTime();
    }

    protected override void Update()
    {
        if (!showEndscreen)
            return;
        // Unscaled time is needed because the call that armed this delay also stopped game time.
        showDelay += Time.UnscaledDeltaTime;
        if (showDelay < DisplayDelay)
            return;
        // Cleared first so the menu is shown once per hand-off.
        showEndscreen = false;
        ShowLevelEndMenu();
    }

    /// <summary>Today's local date as the savegame stores a declined prompt: year/month/day unpadded.</summary>
    public static string Today()
    {
        // The clock is read once, so year, month and day belong to the same moment even around
        // midnight.
        var now = DateTime.Now;
        return now.Year + "/" + now.Month + "/" + now.Day;
    }

    /// <summary>
    /// Gives -1 without an active scene, which the checks below treat like a tutorial level.
    /// </summary>
    private static int BuildIndex => Scenes.Active?.BuildIndex ?? -1;

    /// <summary>
    /// A plain prefix test that decides between the survey and rating panel. ShowLevelEndMenu and
    /// ClosePrompt both use it, so the panel that was opened is the one closed.
    /// </summary>
    private static bool IsSurveyBuild => AppInfo.Version.StartsWith("0.9.9", StringComparison.Ordinal);

    /// <summary>
    /// Updates the streaks first, then chooses one path. A failure shows its panel and ends there,
    /// and a success either asks for a rating or starts the sequence straight away.
    /// </summary>
    private void ShowLevelEndMenu()
    {
        var prompt = DevelopmentMenu.ForceRatingWindow;
        // Normally the third counted win in a row brings up the prompt. After more than two days
        // away, the first one does.
        var neededWins = ADTrackingDataManager.SecondsSinceLastLaunch >= LongAbsenceSeconds ? 1 : 3;
        var rating = DataPersistence.NewSavegame?.Rating;
        // Wins are counted only while a prompt is still allowed: the player has not rated, and has
        // not declined today.
        if (rating is not null && !rating.Rated && rating.Last != Today())
        {
            if (levelSuccessful && BuildIndex > LastTutorialBuildIndex)
            {
                WinsInRow++;
                if (WinsInRow >= neededWins)
                {
                    // Reset as the prompt is shown, so a declined prompt needs a new streak before
                    // it returns.
                    WinsInRow = 0;
                    prompt = true;
                }
            }
            else
                WinsInRow = 0;
        }
        if (!levelSuccessful)
        {
            if (BuildIndex > LastTutorialBuildIndex)
            {
                // Losing level 12 twice gives 2; losing level 13 next sets the count back to 0 and
                // then to 1.
                if (BuildIndex != LastLoose)
                    LoosesInRow = 0;
                LastLoose = BuildIndex;
                LoosesInRow++;
            }
            else
            {
                LoosesInRow = 0;
                LastLoose = -1;
            }
            // With no whole second left the time ran out; otherwise the ball was lost for another
            // reason.
            var panel = timeLeft <= 0 ? timesUpScreen : gameOverScreen;
            panel?.SetActive(true);
            panel?.GetComponent<UIElementAnimationController>()?.SlideIn();
            currentState = scoreState.Finished;
            // The forced prompt from the development menu is used up by one end screen, whether or
            // not it was shown.
            DevelopmentMenu.ForceRatingWindow = false;
            return;
        }
        if (prompt)
        {
            // The state stays None while the prompt is up, so the next button does nothing until
            // AcceptRating or DeclineRating starts the sequence.
            var promptPanel = IsSurveyBuild ? wellDoneScreen.Survey : wellDoneScreen.Rating;
            promptPanel?.SetActive(true);
            promptPanel?.GetComponent<UIElementAnimationController>()?.SlideIn();
        }
        else
            StartSuccessSequence();
        DevelopmentMenu.ForceRatingWindow = false;
    }

    private void StartSuccessSequence()
    {
        wellDoneScreen.ParentPanel?.SetActive(true);
        wellDoneScreen.ParentPanel?.GetComponent<UIElementAnimationController>()?.SlideIn();
        wellDoneScreen.Panel1?.SetActive(true);
        wellDoneScreen.Panel1?.GetComponent<EndScreenPanel>()?.SlideIn();
        // ShowWellDone has no case in the switch of the method called next, so that call only
        // starts the wait toward ShowResult.
        currentState = scoreState.ShowWellDone;
        ExecuteCurrentStateAndPrepareNextState();
    }

    public void AcceptRating()
    {
        Platform.OpenUrl(StoreUrl);
        SoundManager.PlaySFX(Transform.Position, SoundManager.SFXTarget.MenuButton);
        // Saved with the game, so later wins are no longer counted toward a prompt.
        if (DataPersistence.NewSavegame is { } record)
            record.Rating.Rated = true;
        DataPersistence.Save();
        ClosePrompt();
    }

    public void DeclineRating()
    {
        // Storing today's date stops the counting until the local date changes.
        if (DataPersistence.NewSavegame is { } record)
            record.Rating.Last = Today();
        DataPersistence.Save();
        SoundManager.PlaySFX(Transform.Position, SoundManager.SFXTarget.MenuButton);
        ClosePrompt();
    }

    private void ClosePrompt()
    {
        (IsSurveyBuild ? wellDoneScreen.Survey : wellDoneScreen.Rating)?.GetComponent<UIElementAnimationController>()?.SlideOut();
        StartSuccessSequence();
    }

    /// <summary>
    /// Shows the panel of the current state and starts the wait for the next. Finished and None
    /// return early, which is where the chain stops.
    /// </summary>
    private void ExecuteCurrentStateAndPrepareNextState()
    {
        switch (currentState)
        {
            case scoreState.Finished:
            case scoreState.None:
                return;
            case scoreState.ShowResult:
                ShowResult();
                break;
            case scoreState.Puzzle:
                ShowPuzzle();
                break;
            case scoreState.Unlock:
                ShowUnlock();
                break;
        }
        // Only one step wait may be running; two would move the state on twice.
        StopRoutine(stepRoutine);
        stepRoutine = StartRoutine(NextStepAfterDelay());
    }

    private IEnumerator NextStepAfterDelay()
    {
        corutineIsRunning = true;
        yield return new WaitForRealSeconds(delay);
        corutineIsRunning = false;
        if (cancelled)
            yield break;
        // With the default delay of 3.5 s the result appears after 3.5 s, the puzzle after 7 s and
        // an unlock after 10.5 s. Without a level manager the comparison with null is false, so
        // the result is followed by Finished and no puzzle.
        currentState = currentState switch
        {
            scoreState.ShowWellDone => scoreState.ShowResult,
            scoreState.ShowResult => EpisodeIndex < Manager?.UnlockableEpisodes ? scoreState.Puzzle : scoreState.Finished,
            scoreState.Puzzle => unlock ? scoreState.Unlock : scoreState.Finished,
            _ => scoreState.Finished,
        };
        ExecuteCurrentStateAndPrepareNextState();
    }

    public bool StepWaitPending => corutineIsRunning;

    private static LevelManager? Manager => LevelManager.Instance;

    private static int EpisodeIndex => Manager?.CurrentLevel?.ParentEpisode ?? -1;

    private static void Slide(SceneObject? panel, bool slideIn)
    {
        var end = panel?.GetComponent<EndScreenPanel>();
        if (end is null)
            return;
        if (slideIn)
            end.SlideIn();
        else
            end.SlideOut();
    }

    private void ShowResult()
    {
        Slide(wellDoneScreen.Panel1, false);
        Slide(wellDoneScreen.Panel2, true);
        SetText(textFields.scoreField, Decimal(finalScore));
        SetLine(textFields.timeScoreTextField, textFields.timeScoreField, "levelEndMenu.panel2.time", timeLeft, timeScore);
        SetLine(textFields.coinScoreTextField, textFields.coinScoreField, "levelEndMenu.panel2.coins", coinsCollected, coinCount);
        SetLine(textFields.morphScoreTextField, textFields.morphScoreField, "levelEndMenu.panel2.morphs", morphCount, morphScore);
        SetLine(textFields.destroyedScoreTextField, textFields.destroyedScoreField, "levelEndMenu.panel2.cubesDestroyed", destroyedCubesCount, destroyedCubeScore);
        // A multiplier of 0 or 1 changes nothing worth showing, so both the number and its cross
        // are blanked.
        if (combos > 1)
            SetText(textFields.multiplierTextField, Decimal(combos));
        else
        {
            SetText(textFields.multiplierTextField, "");
            SetText(textFields.multiplierCrossTextField, "");
        }
        StartRoutine(ShowStars());
    }

    private static string Decimal(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static void SetText(Label? label, string text)
    {
        if (label is not null)
            label.Text = text;
    }

    private static void SetLine(Label? caption, Label? points, string key, int count, int score)
    {
        SetText(caption, Localization.GetPluralString(key, count));
        SetText(points, "+" + Decimal(score));
    }

    /// <summary>
    /// A missing star counts as not at rest, which also holds back the star after it.
    /// </summary>
    private static bool AtRest(SceneObject? star) => star is not null && MathF.Abs(star.Transform.LocalPosition.Z) <= StarRestTolerance;

    /// <summary>
    /// With the default delay the stars are due at 0.3, 0.6 and 0.9 s. Each one after the first
    /// needs the one before to have landed, and the third needs a count of exactly 3.
    /// </summary>
    private IEnumerator ShowStars()
    {
        yield return new WaitForRealSeconds(starDelay);
        if (numberOfStars > 0)
            FlyIn(stars.starOne);
        yield return new WaitForRealSeconds(starDelay);
        if (numberOfStars > 1 && AtRest(stars.starOne))
            FlyIn(stars.starTwo);
        yield return new WaitForRealSeconds(starDelay);
        if (numberOfStars == 3 && AtRest(stars.starTwo))
            FlyIn(stars.starThree);
    }

    private static void FlyIn(SceneObject? star)
    {
        if (star is null)
            return;
        // The object has to be active before its animator gets the trigger.
        star.SetActive(true);
        star.GetComponent<Animator>()?.SetTrigger("FlyIn");
    }

    private void ShowPuzzle()
    {
        Slide(wellDoneScreen.Panel2, false);
        Slide(wellDoneScreen.Panel3, true);
        var e = EpisodeIndex;
        (e switch { 0 => puzzles.puzzle1, 1 => puzzles.puzzle2, 2 => puzzles.puzzle3, _ => null })?.SetActive(true);
        var episode = Manager?.GetEpisodeByIndex(e);
        if (episode is null)
            return;
        // With 4 parts gathered the counter reads 4/6 and the hint speaks of 2 missing; with 6 it
        // reads 6/6 and the hint is blank.
        var n = episode.Puzzle.GatheredParts();
        SetText(textFields.puzzleCountTextField, string.Format("{0}{1}", n, "/6"));
        SetText(textFields.puzzleDescriptionCounterTextField, n == 6 ? "" : Localization.GetPluralString("levelEndMenu.panel3.hint", 6 - n));
        // Both must hold: the puzzle is complete and the episode just opened is the one after
        // this. For episode 0 that means UnlockedEpisode is 1.
        unlock = episode.Puzzle.IsCompleted() && Manager!.UnlockedEpisode == e + 1;
    }

    /// <summary>
    /// Reached from the timed sequence, the next button or LoadNextLevel, so it stops any wait and
    /// slides out every panel that could be showing.
    /// </summary>
    public void ShowUnlock()
    {
        StopRoutine(stepRoutine);
        corutineIsRunning = false;
        SoundManager.PlaySFX(Transform.Position, SoundManager.SFXTarget.EpisodeUnlock);
        // With 3 episodes, an UnlockedEpisode of 1 or 2 shows Panel4. A value of 3 has no episode
        // behind it and shows Panel6, as does a missing manager.
        var panel = Manager is { } m && m.UnlockedEpisode < m.Episodes.Count ? wellDoneScreen.Panel4 : wellDoneScreen.Panel6;
        panel?.SetActive(true);
        Slide(panel, true);
        currentState = scoreState.Unlock;
        Slide(wellDoneScreen.Panel1, false);
        Slide(wellDoneScreen.Panel2, false);
        Slide(wellDoneScreen.Panel3, false);
    }

    public void ShowPuzzleHint()
    {
        Slide(wellDoneScreen.Panel1, false);
        Slide(wellDoneScreen.Panel2, false);
        Slide(wellDoneScreen.Panel3, false);
        Slide(wellDoneScreen.Panel4, false);
        wellDoneScreen.Panel5?.SetActive(true);
        Slide(wellDoneScreen.Panel5, true);
        // A step wait still running finds Finished, stays there and ends, so it does not cover the
        // hint.
        currentState = scoreState.Finished;
    }

    public void onNextButtonClick()
    {
        switch (currentState)
        {
            case scoreState.None:
                return;
            // Applies to both states, but only with an unlock. The new episode is saved as opened
            // before the main menu loads.
            case scoreState.Finished or scoreState.Unlock when unlock:
                SoundManager.StopSFX(SoundManager.SFXTarget.EpisodeUnlock);
                SoundManager.PlaySFX(Transform.Position, SoundManager.SFXTarget.MenuButton);
                DataPersistence.SetOpenedEpisode(EpisodeIndex + 1);
                DataPersistence.Save();
                GotoMainMenu();
                return;
            case scoreState.Puzzle when unlock:
                ShowUnlock();
                return;
            // The player moved on before ShowPuzzle could work out the unlock, so the same test is
            // made here. A fresh unlock is shown instead of being skipped.
            case scoreState.ShowWellDone or scoreState.ShowResult:
                var episode = Manager?.GetEpisodeByIndex(EpisodeIndex);
                if (Manager?.CurrentLevel is null || episode is null)
                    return;
                if (episode.Puzzle.IsCompleted() && Manager.UnlockedEpisode == EpisodeIndex + 1)
                {
                    unlock = true;
                    ShowUnlock();
                    return;
                }
                unlock = false;
                break;
        }
        // States not handled above arrive here, such as Puzzle without an unlock, and go on to the
        // next level.
        SoundManager.PlaySFX(Transform.Position, SoundManager.SFXTarget.MenuButton);
        GotoNextLevel();
    }

    public void onReplayButtonClick()
    {
        SoundManager.PlaySFX(Transform.Position, SoundManager.SFXTarget.MenuButton);
        HideAllPanels();
        // True only if none of the three morph items is at zero.
        var stocked = InventoryWrapper.GetItemBalance(InventoryWrapper.MorphCubeItemID) != 0
                      && InventoryWrapper.GetItemBalance(InventoryWrapper.MorphStarItemID) != 0
                      && InventoryWrapper.GetItemBalance(InventoryWrapper.MorphMoleculeItemID) != 0;
        // The ad screen is offered from the second loss on the same level, if at least one morph
        // item has run out. In every other case the level restarts directly.
        if (LoosesInRow < 2 || stocked || rewardedAdScreen is null)
        {
            StartRoutine(Replay());
            return;
        }
        // Counting begins again, so the next offer takes two more losses. The replay starts when
        // the ad screen calls back.
        LoosesInRow = 0;
        rewardedAdScreen.SceneObject.SetActive(true);
        rewardedAdScreen.Open(() => StartRoutine(Replay()));
    }

    private static IEnumerator Replay()
    {
        // Leaves a real second for the panels to slide out before the scene is replaced.
        yield return new WaitForRealSeconds(1f);
        if (Scenes.Active?.Name is { } name)
            Scenes.Load(name);
    }

    public void onExitButtonClick()
    {
        SoundManager.PlaySFX(Transform.Position, SoundManager.SFXTarget.MenuButton);
        GotoMainMenu();
    }

    public void LoadLevel() => LoadNextLevel();

    private void HideAllPanels()
    {
        cancelled = true;
        foreach (var panel in new[] { wellDoneScreen.ParentPanel, gameOverScreen, timesUpScreen })
        {
            // Each panel has its own try block, so an exception in one slide-out is logged and
            // does not keep the others, or the scene load after them, from going ahead.
            try
            {
                panel?.GetComponent<UIElementAnimationController>()?.SlideOut();
            }
            catch (Exception e)
            {
                DebugHelper.LogException(e);
            }
        }
    }

    private void GotoNextLevel()
    {
        HideAllPanels();
        StartRoutine(AfterRealSecond(LoadNextLevel));
    }

    private void GotoMainMenu()
    {
        HideAllPanels();
        // The mask starts at once while loading waits a second. The loaded scene then appears only
        // when the mask has finished, or immediately if there is none.
        HoleMask?.OpenMask();
        StartRoutine(AfterRealSecond(() =>
        {
            var load = Scenes.LoadAsync(1);
            load.AllowActivation = false;
            if (HoleMask is null)
                load.AllowActivation = true;
            else
                HoleMask.WaitForCompletion(() => load.AllowActivation = true);
        }));
    }

    private static IEnumerator AfterRealSecond(Action then)
    {
        yield return new WaitForRealSeconds(1f);
        then();
    }

    internal static void ResetForTests()
    {
        WinsInRow = 0;
        LoosesInRow = 0;
        LastLoose = -1;
        DevelopmentMenu.ForceRatingWindow = false;
    }

    /// <summary>
    /// Picks the destination in order: the next level of this episode, the first level of the next
    /// episode, an unlock not shown yet, and last the main menu. Does nothing without a current
    /// level.
    /// </summary>
    public void LoadNextLevel()
    {
        var manager = Manager;
        var level = manager?.CurrentLevel;
        if (manager is null || level is null)
            return;
        if (!level.LastInEpisode)
        {
            manager.LoadNextLevelInEpisode();
            return;
        }
        var e = level.ParentEpisode;
        var next = manager.GetEpisodeByIndex(e + 1);
        // The next episode must exist, be within the unlockable range and not be locked, with no
        // unlock pending. With 3 unlockable episodes, finishing episode 2 fails the test, since 3
        // is not below 3.
        if (e + 1 < manager.UnlockableEpisodes && next is not null && !next.Locked() && manager.UnlockedEpisode < 0)
        {
            manager.LoadFirstLevelInNextEpisode();
            return;
        }
        if (manager.UnlockedEpisode >= 0 && !unlock)
        {
            // An unlock is pending that this screen has not shown yet: show it rather than load nothing.
            cancelled = false;
            unlock = true;
            wellDoneScreen.ParentPanel?.SetActive(true);
            wellDoneScreen.ParentPanel?.GetComponent<UIElementAnimationController>()?.SlideIn();
            ShowUnlock();
            return;
        }
        if (e < manager.UnlockableEpisodes)
            manager.ReplayEpisode = true;
        currentState = scoreState.Finished;
        unlock = true;
        SoundManager.StopSFX(SoundManager.SFXTarget.EpisodeUnlock);
        Scenes.Load(1);
    }
}
