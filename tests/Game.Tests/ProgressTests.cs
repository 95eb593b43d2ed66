/*
 * Checks the progress model of levels, episodes and puzzles that the main menu loads: what is
 * open, completed, scored and saved, and which level comes next. Most tests choose a level with
 * SetCurrentLevel, report a run with SetProgressForCurrentLevel, and read the model afterwards.
 * Completions raise static events, and LevelEventHandler answers them by opening what follows, so
 * the constructor registers it before each test. GameWorld counts the saves and keeps the episode
 * that was opened for the episode choice.
 */
using Engine;
using Game.Core;

namespace Game.Tests;

public class ProgressTests : IDisposable
{
    private readonly GameWorld world = new();
    private readonly LevelManager manager;

    public ProgressTests()
    {
        manager = world.LoadMainMenu();
        // The next level opens only through this handler: once it is deregistered, completing a
        // level leaves the following one locked.
        LevelEventHandler.RegisterEvents();
    }

    public void Dispose() => world.Dispose();

    [Fact]
    public void A_fresh_model_opens_episode_zero_and_the_first_level_of_every_episode()
    {
        Assert.Equal(3, manager.UnlockableEpisodes);
        // Three regular episodes of 20 levels, then the bonus episode with 3, which is not among
        // the unlockable ones.
        Assert.Equal([20, 20, 20, 3], manager.Episodes.Select(e => e.Size));
        Assert.Equal(
            [BaseWorld.State.Unlocked, BaseWorld.State.Locked, BaseWorld.State.Locked, BaseWorld.State.Locked],
            manager.Episodes.Select(e => e.CurrentState));
        foreach (var episode in manager.Episodes)
        {
            Assert.Equal(BaseWorld.State.Unlocked, episode.LevelInEpisode[0].CurrentState);
            Assert.All(episode.LevelInEpisode.Skip(1), l => Assert.True(l.Locked()));
            Assert.Equal(6, episode.Puzzle.PuzzleParts.Count);
            Assert.Equal(0, episode.Puzzle.GatheredParts());
        }
        // Six puzzle levels for six puzzle parts; only the regular episodes are checked for this.
        Assert.All(manager.Episodes.Take(3), e => Assert.Equal(6, e.LevelInEpisode.Count(l => l.HasPuzzle)));
        // IDs count from one and indexes from zero, so index (0, 6) is ep01_lv7.
        Assert.Equal("ep01_lv7", manager.GetLevelByIndex(0, 6)!.ID);
        Assert.True(manager.GetLevelByIndex(3, 2)!.LastInEpisode);
        Assert.True(manager.IsOnlyFirstLevelPlayable());
    }

    [Fact]
    public void The_bonus_episodes_first_level_is_playable_while_the_episode_stays_locked()
    {
        // The regular episodes have the indexes 0 to 2, so their number, 3, is also the index of
        // the bonus episode.
        var bonus = manager.GetEpisodeByIndex(manager.UnlockableEpisodes)!;
        Assert.True(bonus.Locked());
        manager.SetCurrentLevel(3, 0);
        manager.SetProgressForCurrentLevel(5000, 2, levelCompleted: true);
        Assert.True(bonus.Locked());
        Assert.Equal(BaseWorld.State.Unlocked, bonus.LevelInEpisode[1].CurrentState);
        // Still -1: progress inside the bonus episode opens a level but reports no unlocked
        // episode.
        Assert.Equal(-1, manager.UnlockedEpisode);
    }

    [Fact]
    public void A_level_completion_fires_every_time_an_episode_completion_once()
    {
        var levelEvents = 0;
        var episodeEvents = 0;
        Level.OnLevelCompleted += _ => levelEvents++;
        Episode.OnEpisodeCompleted += _ => episodeEvents++;
        var level = new Level("S", 0, 0, false, "l", false);
        var episode = new Episode(1, 0, "e");

        level.SetCompleted();
        level.SetCompleted();
        // Passing false sets the state without raising the event, so three calls give two level
        // events. The tests use this to prepare a state quietly.
        level.SetCompleted(false);
        episode.SetCompleted();
        // The episode is already completed, so this call raises nothing, unlike the second call on
        // the level.
        episode.SetCompleted();

        Assert.Equal(2, levelEvents);
        Assert.Equal(1, episodeEvents);
    }

    [Fact]
    public void Unlock_never_reopens_a_completed_world_but_an_episode_unlock_always_raises_its_event()
    {
        var unlocked = 0;
        Episode.OnEpisodeUnlocked += _ => unlocked++;
        var level = new Level("S", 0, 0, false, "l", false);
        var episode = new Episode(1, 0, "e");
        level.SetCompleted(false);
        episode.SetCompleted(false);

        level.Unlock();
        // The state stays completed, yet the event is raised; a listener cannot take it as proof
        // that the state changed.
        episode.Unlock();

        Assert.True(level.Completed());
        Assert.True(episode.Completed());
        Assert.Equal(1, unlocked);
    }

