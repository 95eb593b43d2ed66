namespace Engine;

/// <summary>A component on a UI object that wants to know when the pointer came over it or one of its children.</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
