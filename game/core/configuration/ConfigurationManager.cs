using Engine;
using Framework;

namespace Game.Core;

/// <summary>
/// Chooses where the configuration comes from and answers the lookups for the level being played.
/// Sources, first that works: the configuration built at start-up, the packed tables, the table files in the
/// persistent data folder, the built-in text tables. Users find the one in the active scene by type.
/// </summary>
public class ConfigurationManager : Behaviour
{
    private const string levelFileName = "Levelconfiguration.csv";
    private const string globalFileName = "GlobalConfig.csv";
    private const string defaultLevelResource = "Config/LevelConfiguration";

    public ConfigurationHolder? BinaryLevelConfiguration;

    public ConfigurationHolder? BinaryGlobalConfiguration;

    public TextAsset? DefaultLevelConfiguration;

    public TextAsset? DefaultGlobalConfiguration;

    /// <summary>Informational only: the folder searched for the table files.</summary>
    public string ConfigurationFilePath = "This field will update itself on start.";

    /// <summary>Built by the start-up loader's thread and published before its completion flag is set.</summary>
    public static Configuration? LoadedConfiguration { get; set; }

    public Configuration? CurrentConfiguration { get; private set; }

    /// <summary>Wired in the scene; runs after start-up and before any level reads its row.</summary>
    public void Initialize()
    {
        if (LoadedConfiguration is not null)
        {
            CurrentConfiguration = LoadedConfiguration;
            return;
        }
        ConfigurationFilePath = AppPaths.PersistentDataPath;
        if (DefaultLevelConfiguration is null)
            FindDefaultLevelConfiguration();
        if (BinaryLevelConfiguration is not null && BinaryGlobalConfiguration is not null)
        {
            // A packed table that cannot be read falls back like a missing one, so a configuration always exists.
            try
            {
                CurrentConfiguration = new Configuration(BinaryLevelConfiguration.Unpack(), BinaryGlobalConfiguration.Unpack());
                return;
            }
            catch (Exception e)
            {
                DebugHelper.LogFailure("The packed configuration could not be read, using the text tables: " + e.Message, e);
            }
        }
        if (TryReadFiles() is { } fromFiles)
        {
            CurrentConfiguration = fromFiles;
            return;
        }
        try
        {
            var levelText = DefaultLevelConfiguration?.Text ?? throw new InvalidOperationException("there is no built-in level table");
            var globalText = DefaultGlobalConfiguration?.Text ?? throw new InvalidOperationException("there is no built-in global table");
            CurrentConfiguration = new Configuration(ConfigReader.ParseCSVText(levelText, true), ConfigReader.ParseCSVText(globalText, true));
        }
        catch (Exception e)
        {
            DebugHelper.LogException(e);
        }
    }

    /// <summary>The current level's row; none when there is no level manager or no current level.</summary>
    public LevelConfigData? GetCurrentLevelConfigData()
    {
        var level = LevelManager.Instance?.CurrentLevel;
        return level is null ? null : GetLevelDataByIndex(level.ParentEpisode, level.IndexInEpisode);
    }

    /// <summary>Indexes from 0 (table numbers are from 1); out of range gives the default row.</summary>
    public LevelConfigData GetLevelDataByIndex(int episodeIndex, int levelIndex)
    {
        var configuration = Loaded();
        var episodes = configuration.Episodes;
        if (episodeIndex >= 0 && episodeIndex < episodes.Count && levelIndex >= 0 && levelIndex < episodes[episodeIndex].Levels.Count)
            return episodes[episodeIndex].Levels[levelIndex];
        return configuration.DefaultLevelConfig;
    }

    public LevelConfigData GetDefaultLevelData() => Loaded().DefaultLevelConfig;

    public EpisodeConfigData? GetCurrentEpisodeConfigData()
    {
        var level = LevelManager.Instance?.CurrentLevel;
        return level is null ? null : GetEpisodeDataByIndex(level.ParentEpisode);
    }

    public EpisodeConfigData? GetEpisodeDataByIndex(int episodeIndex)
    {
        var episodes = Loaded().Episodes;
        return episodeIndex >= 0 && episodeIndex < episodes.Count ? episodes[episodeIndex] : null;
    }

    /// <exception cref="KeyNotFoundException">The global table has no row with that id.</exception>
    public GlobalConfigElement GetGlobalConfigDataFor(string id) =>
        Loaded().GlobalValues.TryGetValue(id, out var element)
            ? element
            : throw new KeyNotFoundException($"The global configuration has no row \"{id}\".");

    public bool CheckForNewVersion(int currentVersion) => false;

    public void GetLatestConfigFile()
    {
    }

    private Configuration Loaded() =>
        CurrentConfiguration ?? throw new InvalidOperationException("ConfigurationManager.Initialize has not built a configuration yet");

    private void FindDefaultLevelConfiguration()
    {
        DebugHelper.LogWarning("You left the 'Default Configuration' empty. Attempting to find default configuration at: 'Assets/Resources/Config/LevelConfiguration'");
        try
        {
            DefaultLevelConfiguration = Assets.Load<TextAsset>(defaultLevelResource);
            DebugHelper.LogWarning("Default Configuration was found.");
        }
        catch (AssetException e)
        {
            DebugHelper.LogFailure("Default configuration could not be found at: 'Assets/Resources/Config/LevelConfiguration'. Place it there or update the 'Default Configuration' field in the inspector", e);
        }
    }

    /// <summary>Both files, or nothing; a file that is there but bad is reported, not silently skipped.</summary>
    private Configuration? TryReadFiles()
    {
        var levelFile = Path.Combine(ConfigurationFilePath, levelFileName);
        var globalFile = Path.Combine(ConfigurationFilePath, globalFileName);
        if (!File.Exists(levelFile) || !File.Exists(globalFile))
            return null;
        try
        {
            return new Configuration(ConfigReader.ParseFile(levelFile, true), ConfigReader.ParseFile(globalFile, true));
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            DebugHelper.LogFailure($"The configuration files in {ConfigurationFilePath} could not be read, using the built-in tables: {e.Message}", e);
            return null;
        }
    }

    internal static void ResetForTests() => LoadedConfiguration = null;
}
