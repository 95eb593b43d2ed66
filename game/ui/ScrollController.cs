/*
 * Tracks one position and reports it through events. A page click only sets start and target;
 * Update then moves currentValue along the curve, while scroll bar input writes it directly when
 * no slide runs. CheckPositionAndUpdateEvents derives state and currentStep from the position, and
 * PageTo relies on that step to find its neighbour. Until a first check has set the state, Update
 * does nothing.
 */
using Engine;
using Game.Core;

namespace Game.UI;

/// <summary>
/// A paged scroll position from 0 (far left) to 1 (far right) with named page stops: page buttons slide to the
/// neighbouring stop over a fixed real time, a scroll bar sets the value directly. Main thread.
/// </summary>
public class ScrollController : Behaviour
{
    public enum State
    {
        NotInitialized = 0,
        Left = 1,
        Moving = 2,
        AtMiddleStep = 3,
        Right = 4,
    }

    public struct NamedValue
    {
        public string Name;
        public float Value;
    }

    public float currentValue;
    public State state;

    /// <summary>Real seconds of a page slide.</summary>
    public float timeToSlide = 1f;

    public AnimationCurve curve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public NamedValue[] sliderValues = [];
    public EventList reachedFarLeft = new();
    public EventList reachedFarRight = new();
    public EventList reachedMiddlePoint = new();
    public EventList startedMovingInTheMiddle = new();
    public EventList<float> updateValue = new();

    private bool doSlide;
    private int steps;
    private float startValue;
    private float targetValue;
    private float timer;
    private float percent;
    private int currentStep;

    public int CurrentStep => currentStep;

    public void Initialize()
    {
        if (state == State.NotInitialized)
            CheckPositionAndUpdateEvents();
    }

    public void OnPageLeftClick() => PageTo(-1);

    public void OnPageRightClick() => PageTo(+1);

    public void OnScrollBarValueChanged(Scrollbar scrollbar)
    {
        if (state == State.NotInitialized)
            CheckPositionAndUpdateEvents();
        else if (!doSlide)
            currentValue = scrollbar.Value;
    }

    /// <summary>
    /// The count is taken once; stops added to sliderValues later are not seen.
    /// </summary>
    protected override void Awake() => steps = sliderValues.Length;

    protected override void Update()
    {
        if (state == State.NotInitialized)
            return;
        CheckPositionAndUpdateEvents();
        if (!doSlide)
            return;
        if (percent < 1f)
        {
            // The clamp keeps a curve that overshoots from leaving the range between start and
            // target.
            currentValue = startValue + (targetValue - startValue) * Math.Clamp(curve.Evaluate(percent), 0f, 1f);
            updateValue.Invoke(currentValue);
            timer += Time.DeltaTime;
            // Delta time is scaled, so the bound is too: at a time scale of 0.5 and a 1 second
            // slide, timer reaches 0.5 after one real second.
            var bound = timeToSlide * Time.TimeScale;
            // At a time scale of 0 the page holds still rather than dividing by 0.
            if (bound > 0f)
                percent = timer / bound;
        }
        if (percent >= 1f)
        {
            // Lands exactly on the stop, because the next position check compares with ==.
            currentValue = targetValue;
            percent = 0f;
            timer = 0f;
            doSlide = false;
        }
    }

    private void PageTo(int direction)
    {
        SoundManager.PlaySFX(Transform.Position, SoundManager.SFXTarget.MenuButton);
        var target = currentStep + direction;
        if (target < 0 || target >= steps)
            return;
        // The first click on an uninitialized controller only determines the position; it does not
        // slide.
        if (state == State.NotInitialized)
        {
            CheckPositionAndUpdateEvents();
            return;
        }
        startValue = currentValue;
        targetValue = sliderValues[target].Value;
        doSlide = true;
    }

    private void CheckPositionAndUpdateEvents()
    {
        var v = currentValue;
        // The state checks make each end report once per arrival.
        if (v == 0f && state != State.Left)
        {
            reachedFarLeft.Invoke();
            state = State.Left;
        }
        else if (v == 1f && state != State.Right)
        {
            reachedFarRight.Invoke();
            state = State.Right;
        }
        else if (v > 0f && v < 1f)
        {
            startedMovingInTheMiddle.Invoke();
            state = State.Moving;
        }
        for (var i = 0; i < steps; i++)
        {
            if (i != 0 && i != steps - 1 && v == sliderValues[i].Value)
            {
                reachedMiddlePoint.Invoke();
                state = State.AtMiddleStep;
            }
            // With 3 stops at 0, 0.5 and 1 the reach is about 0.167: 0.4 selects step 1, while 0.3
            // is near no stop and keeps the previous step.
            if (MathF.Abs(v - sliderValues[i].Value) < 0.5f / steps)
                currentStep = i;
        }
    }
}
