/*
 * Start finds the label, the game controller and the ball; Update then reads the controller's time
 * each frame and derives text, colour and scale from it, comparing each with the last value
 * written. The bonus goes the other way: OnTimePlus leads through ApplyBonusTime to a coroutine
 * that raises the controller's time, and the display follows when Update next reads it. Without a
 * controller both paths do nothing.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Game.Play;

namespace Game.UI;

/// <summary>
/// The HUD's level timer: the time left as m:ss from 180 prebuilt texts, coloured and pulsing over the final
/// phase, and the time bonus counted into the level's clock. Text, colour and scale are written only when
/// they change. Main thread; lives with the level's HUD.
/// </summary>
public class CountdownVisualizer : Behaviour
{
    /// <summary>Timer texts prebuilt for 0:00 to 2:59; longer times read "3:00".</summary>
    public const int PrebuiltSeconds = 180;

    public Animator? Animator;
    public float finalPhaseLength = 20f;
    public Gradient? colorGradient;
    public AnimationCurve sizeCurve = AnimationCurve.EaseInOut(0f, 1f, 1f, 1.5f);
    public AnimationCurve pulseScaleCurve = AnimationCurve.Linear(0f, 0f, 1f, 0f);
    public AnimationCurve pulseCurve = AnimationCurve.Linear(0f, 0f, 1f, 0f);
    public float pulseOffset = 0.25f;
    public float timeAddInterval = 0.15f;
    public bool triggeredByAnim;
    public Label? additionalTimeText;

    private Label? countdownUI;
    private Transform? theCountdownUITransform;
    private GameController? gameController;
    private PlayerController? playerController;
    private bool isAdditionalTextSet;
    private int lastBonunsTime;
    /// <summary>
    /// The second last written as text, or -1 while "3:00" is shown, a value that no clamped time
    /// can produce.
    /// </summary>
    private int lastGameTime;
    private float lastCountdownScale;
    private Color lastColor = Color.White;
    private readonly string[] countdownStates = BuildStates();

    internal static string[] BuildStates()
    {
        var states = new string[PrebuiltSeconds];
        // The index is the total number of seconds: 125 is m = 2, s = 5 and reads "2:05".
        for (var m = 0; m < 3; m++)
            for (var s = 0; s < 60; s++)
                states[m * 60 + s] = string.Format("{0:0}:{1:00}", m, s);
        return states;
    }

    protected override void Start()
    {
        countdownUI = GetComponent<Label>();
        theCountdownUITransform = Transform;
        gameController = SceneObject.FindWithTag("GameController")?.GetComponent<GameController>() ?? Scenes.FindObjectOfType<GameController>();
        playerController = IngameUI.Ball();
        PlayerController.OnTimePlus -= OnTimePlus;
        // The event is static, so OnDestroy must remove the handler, or it would keep this object
        // reachable and go on being called after the HUD is gone.
        PlayerController.OnTimePlus += OnTimePlus;
        additionalTimeText ??= SceneObject.FindWithTag("AdditionalTimeLabel")?.GetComponent<Label>();
        if (countdownUI is not null)
            lastColor = countdownUI.Color;
        playerController?.events.OnMorphMoleculeSuccess.AddListener(StartAnimation);
    }

    protected override void OnDestroy() => PlayerController.OnTimePlus -= OnTimePlus;

    protected override void Update()
    {
        if (gameController is null || countdownUI is null)
            return;
        if (!isAdditionalTextSet && additionalTimeText is not null)
        {
            // Set on the first frame that has a label, so the bonus is read once and later changes
            // to it do not reach the text.
            isAdditionalTextSet = true;
            if (gameController.BonusTime != lastBonunsTime)
            {
                lastBonunsTime = gameController.BonusTime;
                additionalTimeText.Text = string.Format("+{0:D}", lastBonunsTime);
            }
        }
        var t = MathF.Max(gameController.time, 0f);
        var n = (int)MathF.Floor(t);
        if (n < PrebuiltSeconds && n != lastGameTime)
        {
            countdownUI.Text = countdownStates[n];
            lastGameTime = n;
        }
        else if (n >= PrebuiltSeconds && lastGameTime != -1)
        {
            countdownUI.Text = "3:00";
            lastGameTime = -1;
        }
        // Stays 0 until the last finalPhaseLength seconds, then rises to 1 as time runs out: with
        // a length of 20 and 5 seconds left it is 0.75.
        var f = Math.Clamp(1f - t / finalPhaseLength, 0f, 1f);
        if (colorGradient is not null)
        {
            var color = colorGradient.Evaluate(f);
            if (color != lastColor)
            {
                countdownUI.Color = color;
                lastColor = color;
            }
        }
        // n + 1 - t rises towards 1 within each displayed second (0.75 at 7.25 left), so the pulse
        // repeats every second with pulseScaleCurve as its strength; the default curves make that
        // term 0 and leave sizeCurve alone.
        var s = pulseScaleCurve.Evaluate(f) * pulseCurve.Evaluate(pulseOffset + (n + 1 - t)) + sizeCurve.Evaluate(f);
        if (s != lastCountdownScale)
        {
            lastCountdownScale = s;
            theCountdownUITransform!.LocalScale = new Vector3(s, s, 0f);
        }
    }

    public void StartAnimation() => Animator?.SetTrigger("Play");

    public void OnTimePlus() => ApplyBonusTime();

    public void ApplyBonusTime()
    {
        if (gameController is null)
            return;
        if (timeAddInterval == 0f)
            gameController.time += gameController.BonusTime;
        else
            StartRoutine(CountInBonus(gameController, gameController.BonusTime));
    }

    // One second per frame once the interval of level time has passed: the clock visibly runs up.
    private IEnumerator CountInBonus(GameController controller, int seconds)
    {
        // Not moved forward in the loop, so timeAddInterval delays just the first second; ten
        // bonus seconds then take ten frames.
        var start = Time.TimeSinceStart;
        while (seconds > 0)
        {
            if (Time.TimeSinceStart - start >= timeAddInterval)
            {
                controller.time += 1f;
                seconds--;
            }
            yield return null;
        }
    }
}
