namespace Game.UI;

/// <summary>The tutorial's empty-nitro panel. Main thread; lives with the overlay.</summary>
public class TutorialNoMoreBoostPanel : TutorialResetPanel
{
}
