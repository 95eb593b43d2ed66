using Engine;
using Framework.Data.Serialization;

namespace Game;

/// <summary>
/// What makes the engine and the framework this game: its name, store id and log file, and the assemblies
/// whose types its savegame may create. Hosts apply it once, before anything else runs.
/// </summary>
public static class GameSettings
{
    /// <summary>The window title and the user-data folder's name.</summary>
    public const string ProductName = "Tumblewise";

    /// <summary>The store's application id; the rating prompt builds its store link from it.</summary>
    public const string Identifier = "com.quellbrookgames.tumblewise";

    public const string LogFileName = "tumblewise.log";

    private static bool applied;

    public static void Apply()
    {
        if (applied)
            return;
        applied = true;
        AppInfo.ProductName = ProductName;
        AppPaths.LogFileName = LogFileName;
        SerializationUtils.IncludeAssembly(typeof(AppInfo).Assembly);
        SerializationUtils.IncludeAssembly(typeof(GameSettings).Assembly);
    }
}
