namespace Engine;

/// <summary>A component on a UI object that wants to know when the pointer left it and its children.</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}
