namespace Engine;

/// <summary>Teaches scene files the rendering value types and asset kinds; runs once, before any scene is read.</summary>
internal static class RenderingAssets
{
    internal static void Register()
    {
        SceneReader.RegisterConverter(typeof(Color), Color.Read);
        SceneReader.RegisterConverter(typeof(FloatRange), FloatRange.Read);
        Assets.Register<Texture>(Texture.Load);
        Assets.Register<Mesh>(BuiltInMeshes.Load);
    }
}
