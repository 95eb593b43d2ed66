namespace Engine;

/// <summary>Teaches scene files the UI's asset kinds: sprites and fonts.</summary>
internal static class UiAssets
{
    internal static void Register()
    {
        Assets.Register<Sprite>(Sprite.Load);
        Assets.Register<Font>(Font.Load);
    }
}
