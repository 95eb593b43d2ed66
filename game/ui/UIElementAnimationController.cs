using System.Numerics;
using Engine;
using Game.Core;

namespace Game.UI;

/// <summary>
/// Slides the panel it sits on onto and off the screen along a curve, on real time: the timer and its bound
/// are both in scaled seconds, so a slide lasts its duration whatever the time scale (also while paused at
/// 1e-6). Works out the off-screen points from the panel's and the screen's size once, on its first frame.
/// Main thread; lives with its panel.
/// </summary>
public class UIElementAnimationController : Behaviour
{
    public enum State
    {
        onScreen = 0,
        offScreen = 1,
    }

    public enum AnimationDirection
    {
        left = 0,
        right = 1,
        bottom = 2,
        top = 3,
        stay = 4,
    }

    public enum AnimationStep
    {
        AnimationStarted = 0,
        AnimationEnded = 1,
        OnBecameVisible = 2,
        OnBecameInvisible = 3,
    }

    public delegate void TimeStepReached();

    /// <summary>The six designer event lists, in the order the scene lists them.</summary>
    public sealed class Events
    {
        public EventList OnBecameVisible = new();
        public EventList OnBecameInvisible = new();
        public EventList OnSlideInStarted = new();
        public EventList OnSlideInEnded = new();
        public EventList OnSlideOutStarted = new();
        public EventList OnSlideOutEnded = new();
    }

    public bool AutoActivate;
    public bool AutoDeactivate;
    public AnimationCurve slideInCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public AnimationCurve slideOutCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public State startState = State.onScreen;
    public AnimationDirection slideInFrom = AnimationDirection.left;
    public AnimationDirection slideOutTo = AnimationDirection.left;
    public AnimationStep slideInTime = AnimationStep.AnimationStarted;
    public SoundManager.SFXTarget slideInSound = SoundManager.SFXTarget.PanelSwooshIn;
    public AnimationStep slideOutTime = AnimationStep.AnimationStarted;
    public SoundManager.SFXTarget slideOutSound = SoundManager.SFXTarget.Unknown;

    /// <summary>Real seconds of a slide.</summary>
    public float animationDuration = 1f;

    /// <summary>Real seconds between a request and the first movement.</summary>
    public float startOffsetDuration;

    /// <summary>Canvas units beyond the screen edge for the off-screen points.</summary>
    public float positionOffset = 400f;

    public Events events = new();

    /// <summary>Development aid; this engine draws debug lines in the 3D view only, so screen bounds are not drawn.</summary>
    public bool showScreenBounds;

    public Color screenBoundColor = new(1f, 0f, 0f, 1f);

    private State currentState;
    private State wantedState;
    private Vector3 positionOffScreenStart;
    private Vector3 positionOnScreen;
    private Vector3 positionOffScreenEnd;
    private BoundsHelper canvasHelper;
    private BoundsHelper screenBounds;
    private RectTransform? rectTransform;
    private AnimationStep whenToCall;
    private TimeStepReached? callback;
    private bool startAnimation;
    private bool processAnimation;
    private bool slideIn;
    private bool slideOut;
    private bool isInitialized;
    private bool onBecameVisibleFired;
    private bool onBecameInvisibleFired;
    private float startTimer;
    private float animationTimer;
    private float lastScale = 1f;
    private CanvasHelper? canvasHelperScript;

    /// <summary>True from an accepted slide-in until that slide ends.</summary>
    public bool IsSlidingIn => slideIn;

    /// <summary>Where the panel is, as last measured during a slide.</summary>
    public State CurrentState => currentState;

    /// <summary>Where the last accepted request sends the panel.</summary>
    public State WantedState => wantedState;

    /// <summary>A slide is pending or moving.</summary>
    public bool IsAnimating => startAnimation || processAnimation;

    internal BoundsHelper ScreenBounds => screenBounds;

    internal Vector3 PositionOnScreen => positionOnScreen;

    internal Vector3 PositionOffScreenStart => positionOffScreenStart;

    internal Vector3 PositionOffScreenEnd => positionOffScreenEnd;

    private RectTransform Rect => rectTransform ??= Transform as RectTransform
        ?? throw new InvalidOperationException($"panel '{Name}' needs a RectTransform to slide");

