/*
 * Holds a current and a next page. PrepareNextState records the target and closes the page being
 * left; SwitchToNextState makes the target current and opens it. The level, settings and store
 * clicks make only the first call and leave the second to the play button's slide-out end, while
 * play, back and a return from a level make both at once. Start resolves references, subscribes
 * and may leave Main straight away through ReturnFromLevel. Update then slides the main buttons in
 * if Main is still the page, and keeps checking until they have arrived.
 */
using Engine;
using Framework;
using Game.Core;

namespace Game.UI;

/// <summary>
/// Scene 1's page state machine: the main buttons, the episode and level choice, settings, the store, the
/// puzzle popup and the hand-over to a level. The code only decides when the eight designer events fire;
/// the scene wires them to the pages' slides. Button pages change in two steps: a handler prepares (the main
/// buttons slide out) and the play button's slide-out end switches. Also does the app's per-start duties.
/// Main thread; lives as long as scene 1.
/// </summary>
public class MainMenu : Behaviour
{
    public enum MainMenuState
    {
        Main = 0,
        ChooseLevel = 1,
        Settings = 2,
        Store = 3,
        Gameplay = 4,
        ShowPuzzlePopup = 5,
    }

    public sealed class MainMenuEvents
    {
        public EventList OnSettingsOpen = new();
        public EventList OnSettingsClosed = new();
        public EventList OnEpisodeViewOpened = new();
        public EventList OnEpisodeViewClosed = new();
        public EventList OnStoreOpened = new();
        public EventList OnStoreClosed = new();
        public EventList OnPuzzleWindowOpened = new();
        /// <summary>
        /// Raised by PuzzlePopup when it closes, not by the page switch below.
        /// </summary>
        public EventList OnPuzzleWindowClosed = new();
    }

    // The last start is stamped once per process, not again on every return from a level.
    private static bool lastStartStamped;

    public bool enableLogging = true;
    public SceneObject? playButton;
    public SceneObject? settingsButton;
    public SceneObject? storeButton;
    public SceneObject? episodeView;
    public SceneObject? store;
    public PuzzlePopup? puzzlePopUp;
    public Animator? LogoAnimator;
    public MenuButton? playMenuButton;
    public MainButtonController? playButtonController;
    public MainButtonController? settingsButtonController;
    public MainButtonController? storeButtonController;

    /// <summary>Scaled seconds before the start-up check of the main buttons.</summary>
    public float buttonCheckTime = 2f;

    public MainMenuEvents events = new();

    /// <summary>
    /// Set by the first slide-in of the main buttons, whether Update or a switch to Main starts it.
    /// If the scene opens on another page it stays false until Main is reached.
    /// </summary>
    private bool animStartedAtFirstFrame;
    private bool buttonsVisible;
    private MainMenuState currentMainMenuState;
    /// <summary>
    /// Equal to the current page when nothing is pending; a difference means the next
    /// SwitchToNextState call turns the page.
    /// </summary>
    private MainMenuState nextMainMenuState;
    private LevelManager? levelManager;
    private bool buttonsChecked;
    private float buttonSlideInCounter;
    /// <summary>
    /// Tells OnDestroy whether Start got as far as subscribing.
    /// </summary>
    private bool subscribed;

    public static MainMenu? Instance { get; private set; }

    public MainMenuState CurrentState => currentMainMenuState;

    public MainMenuState NextState => nextMainMenuState;

    /// <summary>The play button's slide-in has completed and no slide-out has completed since.</summary>
    public bool ButtonsVisible => buttonsVisible;

    public bool ButtonsChecked => buttonsChecked;

    /// <summary>
    /// Switches at once instead of waiting for the slide-out, so the level load begins while the
    /// buttons still move. When the slide-out ends later, current and next page are already equal
    /// and that switch does nothing.
    /// </summary>
    public void OnPlayButtonClick()
    {
        SlideOut();
        PlayMenuSound();
        PrepareNextState(MainMenuState.Gameplay);
        SwitchToNextState();
    }

    /// <summary>
    /// Only prepares: the episode view opens when PlayButton_OnSlideOutCompleted makes the switch.
    /// </summary>
    public void OnLevelButtonClick()
    {
        SlideOut();
        PlayMenuSound();
        PrepareNextState(MainMenuState.ChooseLevel);
    }

    public void OnSettingsButtonClick()
    {
        SlideOut();
        PlayMenuSound();
        PrepareNextState(MainMenuState.Settings);
    }

    public void OnStoreButtonClick()
    {
        SlideOut();
        // OnStoreSlideOutEnded deactivates the store, so it has to be active again before
        // OnStoreOpened fires.
        store?.SetActive(true);
        PlayMenuSound();
        // The page change waits for the play button's slide-out end, so it is prepared only once
        // the slide-in has completed.
        if (buttonsVisible)
            PrepareNextState(MainMenuState.Store);
    }

