namespace Engine;

/// <summary>A component on a UI object that wants to know when a press on it ends, wherever the pointer is then.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