    public void SlideIn()
    {
        if (AutoActivate)
            SceneObject.SetActive(true);
        if (slideIn)
            return;
        if (SceneObject.ActiveInHierarchy && (wantedState == State.offScreen || currentState == State.offScreen))
        {
            CancelSlide();
            startAnimation = true;
            slideIn = true;
            wantedState = State.onScreen;
            events.OnSlideInStarted.Invoke();
            if (slideInTime == AnimationStep.AnimationStarted)
                PlaySound(slideInSound);
            RunCallbackAt(AnimationStep.AnimationStarted);
        }
        lastScale = Time.TimeScale;
    }

    public void SlideOut()
    {
        if (slideOut)
            return;
        if (SceneObject.ActiveInHierarchy && (wantedState == State.onScreen || currentState == State.onScreen))
        {
            events.OnSlideOutStarted.Invoke();
            CancelSlide();
            startAnimation = true;
            slideOut = true;
            wantedState = State.offScreen;
            if (slideOutTime == AnimationStep.AnimationStarted)
                PlaySound(slideOutSound);
            RunCallbackAt(AnimationStep.AnimationStarted);
        }
        lastScale = Time.TimeScale;
    }

    /// <summary>Stores a one-shot callback for step <paramref name="when"/> of the next slide; starts nothing.</summary>
    public void SlideIn(TimeStepReached callback, AnimationStep when) => StoreCallback(callback, when);

    /// <summary>Stores a one-shot callback for step <paramref name="when"/> of the next slide; starts nothing.</summary>
    public void SlideOut(TimeStepReached callback, AnimationStep when) => StoreCallback(callback, when);

    public void Initialize()
    {
        canvasHelperScript = FindCanvasHelper();
        // The canvas may have been rescaled this frame (its aspect preset), before the helper's own update.
        canvasHelperScript?.UpdateBounds();
        canvasHelper = canvasHelperScript?.canvasBounds ?? new BoundsHelper(0f, Screen.Width, 0f, Screen.Height, 1f);
        ComputeBounds();
        if (startState == State.offScreen)
            Rect.AnchoredPosition = new Vector2(positionOffScreenStart.X, positionOffScreenStart.Y);
        isInitialized = true;
    }

    protected override void Awake()
    {
        currentState = startState;
        wantedState = startState;
        rectTransform = Transform as RectTransform;
    }

    protected override void Start()
    {
        if (!isInitialized)
            Initialize();
    }

    protected override void Update()
    {
        if (slideIn || slideOut)
            CheckVisibility();
        if (startAnimation)
        {
            if (!isInitialized)
            {
                Initialize();
                return;
            }
            WaitOutStartDelay();
        }
        if (processAnimation)
            Move();
    }

    private void WaitOutStartDelay()
    {
        if (startTimer <= startOffsetDuration * Time.TimeScale)
        {
            startTimer += Time.DeltaTime;
            return;
        }
        processAnimation = true;
        startAnimation = false;
        startTimer = 0f;
    }

    private void Move()
    {
        var ts = Time.TimeScale;
        // A time scale of exactly 0 (the developer menu's) stops slides outright: dividing by it would put the
        // panel at NaN. The elapsed fraction is kept for when time runs again.
        if (ts <= 0f)
            return;
        if (lastScale != ts && lastScale > 0f)
            animationTimer = animationTimer * ts / lastScale;
        var bound = animationDuration * ts;
        if (animationTimer <= bound)
        {
            Place(bound > 0f ? animationTimer / bound : 1f);
            // Frames of a real second or more do not advance the slide.
            if (Time.UnscaledDeltaTime < 1f)
                animationTimer += Time.DeltaTime;
        }
        else
        {
            EndSlide();
        }
        lastScale = ts;
    }

    private void EndSlide()
    {
        Place(1f);
        CheckVisibility();
        var wasIn = slideIn;
        var wasOut = slideOut;
        if (wasIn)
        {
            events.OnSlideInEnded.Invoke();
            if (slideInTime == AnimationStep.AnimationEnded)
                PlaySound(slideInSound);
        }
        if (wasOut)
        {
            if (AutoDeactivate)
                SceneObject.SetActive(false);
            events.OnSlideOutEnded.Invoke();
            if (slideOutTime == AnimationStep.AnimationEnded)
                PlaySound(slideOutSound);
        }
        RunCallbackAt(AnimationStep.AnimationEnded);
        // A handler above may have started the next slide already; only this slide's flags end here.
        if (startAnimation)
            return;
        processAnimation = false;
        slideIn = false;
        slideOut = false;
        animationTimer = 0f;
    }

