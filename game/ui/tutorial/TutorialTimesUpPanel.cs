using Engine;
using Game.Play;

namespace Game.UI;

/// <summary>The tutorial's time-up panel: shown for a few real seconds while the ball is set back. Main thread; lives with the overlay.</summary>
public class TutorialTimesUpPanel : Behaviour
{
    public UIElementAnimationController? animControllerScript;
    public bool startTimer;
    public float showDuration;
    public float timer;
    public SceneObject? GOCache;

    private bool subscribed;

    protected override void Start()
    {
        animControllerScript ??= GetComponent<UIElementAnimationController>();
        GOCache = SceneObject;
        SceneObject.SetActive(false);
    }

    // Subscribed once when first enabled, so the time-out is heard while the panel waits inactive.
    protected override void OnEnable()
    {
        if (subscribed)
            return;
        subscribed = true;
        GameController.OnShowPlayerSetbackTutorialScreen -= ShowPanel;
        GameController.OnShowPlayerSetbackTutorialScreen += ShowPanel;
    }

    protected override void OnDestroy() => GameController.OnShowPlayerSetbackTutorialScreen -= ShowPanel;

    public void ShowPanel(float duration)
    {
        SceneObject.SetActive(true);
        animControllerScript?.SlideIn();
        showDuration = duration;
        timer = 0f;
        startTimer = true;
    }

    protected override void Update()
    {
        if (!startTimer)
            return;
        if (timer < showDuration * Time.TimeScale)
        {
            timer += Time.DeltaTime;
            return;
        }
        startTimer = false;
        timer = 0f;
        animControllerScript?.SlideOut();
    }
}
