using Engine;
using Framework;
using Game.Core;

namespace Game.UI;

/// <summary>Drives one main-menu button's slide and pulse animation through its flags. Main thread; lives with scene 1.</summary>
public class MainButtonController : Behaviour
{
    public enum ButtonType
    {
        Play = 0,
        Store = 1,
        Settings = 2,
    }

    public const string LeftSlideInAnimationName = "LeftSlideIn";
    public const string RightSlideInAnimationName = "RightSlideIn";
    public const string BottomSlideInAnimationName = "BottomSlideIn";
    public const string PulsingAnimationName = "Pulsing";

    public ButtonType buttonType;
    public SoundManager.SFXTarget slideInSound = SoundManager.SFXTarget.BallHitGround;

    private Animator? theAnimator;

    protected override void Awake() => theAnimator = GetComponent<Animator>();

    public void SlideIn() => SetFlag(true);

    public void SlideOut() => SetFlag(false);

    /// <summary>Animation event at the end of the slide-in clip: the play button lands and starts to pulse.</summary>
    public void AnimSlideInCompleted()
    {
        if (buttonType != ButtonType.Play)
            return;
        SoundManager.PlaySFX(Transform.Position, slideInSound);
        theAnimator?.SetBool(PulsingAnimationName, true);
    }

    /// <summary>The button's position lies on the screen (overlay canvases place their elements in screen pixels).</summary>
    public bool IsVisible()
    {
        var p = Transform.Position;
        return p.X >= 0f && p.X <= Screen.Width && p.Y >= 0f && p.Y <= Screen.Height;
    }

    public bool CompareCurrentAnimatorStateName(string name)
    {
        if (theAnimator is null)
            return false;
        for (var layer = 0; layer < theAnimator.LayerCount; layer++)
            if (theAnimator.GetCurrentStateInfo(layer).Name == name)
                return true;
        return false;
    }

    private void SetFlag(bool value)
    {
        if (theAnimator is null)
            return;
        var flag = buttonType switch
        {
            ButtonType.Play => LeftSlideInAnimationName,
            ButtonType.Store => RightSlideInAnimationName,
            ButtonType.Settings => BottomSlideInAnimationName,
            _ => null,
        };
        if (flag is null)
        {
            DebugHelper.Log(string.Format("Button '{0}' has no type.", Name));
            return;
        }
        if (!value && buttonType == ButtonType.Play)
            theAnimator.SetBool(PulsingAnimationName, false);
        theAnimator.SetBool(flag, value);
    }
}
