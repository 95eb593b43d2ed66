using Engine;
using Game.Play;

namespace Game.UI;

/// <summary>
/// A tutorial panel shown by scene wiring and slid away when the ball's reset ends: the base of the game-over
/// and empty-nitro panels. Main thread; lives with the overlay.
/// </summary>
public abstract class TutorialResetPanel : Behaviour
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
