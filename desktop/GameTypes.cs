namespace Desktop;

/// <summary>Makes the engine this game and loads its assemblies before the first scene names their types.</summary>
internal static class GameTypes
{
    public static void EnsureLoaded()
    {
        _ = typeof(Framework.FrameworkAssembly).Assembly;
        Game.GameSettings.Apply();
    }
}
