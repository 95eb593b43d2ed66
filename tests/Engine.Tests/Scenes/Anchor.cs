namespace Engine.Tests;

/// <summary>A struct record holding a reference, which a scene file cannot fill in.</summary>
[Serializable]
public struct Anchor
{
    public SceneObject? Target;
    public float Weight;
}
