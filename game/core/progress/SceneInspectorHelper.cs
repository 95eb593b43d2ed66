using Engine;

namespace Game.Core;

/// <summary>The scene of one level definition, by name.</summary>
public class SceneInspectorHelper
{
    [SceneField]
    private string sceneName = "";

    public SceneInspectorHelper()
    {
    }

    public SceneInspectorHelper(string sceneName) => this.sceneName = sceneName;

    public string SceneName => sceneName;
}
