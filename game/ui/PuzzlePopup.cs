using System.Numerics;
using Engine;
using Game.Core;

namespace Game.UI;

/// <summary>
/// The popup after a level: the puzzle of the episode is still to be collected, or the game's last episode is
/// done ("to be continued"). The main menu sets the state before it opens the popup. Main thread.
/// </summary>
public class PuzzlePopup : Behaviour
{
    public enum State
    {
        CollectPuzzle = 0,
        ToBeContinued = 1,
    }

    public MainMenu? startMenu;
    public SceneObject? collectPuzzlePanel;
    public SceneObject? toBeContinuedPanel;
    public UIElementAnimationController? animController;

    private State currentState;

    public State CurrentState
    {
        get => currentState;
        set
        {
            currentState = value;
            switchToCurrentState();
        }
    }

    public void switchToCurrentState()
    {
        collectPuzzlePanel?.SetActive(currentState == State.CollectPuzzle);
        toBeContinuedPanel?.SetActive(currentState == State.ToBeContinued);
    }

    /// <summary>Scene-wired to the popup's slide.</summary>
    public void OnBecomeVisible()
    {
        if (currentState != State.ToBeContinued)
            return;
        SoundManager.PauseMusic();
        SoundManager.PlaySFX(Vector3.Zero, SoundManager.SFXTarget.EpisodeUnlock);
    }

    public void OnNextButtonClick()
    {
        if (LevelManager.Instance is { } manager)
            manager.ReplayEpisode = currentState == State.CollectPuzzle;
        Close();
    }

    public void OnExitButtonClick() => Close();

    protected override void Awake() => animController ??= GetComponent<UIElementAnimationController>();

    private void Close()
    {
        SoundManager.PlaySFX(Transform.Position, SoundManager.SFXTarget.MenuButton);
        (startMenu ?? MainMenu.Instance)?.events.OnPuzzleWindowClosed.Invoke();
        SoundManager.PlayMusic(true);
        SoundManager.StopSFX(SoundManager.SFXTarget.EpisodeUnlock);
    }
}
