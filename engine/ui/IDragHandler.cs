namespace Engine;

/// <summary>A component on a UI object that wants to know when a drag that began on it moved.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
