using Engine;

namespace Game.UI;

/// <summary>Lets the back key press its button while the button's object is shown. Main thread.</summary>
public class ButtonReturnHandler : Behaviour
{
    public Button? button;

    protected override void Awake() => button ??= GetComponent<Button>();

    protected override void Update()
    {
        if (SceneObject.ActiveInHierarchy && Input.BackPressed && button is not null)
            button.Click();
    }
}