    public void OnExitButtonClick()
    {
        PlayMenuSound();
        Platform.Quit();
    }

    /// <summary>
    /// Goes one step back: out of the app from Main, out of an active episode election to its
    /// view's own handler, and from elsewhere to Main. Also runs for StoreFront's static back event
    /// and the device's back input.
    /// </summary>
    public void OnBackButtonClick()
    {
        SlideIn();
        switch (currentMainMenuState)
        {
            case MainMenuState.Main:
                OnExitButtonClick();
                return;
            case MainMenuState.ChooseLevel when FindEpisodeView() is { } view && view.IsEpisodeElectionActive():
                view.onBackButtonClick();
                return;
            // Breaks rather than returns: the store front gets the escape signal first, and then
            // the menu goes back to Main as well.
            case MainMenuState.Store when store?.GetComponentInChildren<StoreFront>(includeInactive: true) is { isBuyPopUpOpen: true } front:
                front.ReceiveEscapeSignal();
                break;
        }
        PlayMenuSound();
        PrepareNextState(MainMenuState.Main);
        SwitchToNextState();
    }

    /// <summary>Called by the store screen when its slide-out has ended.</summary>
    public void OnStoreSlideOutEnded() => store?.SetActive(false);

    public void SlideIn() => SetLogoTrigger("SlideIn");

    public void SlideOut() => SetLogoTrigger("SlideOut");

    /// <summary>
    /// First half of a page change. The target is stored before the equality check, so preparing
    /// the current page withdraws a pending change, without sliding anything back. Closing events
    /// depend on the page being left, so this must run before SwitchToNextState overwrites it.
    /// </summary>
    public void PrepareNextState(MainMenuState next)
    {
        nextMainMenuState = next;
        if (next == currentMainMenuState)
            return;
        switch (currentMainMenuState)
        {
            case MainMenuState.Main:
                SlideOutMainButtons();
                break;
            // Going from the level choice into a level leaves the episode view open; any other
            // target closes it.
            case MainMenuState.ChooseLevel when next != MainMenuState.Gameplay:
                events.OnEpisodeViewClosed.Invoke();
                break;
            case MainMenuState.Settings:
                events.OnSettingsClosed.Invoke();
                break;
            case MainMenuState.Store:
                events.OnStoreClosed.Invoke();
                break;
            case MainMenuState.ShowPuzzlePopup:
                events.OnEpisodeViewClosed.Invoke();
                break;
        }
    }

    /// <summary>
    /// Second half of a page change. It is harmless to call with nothing pending, which lets each
    /// slide-out end of the play button call it, including those that WatchMainButtons causes.
    /// </summary>
    public void SwitchToNextState()
    {
        if (nextMainMenuState == currentMainMenuState)
            return;
        // Assigned before the page opens because StartGameplay may replace it with ChooseLevel.
        currentMainMenuState = nextMainMenuState;
        switch (currentMainMenuState)
        {
            case MainMenuState.Main:
                SelectPlayButton();
                SlideInMainButtons();
                // Keeps Update from starting the same slide-in again when Main was not the first
                // page.
                animStartedAtFirstFrame = true;
                break;
            case MainMenuState.ChooseLevel:
                events.OnEpisodeViewOpened.Invoke();
                break;
            case MainMenuState.Settings:
                events.OnSettingsOpen.Invoke();
                break;
            case MainMenuState.Store:
                events.OnStoreOpened.Invoke();
                break;
            case MainMenuState.ShowPuzzlePopup:
                events.OnPuzzleWindowOpened.Invoke();
                break;
            case MainMenuState.Gameplay:
                StartGameplay();
                break;
        }
    }

    public void PlayButton_OnSlideOutCompleted()
    {
        SwitchToNextState();
        buttonsVisible = false;
    }

    public void PlayButton_OnSlideInCompleted() => buttonsVisible = true;

    protected override void Awake()
    {
        StampLastStart();
        Instance = this;
        // The scene's enableLogging value counts only in developer builds; elsewhere both switches
        // are forced off.
        if (AppInfo.IsDeveloperBuild)
        {
            DebugHelper.enableLogging = enableLogging;
        }
        else
        {
            enableLogging = false;
            DebugHelper.enableLogging = false;
        }
        Globals.Init();
        // May be null here; StartGameplay asks again before it gives up.
        levelManager = LevelManager.Instance;
    }

