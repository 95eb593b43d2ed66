using System.Numerics;
using Engine;
using Game.Core;

namespace Game.UI;

/// <summary>
/// A success panel of the level-end screen: slides in from 350 canvas units above its rest and out below it,
/// on unscaled time. Main thread; lives with the HUD.
/// </summary>
public class EndScreenPanel : Behaviour
{
    /// <summary>Canvas units the panel travels; at the 1080 reference height it starts and ends off its place.</summary>
    public const float Travel = 350f;

    public AnimationCurve Curve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public float Duration = 0.33f;
    public SoundManager.SFXTarget slideInSound = SoundManager.SFXTarget.PanelSwooshIn;

    private bool shown;
    private bool animating;
    private bool animatingOut;
    private float phase;
    private RectTransform? trans;

    public bool Shown => shown;

    public bool Animating => animating;

    protected override void Awake() => trans = Transform as RectTransform;

    public void SlideIn()
    {
        SceneObject.SetActive(true);
        if (shown)
            return;
        animating = true;
        animatingOut = false;
        phase = 0f;
        shown = true;
        Place();
        PlaySound(slideInSound);
    }

    public void SlideOut()
    {
        if (!shown)
            return;
        animating = true;
        animatingOut = true;
        phase = 0f;
        shown = false;
    }

    public void PlaySound(SoundManager.SFXTarget target)
    {
        if (target != SoundManager.SFXTarget.Unknown)
            SoundManager.PlaySFX(Transform.Position, target);
    }

    protected override void Update()
    {
        if (!animating || phase >= 1f)
            return;
        phase = MathF.Min(phase + Time.UnscaledDeltaTime / Duration, 1f);
        Place();
        if (phase < 1f)
            return;
        animating = false;
        if (animatingOut)
            SceneObject.SetActive(false);
    }

    private void Place()
    {
        if (trans is null)
            return;
        var c = Curve.Evaluate(phase);
        trans.AnchoredPosition = animatingOut ? new Vector2(0f, -Travel * c) : new Vector2(0f, Travel - Travel * c);
    }
}
