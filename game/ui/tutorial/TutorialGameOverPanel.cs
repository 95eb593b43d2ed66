using Engine;
using Game.Play;

namespace Game.UI;

/// <summary>The tutorial's game-over panel: shown by scene wiring, gone when the ball's reset ends. Main thread; lives with the overlay.</summary>
public class TutorialGameOverPanel : Behaviour
{
    public UIElementAnimationController? animController;
    public PlayerController? pc;

    protected override void Awake()
    {
        animController ??= GetComponent<UIElementAnimationController>();
        pc = IngameUI.Ball();
    }

    protected override void Start() => SceneObject.SetActive(false);

    protected override void OnEnable() => pc?.events.OnPlayerResetFinished.AddListener(HidePanel);

    protected override void OnDisable() => pc?.events.OnPlayerResetFinished.RemoveListener(HidePanel);

    public void ShowPanel()
    {
        SceneObject.SetActive(true);
        animController?.SlideIn();
    }

    public void HidePanel() => animController?.SlideOut();
}
