namespace Engine;

/// <summary>Teaches scene files audio clips ({"asset": "sounds/jump"}).</summary>
internal static class AudioAssets
{
    internal static void Register() => Assets.Register<AudioClip>(AudioClip.Load);
}
