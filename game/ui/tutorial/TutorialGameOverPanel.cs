namespace Game.UI;

/// <summary>The tutorial's game-over panel. Main thread; lives with the overlay.</summary>
public class TutorialGameOverPanel : TutorialResetPanel
{
}
