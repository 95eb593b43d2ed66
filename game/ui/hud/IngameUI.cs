/*
 * Runs the HUD as a few flags driven by events. Awake finds the scene objects and ties the coin
 * and store sliders to the events, Start reads the level's configuration and begins the countdown,
 * and Update watches that countdown and the back key. Button handlers raise events, and listeners
 * added in Start keep the menu and store flags in step with them. Pausing stops time and the
 * countdown together, while resuming during the countdown restarts only the countdown, because its
 * end is what lets time run. At the level's end the results are copied into LevelEndMenu, which
 * then runs on its own.
 */
using Engine;
using Framework;
using Game.Core;
using Game.Play;
using Game.Services;

namespace Game.UI;

/// <summary>
/// The level's HUD controller: the 3 s start countdown on real time with the start iris, the pause menu
/// (time and sound stopped and resumed), the in-level store, hiding the HUD while the ball is set back or on
/// the home straight, the back key and app pauses, and the level-end hand-off. Most effects reach the other
/// HUD elements through the ten designer events. Main thread; one per level scene, lives with it.
/// </summary>
public class IngameUI : Behaviour
{
    public delegate void NitroButtonAction();

    public delegate void LevelStartAction();

    /// <summary>The ten designer events the HUD's panels follow, in the order designers see them.</summary>
    public sealed class IngameUIEvents
    {
        /// <summary>
        /// Raised by Start when the countdown is not skipped; calling startCountdown later restarts
        /// the clock without raising it again.
        /// </summary>
        public EventList StartCountDown = new();
        public EventList EndCountDown = new();
        public EventList OnLevelStarted = new();
        public EventList OnLevelEnded = new();
        public EventList OnLevelPaused = new();
        /// <summary>
        /// Raised by onResumeButtonClick and not by DeactivatePauseMenu, so the menu flag clears
        /// only when resuming goes through the button handler.
        /// </summary>
        public EventList OnLevelResumed = new();
        public EventList OnStoreOpened = new();
        public EventList OnStoreClosed = new();
        public EventList OnDisableAllUIElements = new();
        public EventList OnEnableAllUIElements = new();
    }

    /// <summary>Real seconds the start countdown lasts, interruptions not counted.</summary>
    public const float CountdownSeconds = 3f;

    /// <summary>Iris opening at which time resumes and the level starts.</summary>
    public const float LevelStartIrisPercent = 0.4f;

    /// <summary>
    /// Static, so the subscriber list outlasts the scene; a subscriber that dies with its level has
    /// to remove itself.
    /// </summary>
    private static NitroButtonAction? onNitroButtonClicked;
    private static LevelStartAction? onLevelStart;

    public SceneObject? pauseMenuButtonGroup;
    public SceneObject? gameOverMenu;
    public SceneObject? timeText;
    public SceneObject? StartScreen;
    public Button? ResumeButton;
    public HoleMask? UnblurredHoleMask;
    public HoleMask? startHoleMask;
    public RectTransform? ScoreTransform;
    public SceneObject? storeFront;
    public SceneObject? coinDisplay;
    public bool skipCountdown;
    public IngameUIEvents events = new();

    private bool isMenuOpen;
    private bool isStoreOpen;
    private LevelConfigData? thisLevelConfigData;
    /// <summary>
    /// True only while the clock counts. A pause clears it and sets countdownPaused, so the two are
    /// not true together.
    /// </summary>
    private bool countdownRunning;
    private bool countdownPaused;
    private float timeAtCountdownStart;
    private float timeAtCountdownPause;
    /// <summary>
    /// Summed over all pauses of one countdown and subtracted from the elapsed time in Update.
    /// </summary>
    private float totalTimePausedDuringCountdown;
    private bool levelHasEnded;
    private bool isTutorial;
    /// <summary>
    /// Set on the home straight and cleared when the ball's reset finishes, which also brings the
    /// HUD elements back.
    /// </summary>
    private bool playerWasOnHomeStraight;
    private ConfigurationManager? configurationManager;
    private StoreFront? storeSkript;
    private UIElementAnimationController? pauseMenuAnimationController;
    private UIElementAnimationController? coinSlide;
    private UIElementAnimationController? storeSlide;
    /// <summary>
    /// The ball whose events are currently subscribed. OnDisable unsubscribes from this reference
    /// instead of searching again, so the same object is released even if the tag search would now
    /// give another result.
    /// </summary>
    private PlayerController? boundBall;

