using Engine;

namespace Game.UI;

/// <summary>
/// The play button: its slide animation's end events pace the main menu's page changes, and hovering selects
/// it for keyboard and pad users. Main thread; lives with scene 1.
/// </summary>
public class MenuButton : Button
{
    public delegate void SelectionStateNormal();

    public delegate void SlideOutCompleted();

    public delegate void SlideInCompleted();

    public event SelectionStateNormal? OnSelectionStateHighlighted;

    public event SlideOutCompleted? OnSlideOutCompleted;

    public event SlideInCompleted? OnSlideInCompleted;

    /// <summary>Animation event at the end of the slide-out clip.</summary>
    public void AnimSlideOutCompleted() => OnSlideOutCompleted?.Invoke();

    /// <summary>Animation event at the end of the slide-in clip.</summary>
    public void AnimSlideInCompleted() => OnSlideInCompleted?.Invoke();

    protected override void DoStateTransition(SelectionState state, bool instant)
    {
        base.DoStateTransition(state, instant);
        if (state != SelectionState.Highlighted || OnSelectionStateHighlighted is null)
            return;
        var events = EventSystem.Current;
        if (events is null || events.SelectedObject == SceneObject)
            return;
        events.SetSelectedObject(SceneObject);
        OnSelectionStateHighlighted?.Invoke();
    }
}
