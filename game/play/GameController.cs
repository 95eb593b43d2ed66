using Engine;
using Framework;
using Game.Core;
using Game.Services;
using Game.UI;

namespace Game.Play;

/// <summary>
/// Runs one level from its first frame to its result: reads the level's row, counts the time down (with the
/// timer-end sound and the time bonus), sets the ball back at a tutorial time-out or ends the level at any
/// other, scores the ball's result, records and saves progress and hands the result on to the HUD.
/// One per level scene, on the object tagged "GameController"; main thread; lives with its scene.
/// </summary>
public class GameController : Behaviour
{
    public delegate void ShowPlayerSetbackTutorialScreen(float timeToShow);

    /// <summary>Seconds a tutorial setback holds the timer, and the setback screen shows.</summary>
    private const float setbackSeconds = 3f;

    /// <summary>Seconds the camera takes to drive back at a tutorial setback.</summary>
    private const float cameraDriveBackSeconds = 2.4f;

    /// <summary>The x a tutorial setback brings the ball back to.</summary>
    private const float courseStartX = -1f;

    /// <summary>Seconds left below which the timer-end sound plays.</summary>
    private const float timerEndSeconds = 10f;

    /// <summary>Seconds left; set at the first frame and counted down per frame. The HUD reads it and adds bonuses to it.</summary>
    public float time;

    /// <summary>The level's time limit in seconds.</summary>
    public int maxTime;

    /// <summary>Raised when a level ends in success, after the final score is computed.</summary>
    public EventList levelSuccessful = new();

    /// <summary>The HUD canvas ("UI/Canvas"); none until the HUD is in the scene.</summary>
    public SceneObject? Canvas;

    public PlayerController? PlayerController;

    public PlayerRotation? PlayerRotation;

    /// <summary>The camera rig; looked up in tutorial levels only.</summary>
    public CameraFollow? CameraFollow;

    public bool TimerEndActive;

    public bool EndMenuIsShowing;

    public bool IsTutorial;

    public bool IsTimerPaused;

    public bool TimerIsActive = true;

    public bool TimeWasAdded;

    public int FinalScore;

    public int TimeScore;

    public int DestructionScore;

    public LevelConfigData? thisLevelConfigData;

    public ConfigurationManager? configurationManager;

    /// <summary>The play statistics' owner on the persistent root; none when the level scene is opened on its own.</summary>
    public ADTrackingDataManager? adTrackingManager;

    /// <summary>Seconds since the scene was loaded, taken at the first frame.</summary>
    public float timeAtLevelStart;

    private static ShowPlayerSetbackTutorialScreen? onShowPlayerSetbackTutorialScreen;

    private int bonusTime;

    /// <summary>
    /// Heard just before the HUD gets the level's result, in the HUD's order (success, stars, base score, final
    /// score, multiplier, time left, morphs, morph score, coins, coins collected, cubes, cube score, time score);
    /// for the replay tool and tests, which watch the end without a HUD.
    /// </summary>
    internal event Action<bool, int, int, int, int, float, int, int, int, int, int, int, int>? LevelEndHandedOff;

    /// <summary>The live controller; set when created and never cleared.</summary>
    public static GameController? Instance { get; private set; }

    /// <summary>The scene's main camera, taken when the controller is created; flying pick-ups ride on it.</summary>
    public static Camera? MainCamera { get; private set; }

    public static event ShowPlayerSetbackTutorialScreen OnShowPlayerSetbackTutorialScreen
    {
        add => onShowPlayerSetbackTutorialScreen += value;
        remove => onShowPlayerSetbackTutorialScreen -= value;
    }

    /// <summary>Seconds granted per time bonus.</summary>
    public int BonusTime
    {
        get => bonusTime;
        set => bonusTime = value;
    }

    public void pauseTimer() => IsTimerPaused = true;

    public void resumeTimer()
    {
        IsTimerPaused = false;
        if (TimerEndActive)
            SoundManager.UnpauseAllSFX();
    }

    public void TimePlus() => TimeWasAdded = true;