    [Fact]
    public void Score_and_stars_keep_the_best_run()
    {
        var level = manager.GetLevelByIndex(0, 0)!;
        manager.SetCurrentLevel(0, 0);
        var completions = 0;
        Level.OnLevelCompleted += _ => completions++;

        manager.SetProgressForCurrentLevel(4000, 3, levelCompleted: true);
        // The worse second run must not lower the score or the stars, but it still counts as a
        // completion.
        manager.SetProgressForCurrentLevel(1000, 1, levelCompleted: true);

        Assert.Equal((4000, 3), (level.Score, level.StarRating));
        Assert.Equal(2, completions);
    }

    [Fact]
    public void A_puzzle_is_complete_only_with_all_six_parts()
    {
        var puzzle = new Puzzle();
        Assert.False(puzzle.IsCompleted());
        // Adds parts 0 to 4, one short of the full set.
        for (var i = 0; i < 5; i++)
            puzzle.AddPart(i);
        Assert.False(puzzle.IsCompleted());
        puzzle.AddPart(5);
        Assert.True(puzzle.IsCompleted());
        Assert.Equal(6, puzzle.GatheredParts());
    }

    [Fact]
    public void A_level_index_past_the_end_logs_and_gives_none()
    {
        using var log = Log.Capture();
        // The episode has 20 levels, so 20 is the first index past the end.
        Assert.Null(manager.GetEpisodeByIndex(0)!.getLevelAt(20));
        Assert.True(log.Contains("Index exeeds capacity of List", LogLevel.Info));
        Assert.Null(manager.GetEpisodeByIndex(4));
    }

    [Fact]
    public void Completing_the_last_level_of_a_finished_episode_opens_the_next_and_saves_before_the_score()
    {
        var episode = manager.Episodes[0];
        // Completes levels 0 to 18 quietly and leaves the last one open, so that only the run
        // below raises events.
        CompleteAllBut(episode, 19);
        GatherPuzzle(episode);
        var last = episode.LevelInEpisode[19];
        Assert.Equal(BaseWorld.State.Unlocked, last.CurrentState);
        // Starting at -1 tells "never saved" apart from a score of 0 at the moment of saving.
        var scoreWhenSaved = -1;
        // The score has to be read inside the save; after the call only the final 7000 can be
        // seen.
        world.Saved = () => scoreWhenSaved = last.Score;
        var raised = new List<string>();
        Level.OnLevelCompleted += l => raised.Add("level " + l.ID);
        Episode.OnEpisodeCompleted += e => raised.Add("episode completed " + e.ID);
        Episode.OnEpisodeUnlocked += e => raised.Add("episode unlocked " + e.ID);

        manager.SetCurrentLevel(0, 19);
        manager.SetProgressForCurrentLevel(7000, 3, levelCompleted: true);

        // The list is sorted before comparing, so this fixes which events fire, once each, but not
        // their sequence.
        Assert.Equal(["episode completed ep01", "episode unlocked ep02", "level ep01_lv20"], raised.Order());
        Assert.Equal(1, world.SaveCalls);

        Assert.True(episode.Completed());
        Assert.Equal(BaseWorld.State.Unlocked, manager.Episodes[1].CurrentState);
        Assert.Equal(BaseWorld.State.Unlocked, manager.Episodes[1].LevelInEpisode[0].CurrentState);
        Assert.Equal(1, manager.UnlockedEpisode);
        Assert.Equal(1, world.OpenedEpisode);   // the episode whose unlock the episode choice shows
        // The save runs as part of the completion, before the run's score is written to the level.
        Assert.Equal(0, scoreWhenSaved);
        Assert.Equal(7000, last.Score);
    }

    [Fact]
    public void An_episode_with_a_missing_puzzle_part_completes_with_the_next_level_completed_after_the_part_arrives()
    {
        var episode = manager.Episodes[0];
        // No level has the index -1, so all twenty are completed.
        CompleteAllBut(episode, -1);
        for (var i = 0; i < 5; i++)
            episode.Puzzle.AddPart(i);
        manager.SetCurrentLevel(0, 19);
        manager.SetProgressForCurrentLevel(100, 1, levelCompleted: true);
        Assert.False(episode.Completed());
        Assert.True(manager.Episodes[1].Locked());
        // All levels are done but one puzzle part is missing, so the episode neither completes nor
        // saves.
        Assert.Equal(0, world.SaveCalls);

        episode.Puzzle.AddPart(5);
        // Level 3 was completed before. Completing it again is enough, because the episode is
        // looked at on each level completion.
        manager.SetCurrentLevel(0, 3);
        manager.SetProgressForCurrentLevel(100, 1, levelCompleted: true);

        Assert.True(episode.Completed());
        Assert.False(manager.Episodes[1].Locked());
        Assert.Equal(1, world.SaveCalls);
    }

