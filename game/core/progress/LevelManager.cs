using System.Collections;
using Engine;
using Framework;

namespace Game.Core;

/// <summary>
/// The owner of the player's progress: builds episodes and levels from the scene's definitions, applies the
/// savegame, knows the current level, unlocks, records each run and loads level scenes. Lives on the
/// persistent root, so it survives every scene load (and so do its routines).
/// </summary>
public class LevelManager : Behaviour
{
    /// <summary>The regular episodes, which open one after another; the episode at this index is the bonus episode.</summary>
    public int UnlockableEpisodes = 3;

    [SceneField]
    private EpisodeInspectorHelper[] episodeArray = [];

    private List<Episode> episodes = new();
    private Level? currentLevel;
    private int unlockedEpisode = -1;
    private bool replayEpisode;
    private int levelPlayedInRow;

    public static LevelManager? Instance { get; private set; }

    public IReadOnlyList<Episode> Episodes => episodes;

    public Level? CurrentLevel => currentLevel;

    /// <summary>An episode unlocked since the interface last showed an unlock; -1 for none.</summary>
    public int UnlockedEpisode
    {
        get => unlockedEpisode;
        set => unlockedEpisode = value;
    }

    /// <summary>Asks the main menu to reopen the episode of the level just played.</summary>
    public bool ReplayEpisode
    {
        get => replayEpisode;
        set => replayEpisode = value;
    }

    /// <summary>Levels played one after another through the level-end screen; 1 after a level chosen in the menu.</summary>
    public int LevelPlayedInRow => levelPlayedInRow;

    /// <summary>The last background load started (tests watch its progress).</summary>
    internal SceneLoadOperation? BackgroundLoad { get; private set; }

    /// <summary>Wired in the scene; runs once the start-up loader has finished and before the main menu's first frame.</summary>
    public void Initialize()
    {
        if (!Instance.IsAlive())
            Instance = this;
        episodes = InitializeEpisodes();
        DataPersistence.Load();
        CheckSceneNameConsistency();
    }

    public List<Episode> InitializeEpisodes()
    {
        var built = new List<Episode>(episodeArray.Length);
        for (var i = 0; i < episodeArray.Length; i++)
        {
            var definition = episodeArray[i];
            var levels = definition.Levels;
            var episode = new Episode(levels.Count, i, definition.Id);
            for (var j = 0; j < levels.Count; j++)
            {
                var level = levels[j];
                episode.AddLevelToEpisode(new Level(level.Scene?.SceneName ?? "", i, j, j == levels.Count - 1, level.Id, level.HasPuzzlePiece));
            }
            built.Add(episode);
        }
        episodes = built;
        if (built.Count > 0)
            built[0].Unlock();
        // Every episode's first level is playable; the bonus episode itself stays locked.
        foreach (var episode in built)
            if (episode.LevelInEpisode.Count > 0)
                episode.LevelInEpisode[0].Unlock();
        return built;
    }

    public void CheckSceneNameConsistency()
    {
        var changed = false;
        for (var i = 0; i < episodes.Count && i < episodeArray.Length; i++)
        {
            var levels = episodes[i].LevelInEpisode;
            var definitions = episodeArray[i].Levels;
            for (var j = 0; j < levels.Count && j < definitions.Count; j++)
            {
                var name = definitions[j].Scene?.SceneName ?? "";
                if (levels[j].SceneName == name)
                    continue;
                levels[j].SceneName = name;
                changed = true;
            }
        }
        if (changed)
            DataPersistence.Save();
    }

    public Episode? GetEpisodeByIndex(int i) => i >= 0 && i < episodes.Count ? episodes[i] : null;

    public Level? GetLevelByIndex(int e, int l) => GetEpisodeByIndex(e)?.getLevelAt(l);

    public Level? GetNextLevelInEpisode()
    {
        var level = currentLevel;
        return level is null ? null : GetEpisodeByIndex(level.ParentEpisode)?.getLevelAt(level.IndexInEpisode + 1);
    }

    public Episode? GetLastOpenedEpisode()
    {
        for (var i = episodes.Count - 1; i >= 0; i--)
            if (!episodes[i].Locked())
                return episodes[i];
        return null;
    }

