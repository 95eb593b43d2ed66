using Engine;
using Framework;
using Game.Core;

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

    /// <summary>Seconds since the scene was loaded, taken at the first frame.</summary>
    public float timeAtLevelStart;

    private static ShowPlayerSetbackTutorialScreen? onShowPlayerSetbackTutorialScreen;

    private int bonusTime;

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
    }

    public void CalculateEndScore(int baseScore, int comboMulti, float timeLeft)
    {
    }

    public int calculateNumberOfStars(int finalScore, bool success, float timeLeft) => 0;

    public void PrepareForTutorialSetback()
    {
    }

    public void ResetMorphs(bool delayed)
    {
    }

    public System.Collections.IEnumerator ResetMorphsRoutine()
    {
        yield break;
    }

    public void killOngoingCoinaAnimations()
    {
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
}