    /// <summary>Ends the level, once: scores the result, records and saves progress, hands the result on.</summary>
    public void ShowEndMenu(LevelEndEventArgs args)
    {
        if (EndMenuIsShowing)
            return;
        EndMenuIsShowing = true;
        SoundManager.FadeDownMusic = true;
        SoundManager.FadeOutMusic = true;
        var success = args.LevelEndedSuccess;
        if (success)
        {
            SoundManager.StopSFX(SoundManager.SFXTarget.TimerEnd);
            SoundManager.StopSFX(SoundManager.SFXTarget.Booster);
            SoundManager.StopSFX(SoundManager.SFXTarget.PowerUpDestroy);
            CalculateEndScore(args.Score, args.Multiplier, time);
            levelSuccessful.Invoke();
        }
        else
        {
            FinalScore = 0;
        }
        var stars = calculateNumberOfStars(FinalScore, success, time);
        var levelManager = LevelManager.Instance;
        levelManager?.SetProgressForCurrentLevel(FinalScore, stars, success);
        SendAnalytics(args, levelManager);
        try
        {
            DataPersistence.Save();
        }
        catch (Exception e)
        {
            DebugHelper.LogError(e + "Could not save the game");
        }
        DestructionScore = args.DestroyedCubeCount * GlobalScore("DestroyedCube");
        LevelEndHandedOff?.Invoke(success, stars, args.Score, FinalScore, args.Multiplier, time, args.MorphCount,
            args.MorphScore, args.CoinCount, args.CoinsGathered, args.DestroyedCubeCount, DestructionScore, TimeScore);
        // A level without the HUD (tests, the demonstration level) ends here.
        IngameUI.Instance?.ActivateGameOverMenu(success, stars, args.Score, FinalScore, args.Multiplier, time, args.MorphCount,
            args.MorphScore, args.CoinCount, args.CoinsGathered, args.DestroyedCubeCount, DestructionScore, TimeScore);
        UpdateStatistics(success, levelManager);
    }

    /// <summary>Sets <see cref="TimeScore"/> and <see cref="FinalScore"/> from the ball's score and the time left.</summary>
    public void CalculateEndScore(int baseScore, int comboMulti, float timeLeft)
    {
        // Every whole second left counts; counting only the seconds part of the minute would score 95 s left
        // below 59 s left.
        var wholeSeconds = Math.Max(0, (int)timeLeft);
        var timeScore = GlobalScore("Time") * wholeSeconds;
        FinalScore = comboMulti * (baseScore + timeScore);
        TimeScore = timeScore;
    }

    /// <summary>0 to 3 stars: the best rating of the level's row whose score and seconds left are both reached.</summary>
    public int calculateNumberOfStars(int finalScore, bool success, float timeLeft)
    {
        if (!success)
            return 0;
        // A level scene opened on its own is rated by the table's default row; only without any row is the
        // rating unknown, and the run is given all stars.
        var row = thisLevelConfigData;
        if (row is null)
            return 3;
        if (Reaches(row.ThreeStarRating, finalScore, timeLeft))
            return 3;
        if (Reaches(row.TwoStarRating, finalScore, timeLeft))
            return 2;
        return Reaches(row.OneStarRating, finalScore, timeLeft) ? 1 : 0;
    }

    /// <summary>The tutorial overlay's setback: like a tutorial time-out, but it takes back coins and score and raises nothing.</summary>
    public void PrepareForTutorialSetback()
    {
        killOngoingCoinaAnimations();
        PlayerController?.ResetCoinAndScore();
        SetBack(raiseSetbackScreen: false);
    }

    /// <summary>Restores the level's morph stock after a failed attempt, unless a later level is already open.</summary>
    public void ResetMorphs(bool delayed)
    {
        if (thisLevelConfigData is not { MorphsToRestoreAfterFailure: > 0 })
            return;
        var level = LevelManager.Instance?.CurrentLevel;
        if (level is not null && LevelManager.Instance!.checkIfHigherLevelIsUnlocked(level.ParentEpisode, level.IndexInEpisode))
            return;
        if (delayed)
            StartRoutine(ResetMorphsRoutine());
        else
            RestoreMorphs();
    }

    public System.Collections.IEnumerator ResetMorphsRoutine()
    {
        yield return new WaitForSeconds(1f);
        RestoreMorphs();
    }