    public static IngameUI? Instance { get; private set; }

    public static event NitroButtonAction OnNitroButtonClicked
    {
        add => onNitroButtonClicked += value;
        remove => onNitroButtonClicked -= value;
    }

    /// <summary>Raised with <see cref="IngameUIEvents.OnLevelStarted"/>, so the HUD buttons set up their stock when the level starts.</summary>
    public static event LevelStartAction OnLevelStart
    {
        add => onLevelStart += value;
        remove => onLevelStart -= value;
    }

    public bool IsMenuOpen => isMenuOpen;

    public bool IsStoreOpen => isStoreOpen;

    public bool Tutorial => isTutorial;

    public bool LevelHasEnded => levelHasEnded;

    public bool CountdownRunning => countdownRunning;

    public bool PlayerWasOnHomeStraight => playerWasOnHomeStraight;

    /// <summary>
    /// Scene references set by the designer are kept; only empty ones are searched for. The sliders
    /// can be hooked up only after that search, since they are components on the objects it finds.
    /// </summary>
    protected override void Awake()
    {
        Instance = this;
        configurationManager = Scenes.FindObjectOfType<ConfigurationManager>();
        storeFront ??= FindNamedOrTagged("StoreFront");
        storeSkript = storeFront?.GetComponent<StoreFront>();
        coinDisplay ??= FindNamedOrTagged("CoinDisplay");
        if (!AppInfo.IsDeveloperBuild && (storeFront is null || coinDisplay is null))
            DebugHelper.LogError("The level scene lacks the store canvas: 'StoreFront' or 'CoinDisplay' was not found.");
        MoveCoinDisplayToHud();
        // The event is static, so removing the handler before adding it keeps a repeated Awake
        // from subscribing twice, and OnDestroy has to remove it.
        StoreFront.OnClickBackButton -= onStoreBackButtonClick;
        StoreFront.OnClickBackButton += onStoreBackButtonClick;
        coinSlide = coinDisplay?.GetComponent<UIElementAnimationController>();
        storeSlide = storeFront?.GetComponent<UIElementAnimationController>();
        if (coinSlide is not null)
        {
            // The coin display is in view during play and in the store. Opening the store from the
            // pause menu moves it out on pause and in on store open, then out on store close and
            // in again on resume.
            events.OnLevelStarted.AddListener(coinSlide.SlideIn);
            events.OnLevelPaused.AddListener(coinSlide.SlideOut);
            events.OnLevelResumed.AddListener(coinSlide.SlideIn);
            events.OnStoreOpened.AddListener(coinSlide.SlideIn);
            events.OnStoreClosed.AddListener(coinSlide.SlideOut);
            events.OnDisableAllUIElements.AddListener(coinSlide.SlideOut);
            events.OnEnableAllUIElements.AddListener(coinSlide.SlideIn);
            events.OnLevelEnded.AddListener(coinSlide.SlideOut);
        }
        if (storeSlide is not null)
        {
            events.OnStoreOpened.AddListener(storeSlide.SlideIn);
            events.OnStoreClosed.AddListener(storeSlide.SlideOut);
        }
        // The search includes inactive children, so the controller is found even if the group was
        // saved switched off. It is kept because onRestartButtonClick needs it for the slide-out.
        pauseMenuAnimationController = pauseMenuButtonGroup?.GetComponentInChildren<UIElementAnimationController>(true);
        pauseMenuButtonGroup?.SetActive(false);
    }

