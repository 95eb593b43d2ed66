/*
 * Walks through the main menu as a player would, by clicks and the back key, and checks the menu's
 * state, what is on screen and what reaches the level manager and the savegame. After an input a
 * test calls Settle, because a page change is complete only when its slides have ended. Some tests
 * first change the manager or the savegame and then load the menu scene again, since the menu
 * reads them while it starts. Every test gets its own MenuWorld, as xUnit creates the class anew
 * for each.
 */
using Engine;
using Game.Core;
using Game.UI;

namespace Game.Tests.UI;

public sealed class MainMenuTests : IDisposable
{
    private const string Selection = "MainMenu/EpisodeView/EpisodeSelection";
    private const string Page1 = "MainMenu/EpisodeView/EpisodePage1";
    private const string Settings = "MainMenu/SettingsPanel";
    private readonly MenuWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Looked up on every use, because loading the menu scene again replaces the object.
    /// </summary>
    private EpisodeView View => MenuWorld.Get("MainMenu/EpisodeView").GetComponent<EpisodeView>()!;

    /// <summary>
    /// Expects the menu on its main page. Its own checks make a failure on the way show up here and
    /// not in the test that builds on it.
    /// </summary>
    private void OpenEpisodeChoice()
    {
        world.Click("MainMenu/PlayButton");
        world.Settle();
        Assert.Equal(MainMenu.MainMenuState.ChooseLevel, world.Menu.CurrentState);
        Assert.True(MenuWorld.OnScreen(Selection));
    }

    [Fact]
    public void Start_up_ends_on_the_main_page_with_the_buttons_on_screen_and_checked()
    {
        // Long enough for the start-up slides to finish and the buttons to be checked.
        world.Host.StepSeconds(2.5f);
        Assert.Equal(MainMenu.MainMenuState.Main, world.Menu.CurrentState);
        Assert.True(world.Menu.ButtonsChecked);
        foreach (var button in new[] { "PlayButton", "SettingsButton", "StoreButton", "Logo" })
            Assert.True(MenuWorld.OnScreen("MainMenu/" + button), button);
        Assert.False(MenuWorld.OnScreen(Selection));
        Assert.True(DataPersistence.NewSavegame!.LastStart > 0);
    }

    [Fact]
    public void Play_then_an_episode_then_a_level_switches_the_level_scene_in()
    {
        OpenEpisodeChoice();
        world.Click(Selection + "/Episode1");
        world.Settle();
        Assert.True(MenuWorld.OnScreen(Page1));
        Assert.False(MenuWorld.OnScreen(Selection));
        Assert.Equal("1", MenuWorld.Get(Page1 + "/Buttons/LevelButton_0/Text").GetComponent<Label>()!.Text);

        world.Click(Page1 + "/Buttons/LevelButton_0");
        // The level loads in the background, so the scene changes some steps after the click; 300
        // is the limit for that.
        Assert.True(world.Host.StepUntil(() => Scenes.Active?.Name == "Episode01_Level01", 300), "the level scene did not switch in");
        Assert.Same(world.Manager.GetLevelByIndex(0, 0), world.Manager.CurrentLevel);
    }

    [Fact]
    public void Back_key_and_back_buttons_lead_back_one_step_at_a_time()
    {
        OpenEpisodeChoice();
        world.Click(Selection + "/Episode1");
        world.Settle();

        world.PressBack();                       // the episode's page closes first, the menu stays on the episode choice
        world.Settle();
        Assert.True(MenuWorld.OnScreen(Selection));
        Assert.Equal(MainMenu.MainMenuState.ChooseLevel, world.Menu.CurrentState);

        // Opens the page a second time, so that the button on it is tried as well as the back key.
        world.Click(Selection + "/Episode1");
        world.Settle();
        world.Click(Page1 + "/BackButton");
        world.Settle();
        Assert.True(MenuWorld.OnScreen(Selection));

        world.Click(Selection + "/BackButton");
        world.Settle();
        Assert.Equal(MainMenu.MainMenuState.Main, world.Menu.CurrentState);
        Assert.False(MenuWorld.OnScreen(Selection));
        Assert.True(MenuWorld.OnScreen("MainMenu/PlayButton"));

        world.Click("MainMenu/SettingsButton");
        world.Settle();
        Assert.True(MenuWorld.OnScreen(Settings));
        world.Click(Settings + "/BackButton");
        world.Settle();
        Assert.False(MenuWorld.OnScreen(Settings));

        world.Click("MainMenu/StoreButton");
        world.Settle();
        Assert.True(MenuWorld.OnScreen("StoreScreen/StoreFront"));
        world.PressBack();
        world.Settle();
        Assert.False(MenuWorld.Get("StoreScreen").ActiveSelf);   // deactivated once its slide-out ended
        Assert.Equal(MainMenu.MainMenuState.Main, world.Menu.CurrentState);

        // Checked just before the last key press, to show that none of the steps back so far asked
        // to quit; only the main page does.
        Assert.False(Platform.QuitRequested);
        world.PressBack();
        Assert.True(Platform.QuitRequested);
    }