    [Fact]
    public void Completing_the_last_regular_episode_warns_that_there_is_no_next_episode()
    {
        // Completed quietly, so that no handler opens episodes or changes the counters before the
        // real call.
        foreach (var e in manager.Episodes.Take(2))
            e.SetCompleted(false);
        var third = manager.Episodes[2];
        third.Unlock();
        using var log = Log.Capture();

        third.SetCompleted();

        Assert.True(log.Contains("There is no next episode!", LogLevel.Warning));
        Assert.True(manager.Episodes[3].Locked());
        // The index 3 is reported as unlocked although the bonus episode itself stays locked, as
        // checked above.
        Assert.Equal(3, manager.UnlockedEpisode);
        Assert.Equal(3, world.OpenedEpisode);
    }

    [Fact]
    public void A_failed_run_opens_a_locked_level_and_counts_tries()
    {
        var level = manager.GetLevelByIndex(0, 6)!;
        Assert.True(level.HasPuzzle);
        // Index 6 is locked in a fresh model; the first failed run opens it.
        manager.SetCurrentLevel(0, 6);

        manager.SetProgressForCurrentLevel(0, 0, levelCompleted: false);
        manager.SetProgressForCurrentLevel(0, 0, levelCompleted: false);

        Assert.Equal(BaseWorld.State.Unlocked, level.CurrentState);
        Assert.Equal((2, 2), (level.TriesToSuccess, level.PuzzlePartTries));
        // From here on the puzzle tries stand still at 2, while the tries to success go on to 3.
        level.PuzzleGathered = true;
        manager.SetProgressForCurrentLevel(0, 0, levelCompleted: false);
        Assert.Equal((3, 2), (level.TriesToSuccess, level.PuzzlePartTries));
    }

    [Fact]
    public void A_higher_level_counts_as_unlocked_only_beyond_the_first_level_of_a_later_episode()
    {
        Assert.False(manager.checkIfHigherLevelIsUnlocked(0, 4));

        manager.Episodes[0].LevelInEpisode[7].Unlock();
        Assert.True(manager.checkIfHigherLevelIsUnlocked(0, 4));
        // Level 7 is the highest open one, and a level is not higher than itself.
        Assert.False(manager.checkIfHigherLevelIsUnlocked(0, 7));

        manager.Episodes[1].Unlock();
        // The first level of each episode is open from the start, so an unlocked episode counts
        // only once its second level is open.
        Assert.False(manager.checkIfHigherLevelIsUnlocked(0, 7));
        manager.Episodes[1].LevelInEpisode[1].Unlock();
        Assert.True(manager.checkIfHigherLevelIsUnlocked(0, 7));
        Assert.False(manager.checkIfHigherLevelIsUnlocked(1, 1));
    }

    // Each episode: its state (L, U, C) and how many of its first levels are completed; the level after
    // them is open, the rest locked (the first level of every episode is open from the start).
    [Theory]
    [InlineData("U0 L0 L0 L0", 0, 0, true)]
    [InlineData("U5 L0 L0 L0", 0, 5, true)]
    [InlineData("U5 L0 L0 L2", 0, 5, true)]
    [InlineData("U20 L0 L0 L0", 0, 19, false)]
    [InlineData("C20 U7 L0 L0", 1, 7, true)]
    [InlineData("C20 U20 L0 L0", 1, 19, false)]
    [InlineData("C20 C20 U0 L0", 2, 0, true)]
    [InlineData("C20 C20 C20 L0", 3, 0, true)]
    [InlineData("C20 C20 C20 L1", 3, 0, true)]
    [InlineData("C20 C20 C20 C3", 3, 2, false)]
    public void The_continue_search_finds_the_level_to_play_next(string states, int episode, int level, bool found)
    {
        var parts = states.Split(' ');
        for (var e = 0; e < parts.Length; e++)
        {
            var model = manager.Episodes[e];
            model.CurrentState = parts[e][0] switch { 'C' => BaseWorld.State.Completed, 'U' => BaseWorld.State.Unlocked, _ => BaseWorld.State.Locked };
            // The letter is followed by the count: "U5" is an unlocked episode with levels 0 to 4
            // completed and level 5 open.
            var completed = int.Parse(parts[e][1..]);
            for (var j = 0; j < completed; j++)
                model.LevelInEpisode[j].SetCompleted(false);
            // With all levels completed there is none left to open, and the index would run past
            // the end.
            if (completed < model.LevelInEpisode.Count)
                model.LevelInEpisode[completed].Unlock();
        }

        // Even when the search finds nothing it sets a current level: "U20" gives false and rests
        // on (0, 19), the last level. In "U5 L0 L0 L2" the open regular episode goes before the
        // bonus episode.
        Assert.Equal(found, manager.SetCurrentLevelForContinue());
        Assert.Equal((episode, level), (manager.CurrentLevel!.ParentEpisode, manager.CurrentLevel.IndexInEpisode));
    }