    /// <summary>
    /// Without a ball in the scene nothing is subscribed, and OnDisable then has nothing to undo.
    /// </summary>
    protected override void OnEnable()
    {
        boundBall = Ball();
        if (boundBall is null)
            return;
        // Removing first keeps a second enable from doubling the handler, which would raise the
        // hide and show events twice per reset.
        boundBall.events.OnPlayerResetStarted.RemoveListener(OnPlayerIsSetBack);
        boundBall.events.OnPlayerResetStarted.AddListener(OnPlayerIsSetBack);
        boundBall.events.OnPlayerResetFinished.RemoveListener(ResetDisabledButtons);
        boundBall.events.OnPlayerResetFinished.AddListener(ResetDisabledButtons);
    }

    protected override void OnDisable()
    {
        if (boundBall is null)
            return;
        boundBall.events.OnPlayerResetStarted.RemoveListener(OnPlayerIsSetBack);
        boundBall.events.OnPlayerResetFinished.RemoveListener(ResetDisabledButtons);
        boundBall = null;
    }

    protected override void OnDestroy()
    {
        StoreFront.OnClickBackButton -= onStoreBackButtonClick;
        // When scenes change, the next level's HUD may already have taken the slot, so only the
        // current holder clears it.
        if (Instance == this)
            Instance = null;
    }

    /// <summary>
    /// A level without configuration is still playable: the error is logged, the level counts as no
    /// tutorial and the timer stays visible.
    /// </summary>
    protected override void Start()
    {
        Instance = this;
        DebugHelper.Log(string.Format("Scene: {0} loaded", Scenes.Active?.Name));
        thisLevelConfigData = configurationManager?.GetCurrentLevelConfigData();
        if (thisLevelConfigData is null)
            DebugHelper.LogError("There was a Problem with the configuration. It seems that this Level doesn't have a configuration associated. Please fix this.");
        isTutorial = thisLevelConfigData?.IsTutorial ?? false;
        if (isTutorial && FindAnyNamed("TutorialUI") is null)
            DebugHelper.LogError("This tutorial level has no tutorial overlay: no object named 'TutorialUI' was found.");
        timeText?.SetActive(thisLevelConfigData?.TimerVisible ?? true);
        if (!skipCountdown)
        {
            // Game time stands still during the countdown, which is why the countdown is measured
            // with the real-time clock.
            TimeScaleHelper.StopTime();
            events.StartCountDown.Invoke();
            timeAtCountdownStart = Time.RealtimeSinceStartup;
            countdownRunning = true;
            totalTimePausedDuringCountdown = 0f;
        }
        // The flags follow the events, so code that raises OnLevelPaused or OnLevelResumed itself
        // also keeps IsMenuOpen right.
        events.OnLevelPaused.AddListener(() => isMenuOpen = true);
        events.OnLevelResumed.AddListener(() => isMenuOpen = false);
        events.OnStoreOpened.AddListener(() =>
        {
            // The coin display changes parent with the store, so the balance is shown beside the
            // store front while it is open and in the HUD otherwise.
            isStoreOpen = true;
            MoveCoinDisplayToStore();
        });
        events.OnStoreClosed.AddListener(() =>
        {
            isStoreOpen = false;
            MoveCoinDisplayToHud();
        });
    }

    protected override void Update()
    {
        // Elapsed time is now minus start minus paused time. Started at 10 s, paused at 11 s and
        // resumed at 16 s, the countdown has 5 s of pause to subtract and ends at 18 s. It also
        // waits as long as the start screen is missing or inactive.
        if (countdownRunning && StartScreen is not null && StartScreen.ActiveSelf
            && Time.RealtimeSinceStartup - timeAtCountdownStart - totalTimePausedDuringCountdown >= CountdownSeconds)
        {
            // Cleared before the events are raised, so the end of the countdown is handled once
            // and not again in the next frame.
            countdownRunning = false;
            events.EndCountDown.Invoke();
            // With a mask, the level starts when the iris is 40 % open, not when the countdown
            // ends; without one it starts at once.
            if (startHoleMask is not null)
                startHoleMask.WaitForPercent(TriggerOnLevelStartedEvent, LevelStartIrisPercent);
            else
                TriggerOnLevelStartedEvent();
        }
        if (Input.BackPressed)
            OnBackKey();
    }

