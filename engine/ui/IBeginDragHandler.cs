namespace Engine;

/// <summary>A component on a UI object that wants to know when a press on it moved past the drag threshold.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
