namespace Game.Core;

/// <summary>One episode: its levels in order and its six-part puzzle.</summary>
public class Episode : BaseWorld
{
    public delegate void EpisodeUnlockedAction(Episode episode);

    public delegate void EpisodeCompletedAction(Episode episode);

    private readonly List<Level> levelInEpisode = new();
    private readonly int size;
    private readonly Puzzle puzzle = new();

    /// <summary>Raised on every unlock, also when the episode was open already.</summary>
    public static event EpisodeUnlockedAction? OnEpisodeUnlocked;

    /// <summary>Raised once: the first time the episode becomes completed.</summary>
    public static event EpisodeCompletedAction? OnEpisodeCompleted;

    public Episode(int size, int index, string id)
        : base(id, index)
    {
        this.size = size;
    }

    /// <summary>The number of levels its definition gives.</summary>
    public int Size => size;

    public int Index => WorldIndex;

    public Puzzle Puzzle => puzzle;

    public IReadOnlyList<Level> LevelInEpisode => levelInEpisode;

    public override void Unlock()
    {
        base.Unlock();
        OnEpisodeUnlocked?.Invoke(this);
    }

    public override void SetCompleted() => SetCompleted(true);

    public void SetCompleted(bool fireEvent)
    {
        if (!fireEvent)
        {
            base.SetCompleted();
            return;
        }
        if (Completed())
            return;
        base.SetCompleted();
        OnEpisodeCompleted?.Invoke(this);
    }

    public void AddLevelToEpisode(Level level) => levelInEpisode.Add(level);

    public Level? getLevelAt(int i)
    {
        if (i >= 0 && i < levelInEpisode.Count)
            return levelInEpisode[i];
        Framework.DebugHelper.Log("Index exeeds capacity of List");
        return null;
    }

    internal static void ResetForTests()
    {
        OnEpisodeUnlocked = null;
        OnEpisodeCompleted = null;
    }
}
