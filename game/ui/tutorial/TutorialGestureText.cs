using Engine;

namespace Game.UI;

/// <summary>The hint text's fades, called by animation events. Main thread; lives with the overlay.</summary>
public class TutorialGestureText : Behaviour
{
    public Animator? textAnimator;
    public bool isVisible;

    public void FadeIn()
    {
        textAnimator?.SetTrigger("FadeIn");
        isVisible = true;
    }

    public void FadeOut()
    {
        textAnimator?.SetTrigger("FadeOut");
        isVisible = false;
    }
}