    [Fact]
    public void A_locked_episode_and_a_locked_level_cannot_be_entered()
    {
        OpenEpisodeChoice();
        world.Click(Selection + "/Episode2");
        world.Settle();
        Assert.Equal(EpisodeView.EpisodeViewState.EpisodeSelector, View.currentState);
        Assert.False(MenuWorld.OnScreen("MainMenu/EpisodeView/EpisodePage2"));

        world.Click(Selection + "/Episode1");
        world.Settle();
        var second = MenuWorld.Get(Page1 + "/Buttons/LevelButton_1")!;
        Assert.False(second.GetComponent<Button>()!.Interactable);
        Assert.False(MenuWorld.Get(Page1 + "/Buttons/LevelButton_1/Text").ActiveSelf);   // a locked level shows no number
        world.Click(Page1 + "/Buttons/LevelButton_1");
        world.Settle();
        // A load that had begun would show here at once, while the scene's name would change only
        // later.
        Assert.Null(world.Manager.BackgroundLoad);
        Assert.Equal("MainMenu", Scenes.Active!.Name);
        Assert.True(MenuWorld.OnScreen(Page1));
    }

    [Fact]
    public void Level_buttons_show_the_stars_puzzle_parts_and_coins_earned()
    {
        var manager = world.Manager;
        var first = manager.GetLevelByIndex(0, 0)!;
        first.StarRating = 3;
        first.SetCompleted(false);
        // Unlocked but without a rating: its button can be pressed and shows no stars, which tells
        // this case from a locked level.
        manager.GetLevelByIndex(0, 1)!.Unlock();
        var seventh = manager.GetLevelByIndex(0, 6)!;
        seventh.Unlock();
        seventh.StarRating = 2;
        seventh.PuzzleGathered = true;
        seventh.AllCoinsGathered = true;
        // The buttons are filled when the menu starts, so the scene is loaded again to take in the
        // changed levels.
        Scenes.Load("MainMenu");
        world.Host.Step(3);

        string Button(int i) => Page1 + "/Buttons/LevelButton_" + i;
        Assert.Equal("stars_3", MenuWorld.Get(Button(0) + "/Stars").GetComponent<Image>()!.Sprite!.Name);
        Assert.True(MenuWorld.Get(Button(6) + "/Puzzle").ActiveSelf);
        Assert.True(MenuWorld.Get(Button(6) + "/Coin").ActiveSelf);
        Assert.Equal("stars_2", MenuWorld.Get(Button(6) + "/Stars").GetComponent<Image>()!.Sprite!.Name);
        Assert.False(MenuWorld.Get(Button(1) + "/Stars").ActiveSelf);
        Assert.True(MenuWorld.Get(Button(1)).GetComponent<Button>()!.Interactable);
        // Three stars from the first level and two from the seventh make the 5.
        Assert.Equal("5 / 60", MenuWorld.Get(Selection + "/Episode1/Progress/Text").GetComponent<Label>()!.Text);
    }

