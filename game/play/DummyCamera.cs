using Engine;

namespace Game.Play;

/// <summary>A camera kept for developer builds only: elsewhere its object switches itself off on its first frame.</summary>
public class DummyCamera : Behaviour
{
    protected override void Start()
    {
        if (!AppInfo.IsDeveloperBuild)
            SceneObject.SetActive(false);
    }
}