    /// <summary>
    /// Works from the topmost layer down: the store first, then the pause menu, and only with
    /// neither open does the key open the pause menu.
    /// </summary>
    private void OnBackKey()
    {
        if (isMenuOpen)
        {
            // The back key goes through the store's own escape handling or the resume button's
            // click list, so it has the same effects as a tap.
            if (isStoreOpen)
                storeSkript?.ReceiveEscapeSignal();
            else
                ResumeButton?.OnClick.Invoke();
            return;
        }
        // Once the level has ended the end screen owns the screen, also while its rating prompt is up.
        if (levelHasEnded)
            return;
        var endMenu = gameOverMenu?.GetComponent<LevelEndMenu>();
        if (endMenu is null || !endMenu.IsLevelEndScreenOpen)
            ActivatePauseMenu();
    }

    /// <summary>
    /// Time is resumed before the listeners run, so they start in a running level. Designer events
    /// come first, then the static subscribers.
    /// </summary>
    public void TriggerOnLevelStartedEvent()
    {
        TimeScaleHelper.ResumeTime();
        events.OnLevelStarted.Invoke();
        onLevelStart?.Invoke();
    }

    /// <summary>
    /// Starts the count afresh and forgets earlier pauses. It does not stop time; Start does that
    /// separately.
    /// </summary>
    public void startCountdown()
    {
        timeAtCountdownStart = Time.RealtimeSinceStartup;
        totalTimePausedDuringCountdown = 0f;
        countdownPaused = false;
        countdownRunning = true;
    }

    public void pauseCountdown()
    {
        // A second pause, such as the app going to the background while the menu is open, returns
        // here. The first pause time is kept, so the whole interruption is subtracted.
        if (!countdownRunning)
            return;
        countdownRunning = false;
        countdownPaused = true;
        timeAtCountdownPause = Time.RealtimeSinceStartup;
    }

    private void ResumeCountdown()
    {
        // Adds the length of this pause only if one was recorded; paused at 11 s and resumed at 16
        // s adds 5.
        if (countdownPaused)
            totalTimePausedDuringCountdown += Time.RealtimeSinceStartup - timeAtCountdownPause;
        countdownPaused = false;
        countdownRunning = true;
    }

    /// <summary>
    /// When the level has ended the sound is left running for the end screen; time and countdown
    /// stop in both cases.
    /// </summary>
    public void PauseGame(bool levelEnded)
    {
        if (!levelEnded)
            SoundManager.SwitchSoundPause(true);
        TimeScaleHelper.StopTime();
        pauseCountdown();
    }

    public void ResumeGame()
    {
        // A countdown that is still open means the level has not started. Resuming time here would
        // let the ball move before the start.
        if (countdownPaused || countdownRunning)
        {
            // Time stays stopped: the countdown's end resumes it.
            ResumeCountdown();
            SoundManager.UnpauseAllSFX();
            return;
        }
        SoundManager.SwitchSoundPause(false);
        TimeScaleHelper.ResumeTime();
        Globals.IsGameRunning = true;
    }

    /// <summary>
    /// Safe to call with the menu already open as far as the countdown goes, since pauseCountdown
    /// ignores the repeat. The game is saved on each call.
    /// </summary>
    public void ActivatePauseMenu()
    {
        if (pauseMenuButtonGroup is not null && !pauseMenuButtonGroup.ActiveInHierarchy)
            pauseMenuButtonGroup.SetActive(true);
        PauseGame(false);
        events.OnLevelPaused.Invoke();
        AnalyticsWrapper.OnPauseMenuOpened();
        DataPersistence.Save();
    }

    public void DeactivatePauseMenu()
    {
        ResumeGame();
        AnalyticsWrapper.OnPauseMenuClosed();
    }

    public void onMenuButtonClick() => ActivatePauseMenu();

    public void onResumeButtonClick()
    {
        SoundManager.PlaySFX(Transform.Position, SoundManager.SFXTarget.MenuButton);
        DeactivatePauseMenu();
        events.OnLevelResumed.Invoke();
    }