    [Fact]
    public void Returning_to_replay_an_episode_shows_the_puzzle_popup_and_its_next_button_opens_that_episode()
    {
        // The current level names the episode to replay, and both values must be set before the
        // scene loads, because the menu chooses its first page while starting.
        world.Manager.SetCurrentLevel(0, 3);
        world.Manager.ReplayEpisode = true;
        Scenes.Load("MainMenu");
        world.Settle();
        Assert.Equal(MainMenu.MainMenuState.ShowPuzzlePopup, world.Menu.CurrentState);
        Assert.True(MenuWorld.OnScreen("MainMenu/PuzzlePopup"));
        Assert.True(MenuWorld.Get("MainMenu/PuzzlePopup/CollectPuzzle").ActiveSelf);
        Assert.False(MenuWorld.Get("MainMenu/PuzzlePopup/ToBeContinued").ActiveSelf);

        world.Click("MainMenu/PuzzlePopup/NextButton");
        world.Settle();
        // The flag is still set after the popup has been left by its button.
        Assert.True(world.Manager.ReplayEpisode);
        Assert.False(MenuWorld.OnScreen("MainMenu/PuzzlePopup"));
        Assert.True(MenuWorld.OnScreen(Page1));
        Assert.Equal(EpisodeView.EpisodeViewState.Episode_01, View.currentState);
    }

    [Fact]
    public void A_pending_unlock_opens_the_episode_choice_and_plays_once_when_the_selector_arrives()
    {
        // The unlock is held in two places, the manager for this run and the savegame across runs.
        // Both hold an index, so 1 is the second episode, and -1 means that nothing is pending.
        world.Manager.GetEpisodeByIndex(1)!.Unlock();
        world.Manager.UnlockedEpisode = 1;
        DataPersistence.NewSavegame!.OpenedEpisode = 1;
        Scenes.Load("MainMenu");
        // Only two steps, to look at the button while the selector is still on its way.
        world.Host.Step(2);
        var second = MenuWorld.Get(Selection + "/Episode2")!;
        Assert.False(second.GetComponent<Button>()!.Interactable);   // closed until its unlock has been shown
        world.Settle();

        Assert.Equal(MainMenu.MainMenuState.ChooseLevel, world.Menu.CurrentState);
        Assert.Equal(-1, world.Manager.UnlockedEpisode);
        Assert.True(second.GetComponent<Button>()!.Interactable);
        // Cleared in the savegame too, or the next start would play the unlock again.
        Assert.Equal(-1, DataPersistence.NewSavegame.OpenedEpisode);
        Assert.Equal("Unlocked", second.GetComponent<Animator>()!.GetCurrentStateInfo(0).Name);
    }

    [Fact]
    public void Play_with_no_level_to_load_opens_the_episode_choice_once_even_when_the_buttons_finish_sliding_out()
    {
        // Without the level loader there is nothing for Play to start, which leads it to the
        // episode choice.
        SceneObject.Destroy(MenuWorld.Get("LevelLoader"));
        // Destroy takes effect with the next step, so the object has to be gone before Play is
        // pressed.
        world.Host.Step();
        var opened = 0;
        world.Menu.events.OnPuzzleWindowOpened.AddListener(() => opened++);

        world.Menu.OnPlayButtonClick();
        world.Settle();   // the play button's slide-out ends and switches to the prepared page

        // The page could be opened by the click and again by the end of the slide-out; a count of
        // 1 shows that only one of them did it.
        Assert.Equal(1, opened);
        Assert.Equal(MainMenu.MainMenuState.ChooseLevel, world.Menu.CurrentState);
        Assert.Equal(MainMenu.MainMenuState.ChooseLevel, world.Menu.NextState);
        Assert.Equal(PuzzlePopup.State.CollectPuzzle, MenuWorld.Get("MainMenu/PuzzlePopup").GetComponent<PuzzlePopup>()!.CurrentState);
    }

    [Fact]
    public void The_last_start_is_stamped_once_per_process_not_on_every_return_to_the_menu()
    {
        var savegame = DataPersistence.NewSavegame!;
        Assert.True(savegame.LastStart > 0);
        // A small marker value no real time stamp would have, so any new stamp is noticed.
        savegame.LastStart = 5;
        Scenes.Load("MainMenu");   // back from a level
        world.Host.Step(3);
        Assert.Equal(5, DataPersistence.NewSavegame!.LastStart);

        // Saved first, so that the restarted game reads the 5 back and the check below sees it
        // replaced by a new stamp.
        DataPersistence.Save();
        world.Restart();
        Assert.True(DataPersistence.NewSavegame!.LastStart > 5);
    }
}
