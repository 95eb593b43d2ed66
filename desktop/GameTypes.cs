namespace Desktop;

/// <summary>Loads the game and framework assemblies before the first scene names their types.</summary>
internal static class GameTypes
{
    public static void EnsureLoaded()
    {
        _ = typeof(Framework.FrameworkAssembly).Assembly;
        _ = typeof(Game.GameAssembly).Assembly;
    }
}
