using System.Numerics;
using Engine;
using Game.Core;

namespace Game.Play;

/// <summary>
/// The player's ball: its tuning, state, counters, static events and designer events, what it does when
/// created, started and every frame, the nitro and break timers, and the setbacks the level run asks for. The
/// physics step and the contacts live in the other parts of this class. One per level scene on the object
/// tagged "Player"; main thread; lives with its scene (the static score and events live for the process).
/// </summary>
public partial class PlayerController : Behaviour
{
    public delegate void LevelEndAction(LevelEndEventArgs args);

    public delegate void TimePlusAction();

    public delegate void TutorialTriggerEnterAction(string triggerTag);

    public delegate void ScoreUpdateAction(int score, int comboMulti);

    public delegate void TutorialFallingOut();

    /// <summary>One blend shape's weights: shown, aimed at, and how long it has rested on a non-zero target.</summary>
    public sealed class blendShape
    {
        public float targetBlend;

        public float currentBlend;

        public float currentBlendedTime;
    }

    /// <summary>The ball's designer events, configured in the scene or bound by code.</summary>
    public sealed class Events
    {
        /// <summary>An event that carries an id and a value, such as ("PowerupSpeed", 1.5).</summary>
        public sealed class FloatEvent : EventList<string, float>
        {
        }

        public EventList OnMorphCubeStarted = new();
        public EventList OnMorphStarStarted = new();
        public EventList OnMorphMoleculeStarted = new();
        public EventList OnMorphEnded = new();
        public EventList OnMorphCubeSuccess = new();
        public EventList OnMorphStarSuccess = new();
        public EventList OnMorphMoleculeSuccess = new();
        public EventList OnPlayerResetStarted = new();
        public EventList OnPlayerResetFinished = new();
        public EventList PlayerIsOnHomeStraight = new();
        public EventList TimeRanUpDuringGoalAnimation = new();
        public FloatEvent PowerUpSpeedGathered = new();
        public EventList PowerUpSlowGathered = new();
        public EventList PowerUpBreakGathered = new();
        public EventList PowerUpBreakEnded = new();
        public EventList CoinGathered = new();
        public EventList BoosterActivated = new();
        public EventList BoosterEnded = new();
        public FloatEvent LongTapUpdate = new();
        public EventList LongTapCancelled = new();
        public EventList ResetPlayerColor = new();
    }

    public static readonly Quaternion idQuaternion = Quaternion.Identity;
    public static readonly Vector3 jumpObstacleForce = new(-1.5f, 0f, 0f);
    public static readonly Vector3 jumpForce = new(-1f, 0f, 0f);
    public static readonly Vector3 rampAdditionalForce = new(-22f, 10f, 0f);
    public static readonly Vector3 rampSmallAdditionalForce = new(-45f, 10f, 0f);
    public static readonly Vector3 loopingAdditionalForce = new(-22f, 10f, 0f);
    public static readonly Vector3 breakFrontVelocity = new(-6f, 0f, 0f);
    public static readonly Vector3 breakUpVelocity = new(-6f, 3f, 0f);
    public static readonly Vector3 slowDownVelocity = new(2f, 0f, 0f);
    public static readonly Vector3 turnShapeFlightKnockBackVelocity = new(-5f, 0f, 0f);

    // Scene references and settings.
    public Template? follower;
    public string[] groundTags = [];
    public Material? DefaultMaterial;
    public SceneObject? Sphere;
    public bool checkBeforeEnd;
    public float breakTimerMax;
    public float boostTimerMax;
    public bool showDebugRays;

    // Tuning.
    public float knockbackSpeed = 4f;
    public float m_rollSpeed = -5f;
    public float blendSpeed = 150f;
    public float blendSpeedSmash = 1000f;
    public float blendBackSpeed = 150f;
    public float blendBackSpeedSmash = 2000f;
    public float blendedShapeTime = 1.75f;
    public int blendIndexSmash = 3;
    public float jumpHeightMax = 6.1f;
    public float jumpHeightMin = 5.2f;
    public float jumpHeight = 5.2f;
    public float jumpWidthMax = 3.5f;
    public float jumpWidthMin = 0.5f;
    public float jumpWidth = 0.5f;
    public float jumpTolerance = 0.3f;
    public float targetFlightHeight = 2f;
    public float distToGroundOffset = 0.01f;
    public float coinPlusVelocity = 8.5f;
    public float yLimit = 5f;
    public float raycastDistance = 1f;
    public float distanceModOffset = 1f;
    public float longJumpHeigthModifier = 1f;
    public float jumpRayDistance = 0.4f;
    public float rayDistance = 0.6f;
    public float maxYRayPos = 5f;
    public Vector3 velocityAfterPositionCorrection = new(-3f, 0f, 0f);
    public float rampXMult = 1f;
    public float rampYMult = 1f;
    public float rampSmallXMult = 1f;
    public float rampSmallYMult = 1f;
    public float fallThreshold = -1.5f;

