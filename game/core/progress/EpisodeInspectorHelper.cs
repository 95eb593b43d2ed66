using Engine;

namespace Game.Core;

/// <summary>One episode as the scene defines it for <see cref="LevelManager"/>: its id and its levels in order.</summary>
public class EpisodeInspectorHelper
{
    [SceneField]
    private string id = "";

    [SceneField]
    private LevelInspectorHelper[] levels = [];

    public EpisodeInspectorHelper()
    {
    }

    public EpisodeInspectorHelper(string id, params LevelInspectorHelper[] levels)
    {
        this.id = id;
        this.levels = levels;
    }

    public string Id => id;

    public IReadOnlyList<LevelInspectorHelper> Levels => levels;
}