    public void UnlockNextEpisode()
    {
        var next = (GetLastOpenedEpisode()?.Index ?? -1) + 1;
        var episode = next < UnlockableEpisodes ? GetEpisodeByIndex(next) : null;
        if (episode is null)
        {
            DebugHelper.LogWarning("There is no next episode!");
            return;
        }
        episode.Unlock();
        unlockedEpisode = GetLastOpenedEpisode()!.Index;
    }

    /// <summary>A level that does not exist leaves the current one: the current level is never cleared.</summary>
    public void SetCurrentLevel(int e, int l) => currentLevel = GetLevelByIndex(e, l) ?? currentLevel;

    public bool LoadLevelByIndex(int e, int l)
    {
        try
        {
            levelPlayedInRow = 1;
            replayEpisode = false;
            // Only a level that can be loaded becomes current; a failed load leaves the previous one.
            var level = LoadableLevel(e, l);
            currentLevel = level;
            Scenes.Load(level.SceneName);
            return true;
        }
        catch (Exception exception)
        {
            DebugHelper.LogFailure(string.Format("Error loading level by index: {0}", exception.Message), exception);
            return false;
        }
    }

    /// <summary>
    /// Loads the level's scene in the background. Held activation is allowed by <paramref name="switchCondition"/>,
    /// asked once a frame by a routine on this manager, which outlives the scene it was started from.
    /// </summary>
    public bool LoadLevelByIndexAsync(int e, int l, bool switchLevelWhenLoaded, Func<bool>? switchCondition)
    {
        try
        {
            levelPlayedInRow = 1;
            replayEpisode = false;
            var level = LoadableLevel(e, l);
            currentLevel = level;
            var operation = Scenes.LoadAsync(level.SceneName);
            operation.AllowActivation = switchLevelWhenLoaded;
            BackgroundLoad = operation;
            if (!switchLevelWhenLoaded && switchCondition is not null)
                StartRoutine(AllowActivationWhen(operation, switchCondition));
            return true;
        }
        catch (Exception exception)
        {
            DebugHelper.LogFailure(string.Format("Error loading level by index: {0}", exception.Message), exception);
            return false;
        }
    }

    public bool LoadNextLevelInEpisode()
    {
        replayEpisode = false;
        levelPlayedInRow++;
        try
        {
            var level = currentLevel ?? throw new InvalidOperationException("there is no current level");
            var next = GetNextLevelInEpisode() ?? throw new InvalidOperationException($"level {level.ID} is the last of its episode");
            CheckScene(next);
            currentLevel = next;
            Scenes.Load(next.SceneName);
            return true;
        }
        catch (Exception exception)
        {
            DebugHelper.LogFailure(string.Format("Error loading next level: {0}", exception.Message), exception);
            levelPlayedInRow--;
            return false;
        }
    }

    public bool LoadFirstLevelInNextEpisode()
    {
        var next = currentLevel is null ? null : GetEpisodeByIndex(currentLevel.ParentEpisode + 1);
        return next is not null && LoadLevelByIndex(next.Index, 0);
    }

    /// <summary>Records one run of the current level; saving is the caller's.</summary>
    public void SetProgressForCurrentLevel(int score, int stars, bool levelCompleted)
    {
        var level = currentLevel;
        if (level is null)
        {
            DebugHelper.LogError("SetProgressForCurrentLevel: there is no current level");
            return;
        }
        if (level.HasPuzzle && !level.PuzzleGathered)
            level.PuzzlePartTries++;
        if (levelCompleted)
        {
            // Completing may complete the episode, which saves before the score below is recorded.
            level.SetCompleted();
            level.Score = score;
            level.StarRating = stars;
        }
        else
        {
            if (level.Locked())
                level.Unlock();
            level.TriesToSuccess++;
        }
    }

