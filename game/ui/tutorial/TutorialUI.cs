/*
 * Shows one tutorial hint at a time, driven by trigger tags from the ball.
 * PlayerHitTutorialTrigger turns a tag into a gesture, button or puzzle hint and sets
 * hasEnteredTrigger, which blocks most tags until the Off tag or a cancel clears it. Gesture hints
 * loop through StartGestureHint and RepeatGesture; button hints run ButtonHint first, then join
 * that loop, which leads them back to StartButtonHint. The puzzle hint runs PuzzleHint until
 * endPuzzleAnimation is set. The routines share currentGesture and elapsedTime, so ending a hint
 * takes more than stopping a routine.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Framework;
using Game.Core;
using Game.Play;

namespace Game.UI;

/// <summary>
/// The tutorial overlay: turns the ball's tutorial trigger tags into hints — a gesture hand, a hand that moves
/// to a HUD button and makes it glow, or one that follows a puzzle part — each repeating every few seconds
/// until the stretch ends, and starts a setback where the player meets an empty morph stock or an unusable
/// nitro. Main thread; lives with a tutorial level's scene.
/// </summary>
public class TutorialUI : Behaviour
{
    /// <summary>
    /// Names and order both matter: NameOf turns a name into an animator trigger and a text key,
    /// and RepeatGesture treats tap to swipeDown, 1 to 5, as the range of plain gestures.
    /// </summary>
    public enum GestureType
    {
        none = 0,
        tap = 1,
        longTapStart = 2,
        longTapEnd = 3,
        swipeUp = 4,
        swipeDown = 5,
        selectStar = 6,
        selectCube = 7,
        selectMolecule = 8,
        selectBoost = 9,
        puzzle = 10,
    }

    /// <summary>
    /// The select events fire when the hand has reached its button, so again on every repeat; the
    /// two empty events go through StartSetback.
    /// </summary>
    public sealed class ButtonAnimationEvents
    {
        public EventList OnSelectMorphMolecule = new();
        public EventList OnSelectMorphStar = new();
        public EventList OnSelectMorphCube = new();
        public EventList OnSelectBoost = new();
        public EventList OnEmptyBoostSelected = new();
        public EventList OnEmptyMorphSelected = new();
    }

    public sealed class TextAnimationEvents
    {
        public EventList OnFadeIn = new();
        public EventList OnFadeOut = new();
        public EventList OnPulse = new();
    }

    public sealed class NamedString
    {
        public string name = "";
        public string value = "";
    }

    /// <summary>Where the hand container waits while no hint shows, outside the canvas.</summary>
    public static readonly Vector2 ParkedPosition = new(1000f, 0f);

    /// <summary>An elapsed repeat time past this stops a hint from repeating.</summary>
    private const float StopRepeating = 11f;

    public Label? text;
    public TextPosition? textPosition;
    public Animator? textAnimator;
    public SceneObject? gestureAnimationContainer;
    public Animator? gestureAnimator;
    public Image? GestureImage;
    public SceneObject? UIBoostButton;
    public SceneObject? UIMorphButton;
    public SceneObject? morphButtonCubeGlow;
    public SceneObject? morphButtonStarGlow;
    public SceneObject? morphButtonMoleculeGlow;
    public SceneObject? boostButtonGlow;
    public SceneObject? morphButtonCubeAnchor;
    public SceneObject? morphButtonStarAnchor;
    public SceneObject? morphButtonMoleculeAnchor;
    public SceneObject? boostButtonAnchor;
    /// <summary>
    /// Lets a selectBoost hint turn into a tutorial setback when the nitro button cannot be
    /// pressed; ButtonHint checks it after the hand's move.
    /// </summary>
    public bool endLevelOnEmptyBoost;
    public AnimationCurve movementCurveXAxis = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public AnimationCurve movementCurveYAxis = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public AnimationCurve glowFadeOut = AnimationCurve.Linear(0f, 1f, 1f, 0f);
    public float moveAnimationTime = 1f;
    public float glowFadeOutTime = 0.7f;
    /// <summary>
    /// Seconds before a hint repeats. Keep it below 10: RepeatGesture takes an elapsed time of 10
    /// or more as a stop.
    /// </summary>
    public int timeForRestart = 3;
    public NamedString[] gestureTexts = [];
    public ButtonAnimationEvents buttonAnimationEvents = new();
    public TextAnimationEvents textAnimEvents = new();

    private PlayerController? playerController;
    private GameController? gameController;
    private GestureType currentGesture;
    private string currentGestureText = "";
    private Vector3 startPosition;
    private Vector3 gestureStartPosition;
    private bool hasEnteredTrigger;
    private float elapsedTime;
    /// <summary>
    /// Holds a ButtonHint or a PuzzleHint, so EndButtonHint can stop either.
    /// </summary>
    private Routine? cachedSelectRoutine;
    private Routine? cachedRepeatGestureRoutine;
    private RectTransform? gestureAnimationContainerTransform;
    private MorphButtonTagGroup? morphButtonFlags;
    /// <summary>
    /// True until the first Off tag that closes a stretch. Until then ShowText sends the text to
    /// its hidden place and ShowHandPanel leaves a parked container parked.
    /// </summary>
    private bool firstLaunch = true;
    private bool endPuzzleAnimation;
    private RectTransform? canvasTransform;
    private Transform? puzzleTransform;
    private readonly PlayerController.TutorialTriggerEnterAction onTrigger;
    private readonly PlayerController.TutorialFallingOut onFallingOut;
    private readonly GameController.ShowPlayerSetbackTutorialScreen onTimesUp;

    public TutorialUI()
    {
        onTrigger = PlayerHitTutorialTrigger;
        onFallingOut = CancelCurrentGestureAnimation;
        onTimesUp = TimesUpStartEventHook;
    }

    public GestureType CurrentGesture => currentGesture;

    public bool HasEnteredTrigger => hasEnteredTrigger;

    public bool FirstLaunch => firstLaunch;

    public string CurrentGestureText => currentGestureText;

    /// <summary>A gesture's name: its hand trigger and the last part of its text key; empty outside the enum.</summary>
    public static string NameOf(GestureType g) => Enum.IsDefined(g) ? g.ToString() : "";

    protected override void OnEnable()
    {
        // Nothing unsubscribes on disable, so the overlay still hears events while inactive;
        // removing first keeps a re-enable from adding a second handler.
        PlayerController.OnTutorialTriggerEntered -= onTrigger;
        PlayerController.OnTutorialTriggerEntered += onTrigger;
        PlayerController.OnTutorialFallingOut -= onFallingOut;
        PlayerController.OnTutorialFallingOut += onFallingOut;
        GameController.OnShowPlayerSetbackTutorialScreen -= onTimesUp;
        GameController.OnShowPlayerSetbackTutorialScreen += onTimesUp;
    }

    protected override void OnDestroy()
    {
        PlayerController.OnTutorialTriggerEntered -= onTrigger;
        PlayerController.OnTutorialFallingOut -= onFallingOut;
        GameController.OnShowPlayerSetbackTutorialScreen -= onTimesUp;
    }

    protected override void Start()
    {
        gameController = Scenes.FindObjectOfType<GameController>();
        playerController = IngameUI.Ball();
        canvasTransform = SceneObject.Find("UI")?.Transform.ChildCount > 0 ? SceneObject.Find("UI")!.Transform.GetChild(0) as RectTransform : null;
        puzzleTransform = Scenes.FindObjectOfType<PuzzlePart>()?.Transform;
        var row = Scenes.FindObjectOfType<ConfigurationManager>()?.GetCurrentLevelConfigData();
        gestureAnimationContainerTransform = gestureAnimationContainer?.Transform as RectTransform;
        if (gestureAnimationContainer is not null)
            startPosition = gestureAnimationContainer.Transform.Position;
        if (gestureAnimator is not null)
            gestureStartPosition = gestureAnimator.Transform.Position;
        currentGestureText = text?.Text ?? "";
        // Comes after the container's rectangle and start position are stored: earlier, it would
        // park nothing, or startPosition would record the parked place.
        HideHandPanel();
        morphButtonFlags = UIMorphButton?.GetComponentInChildren<MorphButtonTagGroup>();
        if (endLevelOnEmptyBoost && UIBoostButton is null)
            DebugHelper.LogError("UIBoostButton on 'TutorialUI/OverlayCanvas' is not set");
        if (row is not { IsTutorial: true })
            SceneObject.SetActive(false);
    }

    public void PlayerHitTutorialTrigger(string triggerTag)
    {
        // Start switches the overlay off in levels that are not tutorials, but its handlers stay
        // attached.
        if (!SceneObject.ActiveInHierarchy)
            return;
        if (hasEnteredTrigger)
        {
            if (triggerTag == "TutorialTriggerOff")
            {
                hasEnteredTrigger = false;
                // Must run before currentGesture is cleared, since it chooses the clean-up by it.
                EndCurrentHint();
                // EndButtonHint does not stop the repeat routine. Its wait sees 11, leaves the
                // loop and quits at the 10-second check, so the button hint does not come back.
                elapsedTime = StopRepeating;
                currentGesture = GestureType.none;
                firstLaunch = false;
            }
            else if (triggerTag == "TutorialTriggerLongTapEnd" && currentGesture == GestureType.longTapStart)
            {
                // The stretch stays open and the hint changes in place, so one Off tag closes
                // both.
                StopRoutine(cachedRepeatGestureRoutine);
                currentGesture = GestureType.longTapEnd;
                StartGestureHint(GestureType.longTapEnd);
            }
            return;
        }
        if (cachedSelectRoutine is not null)
            EndButtonHint(currentGesture);
        if (!firstLaunch && gestureAnimationContainer is not null && gestureAnimationContainer.Transform.Position != startPosition)
            gestureAnimationContainer.Transform.Position = startPosition;
        switch (triggerTag)
        {
            case "TutorialTriggerTap": StartGestureHint(GestureType.tap); break;
            case "TutorialTriggerLongTapStart": StartGestureHint(GestureType.longTapStart); break;
            case "TutorialTriggerLongTapEnd": StartGestureHint(GestureType.longTapEnd); break;
            case "TutorialTriggerSwipeUp": StartGestureHint(GestureType.swipeUp); break;
            case "TutorialTriggerSwipeDown": StartGestureHint(GestureType.swipeDown); break;
            case "TutorialTriggerSelectCube": StartButtonHint(GestureType.selectCube); break;
            case "TutorialTriggerSelectStar": StartButtonHint(GestureType.selectStar); break;
            case "TutorialTriggerSelectMolecule": StartButtonHint(GestureType.selectMolecule); break;
            case "TutorialTriggerSelectBoost": StartButtonHint(GestureType.selectBoost); break;
            case "TutorialTriggerPuzzle":
                currentGesture = GestureType.puzzle;
                cachedSelectRoutine = StartRoutine(PuzzleHint());
                break;
            case "TutorialTriggerEmptyMorph":
                // Starts a setback when the flag number is 0 and the ball is not morphing. The
                // case returns without opening a stretch, so no Off tag is needed after it.
                if (morphButtonFlags is not null && morphButtonFlags.CurrentFlagNumber == 0 && playerController is not null && !playerController.IsMorphing())
                    StartSetback(buttonAnimationEvents.OnEmptyMorphSelected);
                return;
            case "TutorialTriggerTabOnBoost":
                // Here and in the next case, no hint shows without a boost, but the stretch still
                // opens and later tags wait for Off.
                if (playerController is { isBoosting: true })
                    StartGestureHint(GestureType.tap);
                break;
            case "TutorialTriggerLongTapStartOnBoost":
                if (playerController is { isBoosting: true })
                    StartGestureHint(GestureType.longTapStart);
                break;
            case "TutorialTriggerOff":
                return;
            default:
                return;
        }
        hasEnteredTrigger = true;
    }

    private void EndCurrentHint()
    {
        switch (currentGesture)
        {
            case GestureType.selectStar or GestureType.selectCube or GestureType.selectMolecule or GestureType.selectBoost:
                EndButtonHint(currentGesture);
                break;
            case GestureType.puzzle:
                endPuzzleAnimation = true;
                break;
            case GestureType.none:
                break;
            default:
                EndGestureHint();
                break;
        }
    }

    private static bool IsSelect(GestureType g) => g is GestureType.selectStar or GestureType.selectCube or GestureType.selectMolecule or GestureType.selectBoost;

    /// <summary>
    /// Looks up a key such as "tutorial.swipeUp" and touches the label when the text differs;
    /// position and fade are renewed on every call, repeats included.
    /// </summary>
    private void ShowText(GestureType g)
    {
        var value = Localization.GetString("tutorial." + NameOf(g));
        if (value != currentGestureText)
        {
            currentGestureText = value;
            if (text is not null)
                text.Text = value;
        }
        textPosition?.SetTextPosition(firstLaunch ? GestureType.none : g);
        textAnimator?.SetTrigger("FadeIn");
    }

    private void ShowHandPanel()
    {
        // Only a parked container is moved; one standing at a button keeps its place.
        if (!firstLaunch && gestureAnimationContainerTransform is not null && gestureAnimationContainerTransform.AnchoredPosition == ParkedPosition)
            gestureAnimationContainerTransform.AnchoredPosition = Vector2.Zero;
        if (GestureImage is not null)
            GestureImage.Enabled = true;
    }

    private void HideHandPanel()
    {
        if (gestureAnimationContainerTransform is not null)
            gestureAnimationContainerTransform.AnchoredPosition = ParkedPosition;
        if (GestureImage is not null)
            GestureImage.Enabled = false;
    }

    private void StartGestureHint(GestureType g)
    {
        currentGesture = g;
        ShowText(g);
        ShowHandPanel();
        // For a select gesture the hand has already reached the button, so it taps there; other
        // gestures play the trigger with their own name.
        gestureAnimator?.SetTrigger(IsSelect(g) ? "buttonTap" : NameOf(g));
        // Two waits at once would both add to elapsedTime and repeat too soon.
        StopRoutine(cachedRepeatGestureRoutine);
        cachedRepeatGestureRoutine = StartRoutine(RepeatGesture(g));
    }

    private IEnumerator RepeatGesture(GestureType g)
    {
        elapsedTime = 0f;
        while (elapsedTime < timeForRestart)
        {
            elapsedTime += Time.DeltaTime;
            yield return null;
        }
        // With timeForRestart 3 the loop normally ends at 3 or a little more and the hint repeats.
        // After the Off tag it ends at 11 and stops here.
        if (elapsedTime >= 10f)
            yield break;
        // A button hint replays its whole move. The puzzle gesture matches neither branch, as
        // PuzzleHint keeps running by itself.
        if (IsSelect(g))
            StartButtonHint(g);
        else if (g is >= GestureType.tap and <= GestureType.swipeDown)
            StartGestureHint(g);
    }

    private (SceneObject? Glow, SceneObject? Anchor) ButtonOf(GestureType g) => g switch
    {
        GestureType.selectStar => (morphButtonStarGlow, morphButtonStarAnchor),
        GestureType.selectCube => (morphButtonCubeGlow, morphButtonCubeAnchor),
        GestureType.selectMolecule => (morphButtonMoleculeGlow, morphButtonMoleculeAnchor),
        _ => (boostButtonGlow, boostButtonAnchor),
    };

    private void StartButtonHint(GestureType g)
    {
        currentGesture = g;
        StopRoutine(cachedSelectRoutine);
        cachedSelectRoutine = StartRoutine(ButtonHint(g));
    }

    private IEnumerator ButtonHint(GestureType g)
    {
        var (glow, anchor) = ButtonOf(g);
        if (currentGesture == GestureType.none)
            yield break;
        ShowText(g);
        ShowHandPanel();
        gestureAnimator?.SetTrigger("preButtonTap");
        var target = anchor?.Transform.Position ?? startPosition;
        // The share f runs from 0 to just under 1. With X going from 100 to 300 and a curve value
        // of 0.5, X is 200. A zero moveAnimationTime skips the loop, so there is no division by
        // zero.
        for (var t = 0f; t < moveAnimationTime; t += Time.DeltaTime)
        {
            var f = t / moveAnimationTime;
            if (gestureAnimationContainer is not null)
                gestureAnimationContainer.Transform.Position = new Vector3(
                    startPosition.X + movementCurveXAxis.Evaluate(f) * (target.X - startPosition.X),
                    startPosition.Y + movementCurveYAxis.Evaluate(f) * (target.Y - startPosition.Y), 1f);
            yield return null;
            // The gesture may have been cleared during the frame; going on would show a tap and a
            // glow for an ended hint.
            if (currentGesture == GestureType.none)
            {
                gestureAnimator?.SetTrigger("returnToIdle");
                yield break;
            }
        }
        var nitro = UIBoostButton?.GetComponentInChildren<Button>();
        if (endLevelOnEmptyBoost && playerController is { isBoosting: false } && g == GestureType.selectBoost && nitro is { Interactable: false })
        {
            StartSetback(buttonAnimationEvents.OnEmptyBoostSelected);
            yield break;
        }
        (g switch
        {
            GestureType.selectStar => buttonAnimationEvents.OnSelectMorphStar,
            GestureType.selectCube => buttonAnimationEvents.OnSelectMorphCube,
            GestureType.selectMolecule => buttonAnimationEvents.OnSelectMorphMolecule,
            _ => buttonAnimationEvents.OnSelectBoost,
        }).Invoke();
        // Taps at the button and starts the wait after which RepeatGesture calls StartButtonHint,
        // so the hand travels again.
        StartGestureHint(g);
        glow?.SetActive(true);
    }

    /// <summary>
    /// The gesture is passed in because currentGesture is cleared halfway, while the glow lookup
    /// still needs it.
    /// </summary>
    private void EndButtonHint(GestureType g)
    {
        StopRoutine(cachedSelectRoutine);
        cachedSelectRoutine = null;
        gestureAnimator?.SetTrigger("returnToIdle");
        currentGesture = GestureType.none;
        if (!IsSelect(g))
            return;
        var (glow, _) = ButtonOf(g);
        // The fade is a routine of its own, since the hint's routine has just been stopped.
        if (glow is not null && glow.ActiveSelf)
            StartRoutine(FadeGlow(glow));
        // Parks and hides the hand; the next step then puts the container back at its start, so
        // the disabled image is what keeps it hidden.
        HideHandPanel();
        if (gestureAnimationContainer is not null)
            gestureAnimationContainer.Transform.Position = startPosition;
        // A FadeIn still waiting in the animator could otherwise bring the text back after the
        // fade-out.
        textAnimator?.ResetTrigger("FadeIn");
        textAnimator?.SetTrigger("FadeOut");
    }

    private IEnumerator FadeGlow(SceneObject glow)
    {
        var image = glow.GetComponent<Image>();
        var color = image?.Color ?? Color.White;
        for (var t = 0f; t < glowFadeOutTime; t += Time.DeltaTime)
        {
            if (image is not null)
                image.Color = color with { A = color.A * glowFadeOut.Evaluate(t / glowFadeOutTime) };
            yield return null;
        }
        // Switched off before the colour is restored, so the full colour does not flash and the
        // next hint lights at full strength.
        glow.SetActive(false);
        if (image is not null)
            image.Color = color;
    }

    private void EndGestureHint()
    {
        StopRoutine(cachedRepeatGestureRoutine);
        cachedRepeatGestureRoutine = null;
        if (gestureAnimationContainer is not null)
            gestureAnimationContainer.Transform.Position = startPosition;
        if (gestureAnimator is not null)
            gestureAnimator.Transform.Position = gestureStartPosition;
        gestureAnimator?.SetTrigger("returnToIdle");
        textAnimator?.ResetTrigger("FadeIn");
        textAnimator?.SetTrigger("FadeOut");
        // Last, because it parks the container that was just put back at its start.
        HideHandPanel();
    }

    private IEnumerator PuzzleHint()
    {
        if (puzzleTransform is null || !puzzleTransform.SceneObject.ActiveInHierarchy)
            yield break;
        ShowText(currentGesture);
        ShowHandPanel();
        gestureAnimator?.SetTrigger("preButtonTap");
        StartGestureHint(GestureType.puzzle);
        var d = 200f;
        while (!endPuzzleAnimation)
        {
            var target = WorldToCanvas(puzzleTransform.Position) + new Vector2(40f, -50f);
            // Slides the hand in from 200 units to the right, fast at first: a frame of 0.02
            // seconds takes d from 200 to 192. A frame longer than half a second would make it
            // negative, hence the Max.
            d = MathF.Max(0f, d - d * 2f * Time.DeltaTime);
            if (gestureAnimationContainerTransform is not null)
            {
                gestureAnimationContainerTransform.AnchoredPosition = target + new Vector2(d, 0f) + new Vector2(-246f, 0f);
                if (text?.Transform is RectTransform textRect)
                    textRect.AnchoredPosition = gestureAnimationContainerTransform.GetRelativePositionOf(textRect) + new Vector2(0f, -100f);
            }
            yield return null;
        }
        // Reset for the next puzzle hint, which would otherwise end at its first check.
        endPuzzleAnimation = false;
        cachedSelectRoutine = null;
        gestureAnimator?.SetTrigger("puzzleEnd");
        currentGesture = GestureType.none;
        textAnimator?.ResetTrigger("FadeIn");
        textAnimator?.SetTrigger("FadeOut");
    }

    /// <summary>
    /// Scales the viewport's 0 to 1 range to the canvas and moves the origin to its centre: on 1280
    /// by 720, (1, 0) becomes (640, -360). Without a main camera the result is the corner at minus
    /// half the size.
    /// </summary>
    private Vector2 WorldToCanvas(Vector3 world)
    {
        var size = canvasTransform?.Rect.Size ?? new Vector2(Screen.Width, Screen.Height);
        var v = Camera.Main?.WorldToViewportPoint(world) ?? Vector3.Zero;
        return new Vector2(v.X * size.X - size.X / 2f, v.Y * size.Y - size.Y / 2f);
    }

    /// <summary>
    /// Ends the hint when the ball falls, time runs out or a setback starts. Clearing
    /// hasEnteredTrigger lets trigger tags start hints again afterwards.
    /// </summary>
    public void CancelCurrentGestureAnimation()
    {
        hasEnteredTrigger = false;
        // Stops the repeat wait for button hints too, which EndButtonHint leaves running; that
        // call then handles the glow and currentGesture.
        EndGestureHint();
        if (cachedSelectRoutine is not null)
            EndButtonHint(currentGesture);
    }

    public void TimesUpStartEventHook(float seconds) => CancelCurrentGestureAnimation();

    /// <summary>
    /// The hint goes first, so the event's listeners and the game controller act on a cleared
    /// overlay. Without a game controller the event still fires.
    /// </summary>
    public void StartSetback(EventList? eventToFire)
    {
        CancelCurrentGestureAnimation();
        eventToFire?.Invoke();
        gameController?.PrepareForTutorialSetback();
    }

    /// <summary>
    /// A lower order lets canvases with a higher one draw over the hints during the pause.
    /// </summary>
    public void OnLevelPaused() => SetSortingOrder(0);

    public void OnLevelResumed() => SetSortingOrder(2);

    private void SetSortingOrder(int order)
    {
        var canvas = GetComponent<Canvas>();
        if (canvas is not null)
            canvas.SortingOrder = order;
    }

    public void SetEndLevelOnEmptyBoost(bool value) => endLevelOnEmptyBoost = value;

    public void EndPuzzleAnimation() => endPuzzleAnimation = true;
}
