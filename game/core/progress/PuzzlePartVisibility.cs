using Engine;

namespace Game.Core;

/// <summary>One part of an episode's puzzle picture in the interface, shown once that part is gathered.</summary>
public class PuzzlePartVisibility : Behaviour
{
    /// <summary>1 to 6.</summary>
    [SceneField]
    private int partNumber = 0;

    protected override void Start()
    {
        var manager = LevelManager.Instance;
        var level = manager?.CurrentLevel;
        var episode = level is null ? null : manager!.GetEpisodeByIndex(level.ParentEpisode);
        var entry = partNumber - 1;
        var shown = episode is not null && entry >= 0 && entry < episode.Puzzle.PuzzleParts.Count && episode.Puzzle.HasPart(entry);
        SceneObject.SetActive(shown);
    }
}