    protected override void Start()
    {
        Instance = this;
        store?.SetActive(true);
        // References set in the scene win; only empty ones are looked up on the button objects.
        playButtonController ??= playButton?.GetComponent<MainButtonController>();
        settingsButtonController ??= settingsButton?.GetComponent<MainButtonController>();
        storeButtonController ??= storeButton?.GetComponent<MainButtonController>();
        playMenuButton ??= playButton?.GetComponent<MenuButton>();
        // The time scale is global and would carry over from a level. At 0 the button check's
        // counter would stand still.
        Time.TimeScale = 1f;
        // Removing before adding keeps one subscription per handler, so a single click cannot go
        // back twice.
        StoreFront.OnClickBackButton -= OnBackButtonClick;
        StoreFront.OnClickBackButton += OnBackButtonClick;
        currentMainMenuState = MainMenuState.Main;
        nextMainMenuState = MainMenuState.Main;
        if (playMenuButton is not null)
        {
            playMenuButton.OnSlideOutCompleted -= PlayButton_OnSlideOutCompleted;
            playMenuButton.OnSlideOutCompleted += PlayButton_OnSlideOutCompleted;
            playMenuButton.OnSlideInCompleted -= PlayButton_OnSlideInCompleted;
            playMenuButton.OnSlideInCompleted += PlayButton_OnSlideInCompleted;
        }
        subscribed = true;
        SelectPlayButton();
        if (Globals.IsMusicOn || Globals.IsSoundOn)
        {
            SoundManager.Preload();
            if (Globals.IsMusicOn)
                SoundManager.PlayMusic(true);
            if (Globals.IsSoundOn)
                SoundManager.StopAllSFX();
        }
        InventoryWrapper.RegisterEvents();
        LevelEventHandler.RegisterEvents();
        // Needs the controllers, the subscriptions and the reset to Main from above, since it may
        // change the page right here.
        ReturnFromLevel();
        SoundManager.ResetFadingFlags();
    }

    protected override void Update()
    {
        if (!animStartedAtFirstFrame && currentMainMenuState == MainMenuState.Main)
        {
            SlideInMainButtons();
            animStartedAtFirstFrame = true;
        }
        if (!buttonsChecked && animStartedAtFirstFrame && currentMainMenuState == MainMenuState.Main)
            WatchMainButtons();
        if (Input.BackPressed)
            OnBackButtonClick();
    }

    protected override void OnApplicationPause(bool paused)
    {
        DebugHelper.Log(paused ? "True" : "False");
        if (paused)
        {
            // A paused app can be ended without another callback, so the save is written now. The
            // event registrations dropped below are restored on resume.
            DataPersistence.Save();
            InventoryWrapper.DeregisterEvents();
            LevelEventHandler.DeRegisterEvents();
        }
        else
        {
            InventoryWrapper.RegisterEvents();
            LevelEventHandler.RegisterEvents();
        }
    }

    protected override void OnDestroy()
    {
        // A newer menu may have taken over Instance already; that one must stay.
        if (Instance == this)
            Instance = null;
        if (!subscribed)
            return;
        // The event is static and would otherwise keep this destroyed menu alive and call into it.
        StoreFront.OnClickBackButton -= OnBackButtonClick;
        if (playMenuButton is not null)
        {
            playMenuButton.OnSlideOutCompleted -= PlayButton_OnSlideOutCompleted;
            playMenuButton.OnSlideInCompleted -= PlayButton_OnSlideInCompleted;
        }
    }

    internal static void ResetForTests()
    {
        lastStartStamped = false;
        Instance = null;
    }

    private static void StampLastStart()
    {
        // Without a savegame the flag stays false, so the next Awake tries again.
        if (lastStartStamped || DataPersistence.NewSavegame is not { } savegame)
            return;
        lastStartStamped = true;
        savegame.LastStart = (int)DateTimeOffset.UtcNow.ToUnixTimeSeconds();
    }

    /// <summary>A pending episode unlock opens the episode choice; a replay reopens the puzzle popup.</summary>
    private void ReturnFromLevel()
    {
        var manager = LevelManager.Instance;
        if (manager is null)
            return;
        // An unlocked episode takes precedence over a replay. Preparing from Main also sends the
        // main buttons out, and Update does not slide them in while another page is current.
        if (manager.UnlockedEpisode > 0)
        {
            LogoAnimator?.SetTrigger("HardSlideOut");
            PrepareNextState(MainMenuState.ChooseLevel);
            SwitchToNextState();
            // Uses up the unlock, so the next start of the menu does not open the choice again.
            manager.UnlockedEpisode = -1;
        }
        else if (manager.ReplayEpisode)
        {
            LogoAnimator?.SetTrigger("HardSlideOut");
            if (puzzlePopUp is not null)
            {
                // With 3 unlockable episodes this looks at index 2. The popup says "to be
                // continued" only if that episode's last level is completed; a missing episode or
                // an empty level list counts as unfinished.
                var last = manager.GetEpisodeByIndex(manager.UnlockableEpisodes - 1)?.LevelInEpisode;
                var finished = last is { Count: > 0 } && last[^1].Completed();
                puzzlePopUp.CurrentState = finished ? PuzzlePopup.State.ToBeContinued : PuzzlePopup.State.CollectPuzzle;
            }
            PrepareNextState(MainMenuState.ShowPuzzlePopup);
            SwitchToNextState();
        }
    }

