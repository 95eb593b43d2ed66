using Engine;

namespace Game.UI;

/// <summary>Slides a button in and out through one animation flag. Main thread.</summary>
public class LevelButton : Behaviour
{
    public string AnimationName = "BottomSlideIn";

    private Animator? animator;

    protected override void Awake() => animator = GetComponent<Animator>();

    public void SlideIn() => animator?.SetBool(AnimationName, true);

    public void SlideOut() => animator?.SetBool(AnimationName, false);
}