    // Found at run time.
    public Transform? theTransform;
    public Rigidbody? thisRigidbody;
    public Animator? animator;
    public PlayerMovement? playerMovement;
    public ConfigurationManager? configurationManager;
    public Renderer? playerRenderer;
    public SkinnedMeshRenderer? skinnedMeshRenderer;
    public Mesh? skinnedMesh;
    public int blendShapeCount;

    public blendShape[] blendShapes = NewBlendShapes();

    // State.
    public Shapeshifting.Shapes playerShape = Shapeshifting.Shapes.Normal;
    public bool doJump;
    public bool isJumping;
    public bool isFalling;
    public bool jumpPrepared;
    public int jumpKeyPressed;
    public Vector3 rollDirection = Vector3.Zero;
    public bool doShapeFlight;
    public bool calculatedTargetY;
    public float maxTargetY;
    public bool hasMorphed;
    public bool allowJumping = true;
    public bool playerIsTouchingGround = true;
    public bool touchingRamp;
    public bool touchingBridge;
    public bool isRotating;
    public bool resetAndFreezePositionZ;
    public bool morphValid;
    public bool isBreaking;
    public float breakTimer;
    public bool isBoosting;
    public float boostTimer;
    public bool isTutorialLevel;
    public List<SceneObject>? disabledCollectables;
    public bool levelEnd;
    public bool levelEndClipPlayed;
    public bool musicStarted;
    public bool countDownOnUpdate;
    public float distToGround;
    public RaycastHit rayHit;
    public RaycastHit rayForward;
    public PuzzlePart.PuzzlePartNumber puzzlePartGathered;

    // Counters of the run.
    public int morphCount;
    public int morphScore;
    public int coinCount;
    public int coinsCollected;
    public int gatheredMorphs;
    public int destroyedCubesCount;

    public Events events = new();

    private static LevelEndAction? onLevelEnd;
    private static TimePlusAction? onTimePlus;
    private static TutorialTriggerEnterAction? onTutorialTriggerEntered;
    private static ScoreUpdateAction? onScoreUpdate;
    private static TutorialFallingOut? onTutorialFallingOut;

    public static event LevelEndAction OnLevelEnd
    {
        add => onLevelEnd += value;
        remove => onLevelEnd -= value;
    }

    public static event TimePlusAction OnTimePlus
    {
        add => onTimePlus += value;
        remove => onTimePlus -= value;
    }

    public static event TutorialTriggerEnterAction OnTutorialTriggerEntered
    {
        add => onTutorialTriggerEntered += value;
        remove => onTutorialTriggerEntered -= value;
    }

    public static event ScoreUpdateAction OnScoreUpdate
    {
        add => onScoreUpdate += value;
        remove => onScoreUpdate -= value;
    }

    public static event TutorialFallingOut OnTutorialFallingOut
    {
        add => onTutorialFallingOut += value;
        remove => onTutorialFallingOut -= value;
    }

    /// <summary>The level's running score; reset at the ball's start, kept after the scene is left.</summary>
    public static int totalScore { get; private set; }

    /// <summary>The score multiplier, 1 at start.</summary>
    public static int comboMulti { get; private set; } = 1;

    public bool IsBoosting => isBoosting;

    public bool AllowJumping
    {
        get => allowJumping;
        set => allowJumping = value;
    }

    public bool TouchingRamp
    {
        get => touchingRamp;
        set => touchingRamp = value;
    }

    public bool PlayerIsTouchingGround => playerIsTouchingGround;

    public int CoinCount
    {
        get => coinCount;
        set => coinCount = value;
    }

    public int GatheredMorphs
    {
        get => gatheredMorphs;
        set => gatheredMorphs = value;
    }

    public bool IsMorphing() => playerShape != Shapeshifting.Shapes.Normal;

    public void IsRotating(bool value) => isRotating = value;

    public void OnNitroButtonClick()
    {
    }

    public void StartBackwardDriving(float xMovement, float timeToReturn)
    {
    }

    public void letPlayerStartAgain()
    {
    }

    public void ResetCoinAndScore()
    {
    }

    public void ResetMultiplier()
    {
    }

    public static void setMorphCount(int morphcount)
    {
    }

    public static void fillUpPlayerMorphs(int minimumMorphs)
    {
    }

    public void Exit()
    {
    }

    public void Reset()
    {
    }

    public void OnTap()
    {
    }

    public void OnLongTapStart()
    {
    }

    public void OnLongTap()
    {
    }

    public void OnLongTapCanceled()
    {
    }

    public void PlayCollisionSoundAndAnimation()
    {
    }

    public void SetShape(Shapeshifting.Shapes shape)
    {
    }

    private static blendShape[] NewBlendShapes()
    {
        var shapes = new blendShape[9];
        for (var i = 0; i < shapes.Length; i++)
            shapes[i] = new blendShape();
        return shapes;
    }
}
