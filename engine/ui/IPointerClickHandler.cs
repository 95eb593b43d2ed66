namespace Engine;

/// <summary>A component on a UI object that wants to know when it is clicked: pressed and released on it without moving past the drag threshold.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
