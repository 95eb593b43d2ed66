namespace Game.Core;

/// <summary>An episode's picture in six parts; entry i is part i + 1, gathered in the level that carries it.</summary>
public class Puzzle
{
    private List<bool> puzzleParts = new(new bool[6]);

    /// <summary>The savegame hands in its own list when it is applied, and stores this list object again.</summary>
    public List<bool> PuzzleParts
    {
        get => puzzleParts;
        internal set => puzzleParts = value;
    }

    public void AddPart(int i) => puzzleParts[i] = true;

    public bool HasPart(int i) => puzzleParts[i];

    public bool IsCompleted() => !puzzleParts.Contains(false);

    public int GatheredParts() => puzzleParts.Count(static p => p);
}