    /// <summary>
    /// Without an active scene only the sound and music calls take effect. Without a slide
    /// animation the scene is loaded directly.
    /// </summary>
    public void onRestartButtonClick()
    {
        SoundManager.PlaySFX(Transform.Position, SoundManager.SFXTarget.MenuButton);
        SoundManager.PauseMusic();
        var scene = Scenes.Active?.Name;
        if (scene is null)
            return;
        if (pauseMenuAnimationController is null)
        {
            Scenes.Load(scene);
            return;
        }
        var load = Scenes.LoadAsync(scene);
        // The scene loads in the background but may not appear until the menu has slid out of
        // view, so the animation is not cut off.
        load.AllowActivation = false;
        pauseMenuAnimationController.SlideOut(() => load.AllowActivation = true, UIElementAnimationController.AnimationStep.OnBecameInvisible);
    }

    public void onExitButtonClick()
    {
        SoundManager.PlaySFX(Transform.Position, SoundManager.SFXTarget.MenuButton);
        SoundManager.PauseMusic();
        // Sent before loading begins, while the ball and the current level can still be read.
        SendLevelLeftEvent();
        var load = Scenes.LoadAsync(1);
        load.AllowActivation = false;
        if (UnblurredHoleMask is null)
            load.AllowActivation = true;
        else
            UnblurredHoleMask.OpenMask(() => load.AllowActivation = true);
    }

    public void onStoreButtonClick()
    {
        // The store object has to be active before its slide-in is triggered by OnStoreOpened.
        storeFront?.SetActive(true);
        SoundManager.PlaySFX(Transform.Position, SoundManager.SFXTarget.MenuButton);
        events.OnStoreOpened.Invoke();
        AnalyticsWrapper.OnShopOpened();
    }

    public void onStoreBackButtonClick()
    {
        events.OnStoreClosed.Invoke();
        AnalyticsWrapper.OnShopClosed(false);
    }

    /// <summary>Where the ball was left and how the level stood; a level scene opened on its own has no level to report.</summary>
    private static void SendLevelLeftEvent()
    {
        var manager = LevelManager.Instance;
        if (manager?.CurrentLevel is not { } level)
            return;
        // The distance is the size of the ball's x position, so -42.5 is reported as 42.5, and a
        // missing ball as 0.
        var episode = manager.GetEpisodeByIndex(level.ParentEpisode);
        AnalyticsWrapper.SendLevelLeftEvent(MathF.Abs(Ball()?.Transform.Position.X ?? 0f), level.TriesToSuccess, episode?.Completed() ?? false,
            level.ParentEpisode, level.IndexInEpisode);
    }

    /// <summary>
    /// The store is switched off only once its slide-out has ended; doing so in the back handler
    /// would cut the animation.
    /// </summary>
    public void OnStoreSlideOutEnded() => storeFront?.SetActive(false);

    public void OnNitroButtonClick() => onNitroButtonClicked?.Invoke();

    public void OnPlayerIsOnHomeStraight()
    {
        // Set before the event, so listeners hiding their elements can already tell the home
        // straight from a reset.
        playerWasOnHomeStraight = true;
        events.OnDisableAllUIElements.Invoke();
    }

    public void OnPlayerIsSetBack() => events.OnDisableAllUIElements.Invoke();

    public void ResetDisabledButtons()
    {
        // The flag is cleared after the event, so listeners still see whether the ball had been on
        // the home straight.
        events.OnEnableAllUIElements.Invoke();
        playerWasOnHomeStraight = false;
    }

    protected override void OnApplicationPause(bool paused)
    {
        DebugHelper.Log("OnApplicationPause: " + (paused ? "True" : "False"));
        if (paused)
        {
            // Opening the pause menu also saves the game before the app is in the background. An
            // ended level or an open store keeps its own screen.
            if (!levelHasEnded && !isStoreOpen)
                ActivatePauseMenu();
            InventoryWrapper.DeregisterEvents();
            LevelEventHandler.DeRegisterEvents();
        }
        else
        {
            InventoryWrapper.RegisterEvents();
            LevelEventHandler.RegisterEvents();
        }
    }