    /// <summary>Pick-ups still flying to the HUD vanish; their reward is never given.</summary>
    public void killOngoingCoinaAnimations()
    {
        foreach (var pickUp in Scenes.FindObjectsOfType<ItemPickup>())
            if (pickUp.isAnimationOngoing())
                pickUp.SceneObject.SetActive(false);
    }

    /// <summary>Editor builds only; the desktop build reads the plain row.</summary>
    public LevelConfigData? GetLevelDataInEditor() => configurationManager?.GetCurrentLevelConfigData();

    /// <summary>Editor builds only; the desktop build reads the plain rows.</summary>
    public EpisodeConfigData? GetEpisodeDataInEditor() => configurationManager?.GetCurrentEpisodeConfigData();

    public void SetCurrentLevelInEditor()
    {
    }

    protected override void Awake()
    {
        Instance = this;
        MainCamera = Camera.Main ?? SceneObject.FindWithTag(Camera.MainCameraTag)?.GetComponent<Camera>();
        adTrackingManager = Scenes.FindObjectOfType<ADTrackingDataManager>();
    }

    protected override void OnEnable()
    {
        PlayerController.OnLevelEnd -= ShowEndMenu;
        PlayerController.OnLevelEnd += ShowEndMenu;
        PlayerController.OnTimePlus -= TimePlus;
        PlayerController.OnTimePlus += TimePlus;
    }

    protected override void OnDisable()
    {
        PlayerController.OnLevelEnd -= ShowEndMenu;
        PlayerController.OnTimePlus -= TimePlus;
    }

    protected override void Start()
    {
        OptimizeLevels.Setup(true);
        ParticleManager.Reset();
        Canvas = SceneObject.Find("UI/Canvas");
        configurationManager = Scenes.FindObjectOfType<ConfigurationManager>();
        var current = configurationManager?.GetCurrentLevelConfigData();
        thisLevelConfigData = current ?? (configurationManager?.CurrentConfiguration is not null ? configurationManager.GetDefaultLevelData() : null);
        var player = SceneObject.FindWithTag("Player");
        PlayerController = player?.GetComponent<PlayerController>();
        PlayerRotation = player?.GetComponent<PlayerRotation>();
        if (LevelManager.Instance?.CurrentLevel is { } level && !string.IsNullOrEmpty(level.ID))
            DebugHelper.Log(level.ID);
        maxTime = thisLevelConfigData?.Time ?? 0;
        time = maxTime;
        bonusTime = configurationManager is null ? 0 : configurationManager.GetGlobalConfigDataFor("MorphMolecule").SecondsToAdd;
        EndMenuIsShowing = false;
        Globals.IsGameFinished = false;
        TimerEndActive = false;
        SoundManager.Preload();
        IsTutorial = thisLevelConfigData?.IsTutorial ?? false;
        TimerIsActive = thisLevelConfigData?.TimerVisible ?? true;
        if (IsTutorial)
            CameraFollow = MainCamera?.Transform.Parent?.SceneObject.GetComponent<CameraFollow>();
        timeAtLevelStart = Time.TimeSinceLevelLoad;
        ResetMorphs(false);
    }

    protected override void Update()
    {
        if (TimeScaleHelper.IsTimeStopped() || IsTimerPaused || Globals.IsGameFinished)
            return;
        if (time > 0f)
        {
            if (TimerIsActive)
                CountDown();
            return;
        }
        if (IsTutorial)
        {
            if (EndMenuIsShowing)
                return;
            killOngoingCoinaAnimations();
            PlayerController?.ResetMultiplier();
            SetBack(raiseSetbackScreen: true);
        }
        else
        {
            ShowEndMenu(new LevelEndEventArgs());
            Globals.IsGameRunning = false;
        }
        SoundManager.StopSFX(SoundManager.SFXTarget.Booster);
        SoundManager.StopSFX(SoundManager.SFXTarget.PowerUpDestroy);
    }

    internal static void ResetForTests()
    {
        Instance = null;
        MainCamera = null;
        onShowPlayerSetbackTutorialScreen = null;
    }

    private static bool Reaches(LevelConfigData.Rating rating, int finalScore, float timeLeft) =>
        rating.MinScore <= finalScore && rating.MinTime <= timeLeft;

