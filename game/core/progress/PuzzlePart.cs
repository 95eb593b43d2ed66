using Engine;

namespace Game.Core;

/// <summary>The collectible puzzle part of a level; a part already gathered does not show again.</summary>
public class PuzzlePart : Behaviour
{
    public enum PuzzlePartNumber
    {
        none = 0,
        part1 = 1,
        part2 = 2,
        part3 = 3,
        part4 = 4,
        part5 = 5,
        part6 = 6,
    }

    [SceneField]
    private PuzzlePartNumber m_puzzlePartNumber = PuzzlePartNumber.none;

    /// <summary>Read by the ball when it picks the part up.</summary>
    public PuzzlePartNumber PartNumber => m_puzzlePartNumber;

    protected override void Start()
    {
        if (LevelManager.Instance?.CurrentLevel is { PuzzleGathered: true })
            SceneObject.SetActive(false);
    }
}
