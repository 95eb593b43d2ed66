using Engine;

namespace Game.UI;

/// <summary>Slides in one of its panels, chosen at random, a second of game time after it appears. Main thread.</summary>
public class TipOfTheDayScript : Behaviour
{
    public UIElementAnimationController[] panels = [];

    public void OpenPanel() => OpenPanel(-1);

    public void OpenPanel(int index)
    {
        if (panels.Length == 0)
            return;
        if (index < 0 || index >= panels.Length)
            index = Random.Shared.Next(panels.Length);
        panels[index].SceneObject.SetActive(true);
        panels[index].SlideIn();
    }

    protected override void Start()
    {
        panels = GetComponentsInChildren<UIElementAnimationController>(includeInactive: true);
        StartRoutine(OpenAfterASecond());
    }

    private System.Collections.IEnumerator OpenAfterASecond()
    {
        yield return new WaitForSeconds(1f);
        OpenPanel();
    }
}
