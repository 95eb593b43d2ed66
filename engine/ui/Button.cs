namespace Engine;

/// <summary>
/// A pressable element: a click (press and release on it without dragging) runs <see cref="OnClick"/> while it is
/// interactable. Scene files list the calls: "OnClick": [{"target": "Menu", "component": "MainMenu", "method": "OnPlayButtonClick"}].
/// </summary>
public class Button : Selectable, IPointerClickHandler
{
    public EventList OnClick { get; } = new();

    /// <summary>Clicks from code exactly as a tap would: nothing when the button is inactive or not interactable.</summary>
    public void Click()
    {
        if (!IsInteractable())
            return;
        OnClick.Invoke();
    }

    public virtual void OnPointerClick(PointerEventData eventData) => Click();
}
