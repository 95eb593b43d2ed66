namespace Engine;

/// <summary>A component on a UI object that wants to know when it became the event system's selected object.</summary>
public interface ISelectHandler
{
    void OnSelect(EventSystem eventSystem);
}
