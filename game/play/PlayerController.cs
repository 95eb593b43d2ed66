/*
 * Runs the ball's life outside the physics step. Awake gathers components and makes sure a
 * follower rig is there; Start wires scene listeners to the ball's events, resets the static score
 * and the run's flags, and hands the roll speed to PlayerMovement, which keeps its own copy of the
 * force. Update then reads the jump key, ages the break and boost timers and holds the ball under
 * yLimit. A boost doubles m_rollSpeed and knockbackSpeed in place, so each start must be matched
 * by exactly one end. A setback goes through StartBackwardDriving, which parks the ball and
 * schedules letPlayerStartAgain.
 */
using System.Numerics;
using Engine;
using Framework;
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
        /// <summary>
        /// Listeners take the id and the value as two arguments; one that needs neither still has
        /// to accept both, as the smoke effect in PlayerParticleController does.
        /// </summary>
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
    /// <summary>
    /// Compared with the frame times summed in breakTimer. If it is left at 0, a break ends in the
    /// first Update with running time after it starts.
    /// </summary>
    public float breakTimerMax;
    public float boostTimerMax;
    public bool showDebugRays;

    // Tuning.
    public float knockbackSpeed = 4f;
    /// <summary>
    /// Force along x that PlayerMovement applies. It is negative, so the ball rolls toward negative
    /// x and a vector with positive x pushes against the roll. It holds the doubled value while a
    /// boost runs.
    /// </summary>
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
    public InputHandling? inputHandling;
    public GameController? gameController;
    public ConfigurationManager? configurationManager;
    public Renderer? playerRenderer;
    public SkinnedMeshRenderer? skinnedMeshRenderer;
    public Mesh? skinnedMesh;
    /// <summary>
    /// The mesh's blend shape count capped at the length of blendShapes; 0 without a mesh.
    /// </summary>
    public int blendShapeCount;

    public blendShape[] blendShapes = NewBlendShapes();

    // State.
    public Shapeshifting.Shapes playerShape = Shapeshifting.Shapes.Normal;
    public bool doJump;
    public bool isJumping;
    public bool isFalling;
    public bool jumpPrepared;
    /// <summary>
    /// Update sets this to 1 when Space goes down and asks for it on release, so a release whose
    /// press was not seen is no tap.
    /// </summary>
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
    /// <summary>
    /// Start creates the list for tutorial levels only, so code that uses it must allow for null.
    /// </summary>
    public List<SceneObject>? disabledCollectables;
    public bool levelEnd;
    public bool levelEndClipPlayed;
    public bool musicStarted;
    /// <summary>
    /// One-shot request: Start sets it, and the next Update plays the timer start sound and clears
    /// it.
    /// </summary>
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

    /// <summary>
    /// Being static, this event keeps a subscriber attached after its scene is gone, until the
    /// subscriber removes itself. The same holds for the static events below.
    /// </summary>
    public static event LevelEndAction? OnLevelEnd;

    public static event TimePlusAction? OnTimePlus;

    public static event TutorialTriggerEnterAction? OnTutorialTriggerEntered;

    public static event ScoreUpdateAction? OnScoreUpdate;

    public static event TutorialFallingOut? OnTutorialFallingOut;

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

    protected override void Awake()
    {
        theTransform = Transform;
        thisRigidbody = GetComponent<Rigidbody>();
        animator = Sphere.IsAlive() ? Sphere.GetComponent<Animator>() : null;
        playerMovement = GetComponent<PlayerMovement>();
        // A rig already in the scene is initialised again instead of being doubled; the follower
        // template is instantiated only when none is found.
        var rig = Scenes.FindObjectOfType<FollowController>();
        if (rig is null)
        {
            if (follower is not null)
                SceneObject.Instantiate(follower);
        }
        else
        {
            rig.InitializeChildren();
        }
    }

    protected override void OnEnable()
    {
        // Removing before adding keeps this ball subscribed once, even if the handler was still
        // attached. The event is static, so OnDisable has to detach it or a disabled ball would go
        // on reacting to the button.
        Game.UI.IngameUI.OnNitroButtonClicked -= OnNitroButtonClick;
        Game.UI.IngameUI.OnNitroButtonClicked += OnNitroButtonClick;
    }

    protected override void OnDisable() => Game.UI.IngameUI.OnNitroButtonClicked -= OnNitroButtonClick;

    protected override void Start()
    {
        configurationManager = Scenes.FindObjectOfType<ConfigurationManager>();
        inputHandling = SceneObject.FindWithTag("Input")?.GetComponent<InputHandling>();
        // A missing input component is only logged; the rest of the start still runs.
        if (inputHandling is null)
            DebugHelper.LogError("Playercontroller couldn't find the InputHandling Component.");

        // The camera starts 2 above the sphere and 5 along z from it: a sphere at (10, 1, 0) puts
        // it at (10, 3, 5). Without a camera or sphere this step is skipped.
        var camera = Camera.Main;
        var sphereObject = SceneObject.Find("PlayerSphere");
        if (camera is not null && sphereObject is not null)
            camera.Transform.Position = sphereObject.Transform.Position + new Vector3(0f, 2f, 5f);

        BindSceneListeners(camera);

        // These lookups search the ball and its children, so they come before Sphere is given a
        // new parent below; a renderer under a Sphere that has left the ball would not be found.
        playerRenderer = SceneObject.GetComponentInChildren<Renderer>();
        skinnedMeshRenderer = SceneObject.GetComponentInChildren<SkinnedMeshRenderer>();
        skinnedMesh = skinnedMeshRenderer?.SharedMesh;
        // The cap keeps the loop below inside the array: a mesh with 12 shapes gives 9, one with 4
        // gives 4, and no mesh gives 0, which skips the loop.
        blendShapeCount = Math.Min(skinnedMesh?.BlendShapeCount ?? 0, blendShapes.Length);
        if (Sphere.IsAlive())
            Sphere.Transform.SetParent(theTransform!.Parent?.Parent);

        HashAnimatorNames();
        playerShape = Shapeshifting.Shapes.Normal;

        // Looks at most 1 unit straight down. With the default offset, ground at 0.5 gives 0.51,
        // and a miss counts as distance 0 and gives 0.01.
        distToGround = (Physics.Raycast(theTransform!.Position, -Vector3.UnitY, out rayHit, 1f, -1025) ? rayHit.Distance : 0f) + distToGroundOffset;

        playerMovement?.SetConstantForce(m_rollSpeed);
        SetShape(Shapeshifting.Shapes.Normal);
        for (var i = 0; i < blendShapeCount; i++)
            SetShapeDefault(i, true);

        // The static totals outlive the scene, so without this reset a new level would begin with
        // the score of the last one. They are set before RaiseScoreUpdate, which sends listeners
        // the current values.
        totalScore = 0;
        comboMulti = 1;
        isBoosting = isBreaking = levelEnd = levelEndClipPlayed = morphValid = musicStarted = false;
        morphScore = morphCount = coinCount = destroyedCubesCount = 0;
        if (OnScoreUpdate is null)
            DebugHelper.LogError("No one listens to OnScoreUpdate.");
        RaiseScoreUpdate();

        if (playerRenderer is not null && DefaultMaterial is not null)
            playerRenderer.SharedMaterial = DefaultMaterial;
        Globals.IsGameRunning = true;
        Globals.IsGameFinished = false;
        SoundManager.FadeOutMusic = false;
        SoundManager.StopSFX(SoundManager.SFXTarget.TimerEnd);
        countDownOnUpdate = true;

        gameController = SceneObject.FindWithTag("GameController")?.GetComponent<GameController>();
        // Without a configuration manager or a level row the level counts as a normal one.
        var row = configurationManager?.GetCurrentLevelConfigData();
        isTutorialLevel = row?.IsTutorial ?? false;
        if (isTutorialLevel)
            disabledCollectables = new List<SceneObject>();
        hasMorphed = false;

        // Both tutorial events are raised on every start, not just in tutorial levels; StartSecond
        // sends the closing one 2 seconds later.
        OnTutorialTriggerEntered?.Invoke("TutorialTriggerTap");
        Invoke(nameof(StartSecond), 2f);
    }

    /// <summary>
    /// Called by name through Invoke in Start, so it must stay free of parameters.
    /// </summary>
    public void StartSecond() => OnTutorialTriggerEntered?.Invoke("TutorialTriggerOff");

    protected override void Update()
    {
        // Stands before the stopped-time check so that the sound also plays when the level begins
        // with time stopped.
        if (countDownOnUpdate)
        {
            SoundManager.PlaySFX(theTransform!.Position, SoundManager.SFXTarget.TimerStart);
            countDownOnUpdate = false;
        }
        // Everything below waits while time is stopped: music start, key input, both timers and
        // the height limit.
        if (TimeScaleHelper.IsTimeStopped())
            return;
        if (!musicStarted && !levelEnd)
        {
            SoundManager.PlayMusic(false);
            musicStarted = true;
        }
        // Key presses and releases are not read during a shape flight. Otherwise a tap counts on
        // release, and the flag is cleared before OnTap so that one press gives one tap.
        if (!doShapeFlight)
        {
            if (Input.GetKeyDown(KeyCode.Space))
                jumpKeyPressed = 1;
            if (Input.GetKeyUp(KeyCode.Space) && jumpKeyPressed == 1)
            {
                jumpKeyPressed = 0;
                OnTap();
            }
        }
        if (isBreaking)
        {
            // The timer sums frame times, so a break ends in the first frame that reaches the
            // limit. With a limit of 1 and frames of 0.4, the sums are 0.4, 0.8 and 1.2, and the
            // third frame ends it.
            breakTimer += Time.DeltaTime;
            if (breakTimer >= breakTimerMax)
                DeactivateBreaking();
        }
        if (isBoosting)
        {
            boostTimer += Time.DeltaTime;
            if (boostTimer >= boostTimerMax)
                DeactivateBooster();
        }
        var position = theTransform!.Position;
        // With a limit of 5, a ball at 5.3 is set to 5. Its upward speed is dropped too, or it
        // would press against the limit in the following frames; x and z speed stay as they are.
        // Without a body only the transform can be corrected.
        if (position.Y > yLimit)
        {
            if (thisRigidbody is null)
            {
                theTransform.Position = position with { Y = yLimit };
                return;
            }
            thisRigidbody.Position = position with { Y = yLimit };
            thisRigidbody.Velocity = thisRigidbody.Velocity with { Y = 0f };
        }
    }

    /// <summary>Starts a nitro boost; a press while one runs changes nothing.</summary>
    public void OnNitroButtonClick()
    {
        // A second doubling would turn -10 into -20, and the single halving at the end would then
        // leave the ball at -10 for good.
        if (isBoosting)
            return;
        SoundManager.PlaySFX(theTransform!.Position, SoundManager.SFXTarget.Booster);
        isBoosting = true;
        boostTimer = 0f;
        // With the default tuning the roll force goes from -5 to -10 and the knockback from 4 to
        // 8. PlayerMovement stores its own copy, so the new value has to be handed over.
        m_rollSpeed *= 2f;
        knockbackSpeed *= 2f;
        playerMovement?.SetConstantForce(m_rollSpeed);
        events.BoosterActivated.Invoke();
    }

    /// <summary>
    /// Call it only while a boost runs: a call without one would halve the normal -5 to -2.5.
    /// Update and EndBoostAndBreak both check isBoosting first. Listeners of BoosterEnded run when
    /// isBoosting is already false but the speeds are still doubled.
    /// </summary>
    public void DeactivateBooster()
    {
        isBoosting = false;
        events.BoosterEnded.Invoke();
        m_rollSpeed /= 2f;
        knockbackSpeed /= 2f;
        playerMovement?.SetConstantForce(m_rollSpeed);
        boostTimer = 0f;
    }

    /// <summary>
    /// Unlike a nitro press, a call during a running break restarts the timer at 0 and raises the
    /// event again.
    /// </summary>
    public void ActivateBreaking()
    {
        breakTimer = 0f;
        isBreaking = true;
        events.PowerUpBreakGathered.Invoke();
    }

    public void DeactivateBreaking()
    {
        isBreaking = false;
        events.PowerUpBreakEnded.Invoke();
        breakTimer = 0f;
    }

    /// <summary>
    /// The checks keep the speeds from being halved without a boost and the end events from firing
    /// for something that never began.
    /// </summary>
    private void EndBoostAndBreak()
    {
        if (isBoosting)
            DeactivateBooster();
        if (isBreaking)
            DeactivateBreaking();
    }

    /// <summary>
    /// Ends boost and break even when there is no body; with one, it also clears movement and spin
    /// and puts the body to sleep.
    /// </summary>
    private void removeAllForces()
    {
        EndBoostAndBreak();
        if (thisRigidbody is null)
            return;
        thisRigidbody.Velocity = Vector3.Zero;
        thisRigidbody.AngularVelocity = Vector3.Zero;
        thisRigidbody.Sleep();
    }

    /// <summary>
    /// Shifts the ball by xMovement along world x and lifts it by 8, then holds it without gravity
    /// or roll force for timeToReturn. From (-40, 1, 0) with xMovement 12 it lands at (-28, 9, 0);
    /// with the default yLimit, a later Update brings the height down to 5.
    /// </summary>
    public void StartBackwardDriving(float xMovement, float timeToReturn)
    {
        // Must come before the roll force is set to 0, because ending a boost hands m_rollSpeed to
        // PlayerMovement again and would set the parked ball rolling.
        removeAllForces();
        events.OnPlayerResetStarted.Invoke();
        theTransform!.Translate(new Vector3(xMovement, 8f, 0f), Space.World);
        if (thisRigidbody is not null)
        {
            thisRigidbody.Velocity = Vector3.Zero;
            thisRigidbody.UseGravity = false;
        }
        playerMovement?.SetConstantForce(0f);
        Invoke(nameof(letPlayerStartAgain), timeToReturn);
    }

    /// <summary>
    /// Second half of the setback, called by name through Invoke once the wait is over.
    /// </summary>
    public void letPlayerStartAgain()
    {
        if (thisRigidbody is not null)
            thisRigidbody.UseGravity = true;
        playerMovement?.SetConstantForce(m_rollSpeed);
        // Nitro can be pressed during the wait, which doubles the speed. Ending the boost here
        // halves it and hands it over once more, so the ball restarts at its normal speed.
        EndBoostAndBreak();
        if (disabledCollectables is not null)
        {
            // Objects destroyed in the meantime are skipped. The list is emptied afterwards so
            // that the next setback restores only what was switched off since this one.
            foreach (var collectable in disabledCollectables)
                if (collectable.IsAlive())
                    collectable.SetActive(true);
            disabledCollectables.Clear();
        }
        events.OnPlayerResetFinished.Invoke();
        gameController?.resumeTimer();
    }

    /// <summary>Takes back the run's coins and clears its counters (a tutorial setback).</summary>
    public void ResetCoinAndScore()
    {
        // Uses coinCount as the amount to take back, so it has to run before the counters are
        // cleared.
        InventoryWrapper.RemoveItem(InventoryWrapper.CoinCurrencyItemID, coinCount);
        morphCount = coinCount = coinsCollected = morphScore = 0;
        totalScore = 0;
        comboMulti = 1;
        RaiseScoreUpdate();
    }

    /// <summary>
    /// Only the multiplier falls back to 1; totalScore is kept and sent along unchanged.
    /// </summary>
    public void ResetMultiplier()
    {
        comboMulti = 1;
        RaiseScoreUpdate();
    }

    /// <summary>
    /// Restores the three shape charges to at least <paramref name="morphcount"/>. Charges above it were bought or
    /// collected by the player and stay: restoring only ever tops up.
    /// </summary>
    public static void setMorphCount(int morphcount) => fillUpPlayerMorphs(morphcount);

    public static void fillUpPlayerMorphs(int minimumMorphs)
    {
        foreach (var item in MorphItems)
        {
            // With a minimum of 3, a balance of 1 gets 2 more, while a balance of 5 gives -2 and
            // is left alone.
            var missing = minimumMorphs - InventoryWrapper.GetItemBalance(item);
            if (missing > 0)
                InventoryWrapper.GiveItem(item, missing);
        }
    }

    public void Exit() => SoundManager.PauseMusic();

    public void Reset()
    {
        // During a jump or a fall the call does nothing and the current shape stays.
        if (!doJump && !isFalling)
            SetShape(Shapeshifting.Shapes.Normal);
    }

    private static readonly string[] MorphItems =
        [InventoryWrapper.MorphMoleculeItemID, InventoryWrapper.MorphCubeItemID, InventoryWrapper.MorphStarItemID];

    /// <summary>
    /// Sends whatever the totals hold now, so change them first. Without listeners nothing happens.
    /// </summary>
    private void RaiseScoreUpdate() => OnScoreUpdate?.Invoke(totalScore, comboMulti);

    /// <summary>
    /// Each receiver is optional: one that is not found is left out and the others are still bound.
    /// CameraFollow is looked up on the camera's parent, not on the camera itself.
    /// </summary>
    private void BindSceneListeners(Camera? camera)
    {
        var cameraFollow = camera?.Transform.Parent?.GetComponent<CameraFollow>();
        if (cameraFollow is not null)
            events.PlayerIsOnHomeStraight.AddListener(cameraFollow.AnimateOnHomeStraight);
        var hud = SceneObject.FindWithTag("UI")?.GetComponentInChildren<Game.UI.IngameUI>();
        if (hud is not null)
        {
            events.PlayerIsOnHomeStraight.AddListener(hud.OnPlayerIsOnHomeStraight);
            events.TimeRanUpDuringGoalAnimation.AddListener(hud.ResetDisabledButtons);
        }
        var coinHunter = Scenes.FindObjectOfType<CoinHunterController>();
        if (coinHunter is not null)
            events.CoinGathered.AddListener(coinHunter.CoinGathered);
    }

    private static blendShape[] NewBlendShapes()
    {
        var shapes = new blendShape[9];
        // A new array of a class type holds only nulls, so each slot gets its own object before
        // the blend code indexes it.
        for (var i = 0; i < shapes.Length; i++)
            shapes[i] = new blendShape();
        return shapes;
    }
}
