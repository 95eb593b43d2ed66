/*
 * Slides a panel in when the ball falls out and out again when the camera has finished driving
 * back. Start hides the object but subscribes it, and both subscriptions stay until OnDestroy, so
 * the fall is heard while the panel is inactive. HidePanel leaves the slide-out to a routine.
 */
using System.Collections;
using Engine;
using Game.Play;

namespace Game.UI;

/// <summary>The tutorial's fall panel: up while the ball falls out and drives back. Main thread; lives with the overlay.</summary>
public class TutorialPlayerResetPanel : Behaviour
{
    public UIElementAnimationController? animControllerScript;

    private readonly PlayerController.TutorialFallingOut onFall;
    private readonly CameraFollow.FinishedMovingBackwards onBack;

    public TutorialPlayerResetPanel()
    {
        onFall = ShowPanel;
        onBack = HidePanel;
    }

    protected override void Start()
    {
        SceneObject.SetActive(false);
        animControllerScript ??= GetComponent<UIElementAnimationController>();
        PlayerController.OnTutorialFallingOut -= onFall;
        PlayerController.OnTutorialFallingOut += onFall;
        CameraFollow.OnFinishedBackwardDriving -= onBack;
        CameraFollow.OnFinishedBackwardDriving += onBack;
    }

    protected override void OnDestroy()
    {
        // The events belong to the classes, not to this object, so a handler left behind would be
        // called on a destroyed panel.
        PlayerController.OnTutorialFallingOut -= onFall;
        CameraFollow.OnFinishedBackwardDriving -= onBack;
    }

    public void ShowPanel()
    {
        SceneObject.SetActive(true);
        animControllerScript?.SlideIn();
    }

    public void HidePanel()
    {
        if (SceneObject.ActiveInHierarchy)
            StartRoutine(HideAfterSlideIn());
    }

    private IEnumerator HideAfterSlideIn()
    {
        // Lets a running slide-in end before the slide-out starts; without a controller the wait
        // ends at once.
        while (animControllerScript is { IsSlidingIn: true })
            yield return null;
        animControllerScript?.SlideOut();
    }
}
