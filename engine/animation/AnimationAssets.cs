namespace Engine;

/// <summary>Teaches scene files animation clips and animator controllers ({"asset": "animation/Splash"}).</summary>
internal static class AnimationAssets
{
    internal static void Register()
    {
        Assets.Register<AnimationClip>(AnimationFiles.LoadClip);
        Assets.Register<AnimatorController>(AnimationFiles.LoadController);
    }
}
