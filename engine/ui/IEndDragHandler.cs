namespace Engine;

/// <summary>A component on a UI object that wants to know when a drag that began on it was released.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
