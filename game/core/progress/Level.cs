namespace Game.Core;

/// <summary>One level of an episode. Score and stars only ever grow: a worse replay keeps the best run.</summary>
public class Level : BaseWorld
{
    public delegate void LevelCompletedAction(Level level);

    private int starRating;
    private int score;
    private readonly int parentEpisode;
    private string sceneName;
    private readonly int indexInEpisode;
    private readonly bool lastInEpisode;
    private readonly bool hasPuzzle;
    private bool puzzleGathered;
    private bool allCoinsGathered;
    private int triesToSuccess;
    private int puzzlePartTries;

    /// <summary>Raised on every completion, also of a level that was completed before.</summary>
    public static event LevelCompletedAction? OnLevelCompleted;

    public Level()
    {
        sceneName = "";
    }

    public Level(string sceneName, int parentEpisode, int indexInEpisode, bool lastInEpisode, string id, bool hasPuzzle)
        : base(id, 0)
    {
        this.sceneName = sceneName;
        this.parentEpisode = parentEpisode;
        this.indexInEpisode = indexInEpisode;
        this.lastInEpisode = lastInEpisode;
        this.hasPuzzle = hasPuzzle;
    }

    public int StarRating
    {
        get => starRating;
        set => starRating = Math.Max(starRating, value);
    }

    public int Score
    {
        get => score;
        set => score = Math.Max(score, value);
    }

    public int ParentEpisode => parentEpisode;

    public string SceneName
    {
        get => sceneName;
        internal set => sceneName = value;
    }

    public int IndexInEpisode => indexInEpisode;

    public bool LastInEpisode => lastInEpisode;

    public bool HasPuzzle => hasPuzzle;

    public bool PuzzleGathered
    {
        get => puzzleGathered;
        set => puzzleGathered = value;
    }

    public bool AllCoinsGathered
    {
        get => allCoinsGathered;
        set => allCoinsGathered = value;
    }

    /// <summary>Failed runs on this level; never reset, not even by a success.</summary>
    public int TriesToSuccess
    {
        get => triesToSuccess;
        set => triesToSuccess = value;
    }

    /// <summary>Runs that ended while this level's puzzle part was still missing.</summary>
    public int PuzzlePartTries
    {
        get => puzzlePartTries;
        set => puzzlePartTries = value;
    }

    public override void SetCompleted() => SetCompleted(true);

    public void SetCompleted(bool fireEvent)
    {
        base.SetCompleted();
        if (fireEvent)
            OnLevelCompleted?.Invoke(this);
    }

    /// <summary>Clears the all-coins mark; nothing calls it (the savegame sets every field itself).</summary>
    public void setDefaultValuesForOptionalFields(object? state, object? additional) => allCoinsGathered = false;

    internal static void ResetForTests() => OnLevelCompleted = null;
}
