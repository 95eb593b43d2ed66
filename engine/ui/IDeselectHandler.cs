namespace Engine;

/// <summary>A component on a UI object that wants to know when it stopped being the selected object.</summary>
public interface IDeselectHandler
{
    void OnDeselect(EventSystem eventSystem);
}