    private void Place(float fraction)
    {
        Vector3 from, to;
        float c;
        if (slideIn)
        {
            c = slideInCurve.Evaluate(fraction);
            from = positionOffScreenStart;
            to = positionOnScreen;
        }
        else
        {
            c = slideOutCurve.Evaluate(fraction);
            from = positionOnScreen;
            to = positionOffScreenEnd;
        }
        c = Math.Clamp(c, 0f, 1f);
        Rect.AnchoredPosition = new Vector2(from.X + (to.X - from.X) * c, from.Y + (to.Y - from.Y) * c);
    }

    private void CheckVisibility()
    {
        var onScreen = screenBounds.Contains(Transform.Position);
        if (onScreen && currentState == State.offScreen)
        {
            currentState = State.onScreen;
            Became(ref onBecameVisibleFired, events.OnBecameVisible, slideInTime, slideInSound, AnimationStep.OnBecameVisible);
            onBecameInvisibleFired = false;
        }
        else if (!onScreen && currentState == State.onScreen)
        {
            currentState = State.offScreen;
            Became(ref onBecameInvisibleFired, events.OnBecameInvisible, slideOutTime, slideOutSound, AnimationStep.OnBecameInvisible);
            onBecameVisibleFired = false;
        }
    }

    /// <summary>One visibility change: its event, sound and callback, once until the opposite change.</summary>
    private void Became(ref bool fired, EventList raised, AnimationStep soundTime, SoundManager.SFXTarget sound, AnimationStep step)
    {
        if (fired)
            return;
        raised.Invoke();
        fired = true;
        if (soundTime == step)
            PlaySound(sound);
        RunCallbackAt(step);
    }

    private void ComputeBounds()
    {
        var rect = Rect.Rect;
        var s = canvasHelper.scale;
        var pivot = Rect.Pivot;
        var left = rect.Width * pivot.X * s;
        var right = rect.Width * (1f - pivot.X) * s;
        var bottom = rect.Height * pivot.Y * s;
        var top = rect.Height * (1f - pivot.Y) * s;
        screenBounds = new BoundsHelper(-right, Screen.Width + left, -top, Screen.Height + bottom, 0f);
        var anchored = Rect.AnchoredPosition;
        positionOnScreen = new Vector3(anchored.X, anchored.Y, Transform.Position.Z);
        positionOffScreenStart = OffScreenPoint(slideInFrom);
        positionOffScreenEnd = OffScreenPoint(slideOutTo);
    }

    private Vector3 OffScreenPoint(AnimationDirection direction)
    {
        var (x, y, z) = (positionOnScreen.X, positionOnScreen.Y, positionOnScreen.Z);
        var d = positionOffset;
        return direction switch
        {
            AnimationDirection.left => new Vector3(x - (MathF.Abs(x - screenBounds.xMin) + d), y, z),
            AnimationDirection.right => new Vector3(x + MathF.Abs(x - screenBounds.xMax) + d, y, z),
            AnimationDirection.bottom => new Vector3(x, y - (MathF.Abs(y - screenBounds.yMin) + d), z),
            AnimationDirection.top => new Vector3(x, y + MathF.Abs(y - screenBounds.yMax) + d, z),
            _ => positionOnScreen,
        };
    }

    /// <summary>The nearest canvas helper above; else one added to the outermost canvas above the panel.</summary>
    private CanvasHelper? FindCanvasHelper()
    {
        if (GetComponentInParent<CanvasHelper>() is { } helper)
            return helper;
        Canvas? outermost = null;
        for (var t = Transform; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<Canvas>() is { } canvas)
                outermost = canvas;
        if (outermost is null)
        {
            Log.Warning($"panel '{Name}' slides outside any canvas; it takes the screen as its bounds");
            return null;
        }
        return outermost.SceneObject.AddComponent<CanvasHelper>();
    }

    private void CancelSlide()
    {
        if (!startAnimation && !processAnimation)
            return;
        startAnimation = false;
        processAnimation = false;
        slideIn = false;
        slideOut = false;
        animationTimer = 0f;
    }

    private void StoreCallback(TimeStepReached stored, AnimationStep when)
    {
        callback = stored;
        whenToCall = when;
    }

    private void RunCallbackAt(AnimationStep step)
    {
        if (whenToCall != step || callback is null)
            return;
        var run = callback;
        callback = null;
        run();
    }

    private void PlaySound(SoundManager.SFXTarget target)
    {
        if (target != SoundManager.SFXTarget.Unknown)
            SoundManager.PlaySFX(Transform.Position, target);
    }
}