    /// <summary>
    /// Tries to continue with the current level. If a load starts, the page stays Gameplay; if
    /// there is no level or loader, or the loader does not report loading, it falls back to the
    /// episode choice, with a puzzle popup where one applies.
    /// </summary>
    private void StartGameplay()
    {
        try
        {
            levelManager ??= LevelManager.Instance;
            var manager = levelManager ?? throw new InvalidOperationException("there is no LevelManager");
            if (manager.SetCurrentLevelForContinue() && manager.CurrentLevel is { } level && Scenes.FindObjectOfType<LevelLoader>() is { } loader)
            {
                loader.LoadLevelAsync(level);
                // The music pauses only once loading is confirmed, so it plays on through the
                // fallback.
                if (loader.IsLoading)
                {
                    SoundManager.PauseMusic();
                    return;
                }
            }
            var i = manager.CurrentLevel?.ParentEpisode ?? 0;
            Log.Info(manager.Episodes.Count + " " + i);
            var episode = manager.GetEpisodeByIndex(i);
            // With 5 episodes and i = 4, an uncompleted episode shows the puzzle to collect, a
            // completed one "to be continued". Without a current level, i is 0.
            if (episode is not null && !episode.Completed())
                OpenPuzzlePopup(PuzzlePopup.State.CollectPuzzle);
            else if (i == manager.Episodes.Count - 1)
                OpenPuzzlePopup(PuzzlePopup.State.ToBeContinued);
            // The episode choice is the page now, also for the next switch: the play button's slide-out end
            // switches to the prepared page, and that must not start this page over.
            currentMainMenuState = MainMenuState.ChooseLevel;
            nextMainMenuState = MainMenuState.ChooseLevel;
        }
        catch (Exception e)
        {
            // Current and next page both remain Gameplay after a failure, so the slide-out end
            // changes nothing and the back button still leads to Main.
            DebugHelper.LogError(string.Format("Error getting Current Level: {0}", e));
        }
    }

    private void OpenPuzzlePopup(PuzzlePopup.State state)
    {
        // The state picks the visible panel, so it is set before the window opens.
        if (puzzlePopUp is not null)
            puzzlePopUp.CurrentState = state;
        events.OnPuzzleWindowOpened.Invoke();
    }

    /// <summary>
    /// Runs each frame on Main until the play button is both on screen and in its slide-in state.
    /// The counter is not reset, so once buttonCheckTime has passed, a failed check repeats on the
    /// next frame.
    /// </summary>
    private void WatchMainButtons()
    {
        if (buttonSlideInCounter < buttonCheckTime)
        {
            buttonSlideInCounter += Time.DeltaTime;
            return;
        }
        if (playButtonController is null)
            return;
        var visible = playButtonController.IsVisible();
        // This is the name of an animator state, not the "LeftSlideIn" flag that SlideIn sets.
        var animated = playButtonController.CompareCurrentAnimatorStateName("Left Slide-In");
        if (visible && animated)
        {
            buttonsChecked = true;
            DebugHelper.Log("Buttons ok");
        }
        else if (animated)
        {
            // The flag is already true, so it has to go false first for the slide-in to be asked
            // for anew.
            SlideOutMainButtons();
            SlideInMainButtons();
            DebugHelper.Log("Button animated, but not on screen.");
        }
        else if (!visible)
        {
            SlideInMainButtons();
            DebugHelper.Log("Button not visible, slide it in.");
        }
    }

    private void SlideInMainButtons()
    {
        playButtonController?.SlideIn();
        settingsButtonController?.SlideIn();
        storeButtonController?.SlideIn();
    }

    private void SlideOutMainButtons()
    {
        playButtonController?.SlideOut();
        settingsButtonController?.SlideOut();
        storeButtonController?.SlideOut();
    }

    private void SelectPlayButton()
    {
        if (playMenuButton is not null)
            EventSystem.Current?.SetSelectedObject(playMenuButton.SceneObject);
    }

    private void SetLogoTrigger(string trigger)
    {
        if (LogoAnimator is null)
            return;
        // Clears both triggers so that an earlier one still pending cannot play after the new one.
        LogoAnimator.ResetTrigger("SlideOut");
        LogoAnimator.ResetTrigger("SlideIn");
        LogoAnimator.SetTrigger(trigger);
    }

    private EpisodeView? FindEpisodeView() => episodeView?.GetComponent<EpisodeView>();

    private void PlayMenuSound() => SoundManager.PlaySFX(Transform.Position, SoundManager.SFXTarget.MenuButton);
}
