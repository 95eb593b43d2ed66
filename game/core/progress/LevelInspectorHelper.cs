/*
 * Holds scene-set values that LevelManager copies into a Level at start-up; the level's position
 * isn't stored here but comes from its place in the episode's array.
 */
using Engine;

namespace Game.Core;

/// <summary>One level as the scene defines it for <see cref="LevelManager"/>.</summary>
public class LevelInspectorHelper
{
    [SceneField]
    private string id = "";

    [SceneField]
    private SceneInspectorHelper scene = new();

    [SceneField]
    private bool hasPuzzlePiece;

    public LevelInspectorHelper()
    {
    }

    public LevelInspectorHelper(string id, string sceneName, bool hasPuzzlePiece)
    {
        this.id = id;
        scene = new SceneInspectorHelper(sceneName);
        this.hasPuzzlePiece = hasPuzzlePiece;
    }

    public string Id => id;

    /// <summary>
    /// LevelManager reads this with a null check and takes a null as an empty scene name.
    /// </summary>
    public SceneInspectorHelper Scene => scene;

    public bool HasPuzzlePiece => hasPuzzlePiece;
}