    private void CountDown()
    {
        time -= Time.DeltaTime;
        var s = (int)MathF.Floor(time % 60f);
        if (time < timerEndSeconds)
        {
            if (TimeWasAdded)
            {
                SoundManager.SetPlayingSFXToTime(SoundManager.SFXTarget.TimerEnd, (int)timerEndSeconds - s - bonusTime);
                TimeWasAdded = false;
            }
            if (!TimerEndActive)
            {
                SoundManager.FadeDownMusic = true;
                SoundManager.PlaySFX(Transform.Position, SoundManager.SFXTarget.TimerEnd);
                TimerEndActive = true;
            }
        }
        else if (time > timerEndSeconds && TimerEndActive)
        {
            SoundManager.FadeDownMusic = false;
            TimerEndActive = false;
            SoundManager.StopSFX(SoundManager.SFXTarget.TimerEnd);
            TimeWasAdded = false;
        }
    }

    /// <summary>Drives the ball and the camera back to the course start, turns the course upright and refills the time.</summary>
    private void SetBack(bool raiseSetbackScreen)
    {
        var xMovement = courseStartX - (PlayerController?.Transform.Position.X ?? courseStartX);
        PlayerController?.StartBackwardDriving(xMovement, setbackSeconds);
        time = maxTime;
        PlayerRotation?.rotateToStartPosition();
        SoundManager.ResetFadingFlags();
        if (raiseSetbackScreen)
            onShowPlayerSetbackTutorialScreen?.Invoke(setbackSeconds);
        if (SceneObject.FindWithTag("Input")?.GetComponent<InputHandling>() is { } input)
            input.isEnabled = true;
        IsTimerPaused = true;
        Invoke(nameof(resumeTimer), setbackSeconds);
        CameraFollow?.StartBackwardMovement(xMovement, cameraDriveBackSeconds);
        ResetMorphs(true);
    }

    /// <summary>Tops the three shape charges up to the level's count; charges the player bought above it are kept.</summary>
    private void RestoreMorphs() => PlayerController.setMorphCount(thisLevelConfigData?.MorphsToRestoreAfterFailure ?? 0);

    private int GlobalScore(string id) => configurationManager?.GetGlobalConfigDataFor(id).Score ?? 0;

    private void SendAnalytics(LevelEndEventArgs args, LevelManager? levelManager)
    {
        var level = levelManager?.CurrentLevel;
        if (level is null)
            return;
        var episodeIndex = level.ParentEpisode;
        var levelIndex = level.IndexInEpisode;
        if (args.LevelEndedSuccess)
        {
            var episode = levelManager!.GetEpisodeByIndex(episodeIndex);
            AnalyticsWrapper.SendLevelSuccesEvent(level.TriesToSuccess, levelManager.LevelPlayedInRow, args.CoinsGathered,
                args.MorphsGathered, maxTime - (int)time, episode?.Completed() ?? false, episode?.Puzzle.GatheredParts() ?? 0,
                episodeIndex, levelIndex);
            level.TriesToSuccess = 0;
            return;
        }
        var distance = MathF.Abs(PlayerController?.Transform.Position.X ?? 0f);
        if (time > 0f)
            AnalyticsWrapper.SendGameOverFallEvent(distance, episodeIndex, levelIndex);
        else
            AnalyticsWrapper.SendGameOverTimeOutEvent(distance, episodeIndex, levelIndex);
    }

    /// <summary>The run's play time to the statistics; after the save, so it reaches storage with the next one.</summary>
    private void UpdateStatistics(bool success, LevelManager? levelManager)
    {
        if (!adTrackingManager.IsAlive())
            adTrackingManager = Scenes.FindObjectOfType<ADTrackingDataManager>();
        // Statistics are kept per level: a level scene opened on its own has none to count the run against.
        if (adTrackingManager is null || levelManager?.CurrentLevel is null)
            return;
        // 100·p rounded half to even, then back to seconds: play time in hundredths.
        var playTime = (float)(Math.Round((Time.TimeSinceLevelLoad - timeAtLevelStart) * 100.0, MidpointRounding.ToEven) / 100.0);
        adTrackingManager.UpdateValuesForCurrentLevel(playTime, success);
    }
}
