using Engine;

namespace Game.UI;

/// <summary>The hand's gesture moment (an animation event), passed on to pulse the hint text. Main thread; lives with the overlay.</summary>
public class TutorialGestureAction : Behaviour
{
    public Animator? tutorialAnimator;
    public EventList OnTutorialTextPulse = new();

    public void OnGestureAction() => OnTutorialTextPulse.Invoke();
}
