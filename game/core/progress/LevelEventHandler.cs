using Framework;

namespace Game.Core;

/// <summary>
/// Reacts to completions: a completed level opens the next one and may complete its episode; a completed
/// episode opens the next episode and saves. Holds its handlers so that each is subscribed at most once.
/// </summary>
public static class LevelEventHandler
{
    private static readonly Level.LevelCompletedAction levelHandler = OnLevelCompleted;
    private static readonly Episode.EpisodeCompletedAction episodeHandler = OnEpisodeCompleted;

    public static void RegisterEvents()
    {
        DeRegisterEvents();
        Level.OnLevelCompleted += levelHandler;
        Episode.OnEpisodeCompleted += episodeHandler;
    }

    public static void DeRegisterEvents()
    {
        Level.OnLevelCompleted -= levelHandler;
        Episode.OnEpisodeCompleted -= episodeHandler;
    }

    private static void OnLevelCompleted(Level level)
    {
        DebugHelper.Log(string.Format("World {0} completed!", level.ID));
        var manager = LevelManager.Instance;
        if (manager is null)
            return;
        if (!level.LastInEpisode)
        {
            // The level after the current one: during play that is the level just completed.
            var next = manager.GetNextLevelInEpisode();
            if (next is null)
                Engine.Log.Info("no next level");
            else
                next.Unlock();
        }
        var episode = manager.GetEpisodeByIndex(level.ParentEpisode);
        if (episode is not null && episode.LevelInEpisode.All(static l => l.Completed()) && episode.Puzzle.IsCompleted())
            episode.SetCompleted();
    }

    private static void OnEpisodeCompleted(Episode episode)
    {
        DebugHelper.Log(string.Format("Episode {0} completed", episode.ID));
        var manager = LevelManager.Instance;
        if (manager is null)
            return;
        manager.UnlockNextEpisode();
        manager.UnlockedEpisode = episode.Index + 1;
        // The episode whose unlock the episode choice shows: the one that just opened.
        DataPersistence.SetOpenedEpisode(episode.Index + 1);
        DataPersistence.Save();
    }
}
