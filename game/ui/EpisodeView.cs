/*
 * Keeps currentState in step with the page events that the scene wires to its slides. The episode
 * click methods go through OpenEpisode, and the back methods go through Back. When a level is
 * being replayed, Start sets only the state, from the last opened episode, while openEpisodeView
 * raises the matching event, from the current level's episode.
 */
using Engine;
using Game.Core;

namespace Game.UI;

/// <summary>
/// The episode choice's page state: the selector or one episode's page of levels. Raises the designer events
/// that slide the pages; an episode opens only from the selector and every way back leads to it. Main
/// thread; lives with scene 1.
/// </summary>
public class EpisodeView : Behaviour
{
    public enum EpisodeViewState
    {
        EpisodeSelector = 0,
        Episode_00 = 1,
        Episode_01 = 2,
        Episode_02 = 3,
        Episode_03 = 4,
        Episode_Bonus = 5,
    }

    public sealed class EpisodePanelEvents
    {
        public EventList OnBackButtonOneClick = new();
        public EventList OnBackButtonTwoClick = new();
        public EventList OnBackButtonThreeClick = new();
        public EventList OnBackButtonBonusClick = new();
        public EventList OnEpisodeOneClick = new();
        public EventList OnEpisodeTwoClick = new();
        public EventList OnEpisodeThreeClick = new();
        public EventList OnEpisodeBonusClick = new();
    }

    public EpisodeViewState currentState = EpisodeViewState.EpisodeSelector;
    public EpisodePanelEvents events = new();

    public void onEpisode01Click() => OpenEpisode(EpisodeViewState.Episode_01, events.OnEpisodeOneClick);

    public void onEpisode02Click() => OpenEpisode(EpisodeViewState.Episode_02, events.OnEpisodeTwoClick);

    public void onEpisode03Click() => OpenEpisode(EpisodeViewState.Episode_03, events.OnEpisodeThreeClick);

    public void onEpisodeBonusClick() => OpenEpisode(EpisodeViewState.Episode_Bonus, events.OnEpisodeBonusClick);

    /// <summary>
    /// Chooses the way back by currentState: the selector hands over to the main menu, and a page
    /// raises its own back event. Episode_00 has no case, so it only plays the sound.
    /// </summary>
    public void onBackButtonClick()
    {
        PlayMenuSound();
        switch (currentState)
        {
            case EpisodeViewState.EpisodeSelector:
                SceneObject.Find("MainMenu")?.GetComponent<MainMenu>()?.OnBackButtonClick();
                break;
            case EpisodeViewState.Episode_01:
                backFromEpisode_01();
                break;
            case EpisodeViewState.Episode_02:
                backFromEpisode_02();
                break;
            case EpisodeViewState.Episode_03:
                backFromEpisode_03();
                break;
            case EpisodeViewState.Episode_Bonus:
                backFromEpisode_Bonus();
                break;
        }
    }

    /// <summary>
    /// Like its three siblings, plays no sound and does not check currentState: called from any
    /// page, it raises its own event and leaves the state at the selector.
    /// </summary>
    public void backFromEpisode_01() => Back(events.OnBackButtonOneClick);

    public void backFromEpisode_02() => Back(events.OnBackButtonTwoClick);

    public void backFromEpisode_03() => Back(events.OnBackButtonThreeClick);

    public void backFromEpisode_Bonus() => Back(events.OnBackButtonBonusClick);

    /// <summary>
    /// Raises the events directly, because OpenEpisode would ignore the call once Start has moved
    /// currentState off the selector. ParentEpisode counts from 0: a value of 1 raises
    /// OnEpisodeTwoClick and sets Episode_02. A missing level or another index does nothing.
    /// </summary>
    public void openEpisodeView()
    {
        var manager = LevelManager.Instance;
        if (manager is null || !manager.ReplayEpisode)
        {
            // Without a replay, episode one's back event is raised and currentState stays as it
            // is.
            events.OnBackButtonOneClick.Invoke();
            return;
        }
        switch (manager.CurrentLevel?.ParentEpisode)
        {
            case 0:
                events.OnEpisodeOneClick.Invoke();
                currentState = EpisodeViewState.Episode_01;
                break;
            case 1:
                events.OnEpisodeTwoClick.Invoke();
                currentState = EpisodeViewState.Episode_02;
                break;
            case 2:
                events.OnEpisodeThreeClick.Invoke();
                currentState = EpisodeViewState.Episode_03;
                break;
        }
    }

    /// <summary>An episode's page is open (the main menu's back goes to the selector first).</summary>
    public bool IsEpisodeElectionActive() => currentState != EpisodeViewState.EpisodeSelector;

    protected override void Start()
    {
        var manager = LevelManager.Instance;
        if (manager is null || !manager.ReplayEpisode)
            return;
        // No last opened episode counts as index 0, so Episode_01 is chosen; index 1 gives
        // Episode_02, and 3 or more keeps the current state.
        var i = manager.GetLastOpenedEpisode()?.Index ?? 0;
        currentState = i switch
        {
            <= 0 => EpisodeViewState.Episode_01,
            1 => EpisodeViewState.Episode_02,
            2 => EpisodeViewState.Episode_03,
            _ => currentState,
        };
    }

    private void OpenEpisode(EpisodeViewState state, EventList opened)
    {
        // The first click changes the state, so a second click on any entry is ignored until a
        // back method returns to the selector.
        if (currentState != EpisodeViewState.EpisodeSelector)
            return;
        PlayMenuSound();
        // Set before the event, so listeners that read currentState already see the new page.
        currentState = state;
        opened.Invoke();
    }

    private void Back(EventList closed)
    {
        // Raised before the reset, so listeners still see the page that is closing.
        closed.Invoke();
        currentState = EpisodeViewState.EpisodeSelector;
    }

    private void PlayMenuSound() => SoundManager.PlaySFX(Transform.Position, SoundManager.SFXTarget.MenuButton);
}
