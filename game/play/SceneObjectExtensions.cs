using Engine;

namespace Game.Play;

/// <summary>Tells a destroyed object from an empty reference. Stateless.</summary>
public static class SceneObjectExtensions
{
    /// <summary>True when the reference is set but the engine has destroyed its object.</summary>
    public static bool IsDestroyed(this SceneObject? sceneObject) => sceneObject is not null && !sceneObject.IsAlive();
}
