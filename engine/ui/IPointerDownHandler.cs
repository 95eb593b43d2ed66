namespace Engine;

/// <summary>A component on a UI object that wants to know when it is pressed.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