    /// <summary>Chooses the level the main menu's play button continues with.</summary>
    public bool SetCurrentLevelForContinue()
    {
        var result = FindFirstNonFinishedLevel();
        if (!result)
            result = FindLastUnlockedLevel();
        currentLevel ??= GetLevelByIndex(0, 0);
        var level = currentLevel;
        if (level is null || !level.Completed())
            return result;
        if (!level.LastInEpisode)
        {
            currentLevel = GetNextLevelInEpisode() ?? level;
            return result;
        }
        var episode = GetEpisodeByIndex(level.ParentEpisode);
        if (episode is null || !episode.Completed() || episode.Index == episodes.Count - 1)
            return false;
        currentLevel = GetLevelByIndex(episode.Index + 1, 0) ?? level;
        return result;
    }

    public bool FindFirstNonFinishedLevel()
    {
        foreach (var episode in episodes)
        {
            if (episode.Completed() || episode.Locked())
                continue;
            foreach (var level in episode.LevelInEpisode)
            {
                if (level.Completed())
                    continue;
                currentLevel = level;
                return true;
            }
        }
        return false;
    }

    public bool FindLastUnlockedLevel()
    {
        for (var i = episodes.Count - 1; i >= 0; i--)
        {
            if (episodes[i].Locked())
                continue;
            var levels = episodes[i].LevelInEpisode;
            for (var j = levels.Count - 1; j >= 0; j--)
            {
                if (levels[j].Locked())
                    continue;
                currentLevel = levels[j];
                return true;
            }
        }
        return false;
    }

    public bool IsOnlyFirstLevelPlayable()
    {
        if (episodes.Count == 0 || episodes[0].LevelInEpisode.Count == 0)
            return false;
        var first = episodes[0].LevelInEpisode;
        if (first[0].CurrentState != BaseWorld.State.Unlocked)
            return false;
        for (var j = 1; j < first.Count; j++)
            if (!first[j].Locked())
                return false;
        for (var i = 1; i < episodes.Count; i++)
            if (!episodes[i].Locked())
                return false;
        return true;
    }

    /// <summary>
    /// Whether a level beyond level <paramref name="l"/> of episode <paramref name="e"/> is open. The first level
    /// of a later episode does not count: it is open from the start.
    /// </summary>
    public bool checkIfHigherLevelIsUnlocked(int e, int l)
    {
        var episode = GetEpisodeByIndex(e);
        if (episode is null)
            return false;
        var levels = episode.LevelInEpisode;
        for (var j = l + 1; j < levels.Count; j++)
            if (!levels[j].Locked())
                return true;
        for (var i = e + 1; i < episodes.Count; i++)
        {
            if (episodes[i].Locked())
                return false;
            var later = episodes[i].LevelInEpisode;
            for (var j = 1; j < later.Count; j++)
                if (!later[j].Locked())
                    return true;
        }
        return false;
    }

    /// <summary>Developer menu: gives the episode its puzzle, opens its levels and, for the first two, the next episode.</summary>
    public void ClearEpisode(int i)
    {
        var episode = GetEpisodeByIndex(i);
        if (episode is null)
        {
            DebugHelper.LogWarning($"ClearEpisode: there is no episode {i}");
            return;
        }
        for (var p = 0; p < episode.Puzzle.PuzzleParts.Count; p++)
            episode.Puzzle.AddPart(p);
        episode.SetCompleted(false);
        foreach (var level in episode.LevelInEpisode)
        {
            if (level.Locked())
                level.Unlock();
            if (level.HasPuzzle)
                level.PuzzleGathered = true;
        }
        if (i >= UnlockableEpisodes - 1)
            return;
        GetEpisodeByIndex(i + 1)?.Unlock();
        unlockedEpisode = i + 1;
        DataPersistence.SetOpenedEpisode(i + 1);
        DataPersistence.Save();
    }

    private static IEnumerator AllowActivationWhen(SceneLoadOperation operation, Func<bool> condition)
    {
        while (!condition())
            yield return null;
        operation.AllowActivation = true;
        yield return null;
    }

    private Level LoadableLevel(int e, int l)
    {
        var level = GetLevelByIndex(e, l) ?? throw new InvalidOperationException($"there is no level {l} in episode {e}");
        CheckScene(level);
        return level;
    }

    private static void CheckScene(Level level)
    {
        if (Scenes.BuildIndexOf(level.SceneName) < 0)
            throw new InvalidOperationException($"the scene '{level.SceneName}' of level {level.ID} is not in the build list");
    }

    internal static void ResetForTests() => Instance = null;
}
