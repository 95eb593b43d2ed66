using System.Diagnostics.CodeAnalysis;

namespace Engine;

/// <summary>
/// The one way to ask whether a reference still stands for something: null and destroyed both count as none.
/// </summary>
public static class ObjectExtensions
{
    public static bool IsAlive([NotNullWhen(true)] this SceneObject? sceneObject) => sceneObject is { IsDestroyed: false };

    public static bool IsAlive([NotNullWhen(true)] this Component? component) => component is { IsDestroyed: false };
}