    /// <summary>
    /// The hand-off has a fixed order: stop the game, switch the menu on, copy every result, then
    /// raise OnLevelEnded and start the end screen, which reads the copied fields. A missing
    /// LevelEndMenu throws after time has already been stopped.
    /// </summary>
    public void ActivateGameOverMenu(bool levelSuccessful, int numberOfStars, int baseScore, int finalScore, int combos, float time,
        int morphCount, int morphScore, int coinCount, int coinsCollected, int destroyedCubeCount, int destroyedCubeScore, int timeScore)
    {
        PauseGame(true);
        gameOverMenu?.SetActive(true);
        levelHasEnded = true;
        var menu = gameOverMenu?.GetComponent<LevelEndMenu>()
                   ?? throw new InvalidOperationException("The HUD's gameOverMenu must carry a LevelEndMenu.");
        menu.numberOfStars = numberOfStars;
        menu.baseScore = baseScore;
        menu.finalScore = finalScore;
        // The fraction is cut off, not rounded: 12.9 s becomes 12.
        menu.timeLeft = (int)time;
        menu.levelSuccessful = levelSuccessful;
        menu.combos = combos;
        menu.morphCount = morphCount;
        menu.morphScore = morphScore;
        menu.coinCount = coinCount;
        menu.coinsCollected = coinsCollected;
        menu.destroyedCubesCount = destroyedCubeCount;
        menu.destroyedCubeScore = destroyedCubeScore;
        menu.timeScore = timeScore;
        events.OnLevelEnded.Invoke();
        menu.InitializeLevelEndMenu();
    }

    private void MoveCoinDisplayToHud()
    {
        if (coinDisplay is null)
            return;
        // Local values are kept rather than the world position, so the layout follows the new
        // parent. The scale is set back to one below.
        coinDisplay.Transform.SetParent(Transform, worldPositionStays: false);
        // Places the coins right behind the score in the sibling order; a score at index 2 puts
        // them at 3.
        if (ScoreTransform is not null)
            coinDisplay.Transform.SetSiblingIndex(ScoreTransform.GetSiblingIndex() + 1);
        coinDisplay.Transform.LocalScale = System.Numerics.Vector3.One;
    }

    private void MoveCoinDisplayToStore()
    {
        // The coins join the store's parent, not the store itself, so they stay a separate object
        // with their own slide.
        if (coinDisplay is null || storeFront?.Transform.Parent is not { } storeParent)
            return;
        coinDisplay.Transform.SetParent(storeParent, worldPositionStays: false);
        coinDisplay.Transform.SetAsLastSibling();
        coinDisplay.Transform.LocalScale = System.Numerics.Vector3.One;
    }

    /// <summary>
    /// Tries the name first, inactive objects included, and then the tag of the same text. Returns
    /// null if both fail.
    /// </summary>
    private static SceneObject? FindNamedOrTagged(string name)
    {
        var found = FindAnyNamed(name);
        if (found is not null)
            return found;
        found = SceneObject.FindWithTag(name);
        if (found is not null)
            DebugHelper.LogWarning($"The '{name}' field is not set. It was set automatically, but please remember to fix this, because it creates avoidable overhead.");
        return found;
    }

    /// <summary>An object by name anywhere in the open scenes, active or not (stores and overlays start inactive).</summary>
    internal static SceneObject? FindAnyNamed(string name)
    {
        var active = SceneObject.Find(name);
        if (active is not null)
            return active;
        // The slow path, reached only when no active object has the name. It goes through every
        // transform, so it suits setup code and not per-frame use.
        foreach (var t in Scenes.FindObjectsOfType<Transform>(includeInactive: true))
            if (t.SceneObject.Name == name && !t.SceneObject.IsDestroyed)
                return t.SceneObject;
        return null;
    }

    /// <summary>
    /// Searches by tag on each call; null when no tagged object exists or it carries no
    /// PlayerController.
    /// </summary>
    internal static PlayerController? Ball() => SceneObject.FindWithTag("Player")?.GetComponent<PlayerController>();

    internal static void ResetForTests()
    {
        Instance = null;
        onNitroButtonClicked = null;
        onLevelStart = null;
    }
}