    [Fact]
    public void Clearing_a_regular_episode_opens_the_next_and_saves_and_the_last_ones_do_not_save()
    {
        manager.ClearEpisode(0);

        var episode = manager.Episodes[0];
        Assert.True(episode.Completed());
        Assert.True(episode.Puzzle.IsCompleted());
        // The levels end up unlocked, not completed, although their episode counts as completed.
        Assert.All(episode.LevelInEpisode, l => Assert.Equal(BaseWorld.State.Unlocked, l.CurrentState));
        Assert.All(episode.LevelInEpisode.Where(l => l.HasPuzzle), l => Assert.True(l.PuzzleGathered));
        Assert.False(manager.Episodes[1].Locked());
        Assert.Equal((1, 1, 1), (manager.UnlockedEpisode, world.OpenedEpisode, world.SaveCalls));

        // Episode 2 is the last regular one and 3 the bonus one; neither has a regular episode to
        // open, and the save count stays at 1.
        manager.ClearEpisode(2);
        manager.ClearEpisode(3);
        Assert.Equal(1, world.SaveCalls);
        Assert.True(manager.Episodes[3].Completed());
    }

    [Fact]
    public void Events_reach_each_handler_once_however_often_it_registers()
    {
        LevelEventHandler.RegisterEvents();
        LevelEventHandler.RegisterEvents();
        manager.SetCurrentLevel(0, 0);
        using var log = Log.Capture();

        manager.SetProgressForCurrentLevel(10, 1, levelCompleted: true);

        // With the constructor's call this is the third registration; a handler added each time
        // would write the line three times.
        Assert.Single(log.Lines, l => l.Text == "World ep01_lv1 completed!");
        // One call is enough to undo the three registrations: completing level 1 no longer opens
        // level 2.
        LevelEventHandler.DeRegisterEvents();
        manager.SetCurrentLevel(0, 1);
        manager.SetProgressForCurrentLevel(10, 1, levelCompleted: true);
        Assert.True(manager.GetLevelByIndex(0, 2)!.Locked());
    }

    [Fact]
    public void Puzzle_pictures_show_the_gathered_parts_of_the_current_levels_episode()
    {
        // Parts count from zero and pictures from one, so part 2 belongs to picture 3.
        manager.Episodes[1].Puzzle.AddPart(2);
        manager.SetCurrentLevel(1, 4);
        var shown = new SceneObject("Part3");
        SetPartNumber(shown.AddComponent<PuzzlePartVisibility>(), 3);
        var hidden = new SceneObject("Part2");
        SetPartNumber(hidden.AddComponent<PuzzlePartVisibility>(), 2);

        // The pictures take their visibility from the model when a frame runs, so the step is
        // needed before reading it.
        world.Host.Step();

        Assert.True(shown.ActiveSelf);
        Assert.False(hidden.ActiveSelf);
    }

    /// <summary>
    /// The field is not public, so it is set by reflection. Its name is a plain string here: after
    /// a rename GetField returns null and this line throws.
    /// </summary>
    private static void SetPartNumber(PuzzlePartVisibility picture, int part) =>
        typeof(PuzzlePartVisibility).GetField("partNumber", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.SetValue(picture, part);

    /// <summary>
    /// Brings an episode to the given state without raising completion events. The level at the
    /// index open is unlocked instead; an index outside the list, such as -1, completes them all.
    /// </summary>
    private static void CompleteAllBut(Episode episode, int open)
    {
        for (var i = 0; i < episode.LevelInEpisode.Count; i++)
        {
            if (i == open)
                episode.LevelInEpisode[i].Unlock();
            else
                episode.LevelInEpisode[i].SetCompleted(false);
        }
    }

    private static void GatherPuzzle(Episode episode)
    {
        // Six is the number of parts at which a puzzle counts as complete.
        for (var i = 0; i < 6; i++)
            episode.Puzzle.AddPart(i);
    }
}
