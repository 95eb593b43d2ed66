namespace Engine;

/// <summary>
/// Where the app keeps its files: the per-user persistent data folder (preferences, log, files a player
/// may drop in) and the read-only content shipped beside the binaries. Safe to read from any thread.
/// </summary>
public static class AppPaths
{
    public const string PrefsFileName = "prefs.json";
    /// <summary>The log's file name in the data folder; the host names it before opening the log.</summary>
    public static string LogFileName { get; set; } = "app.log";

    private static readonly object gate = new();
    private static string? persistentDataPath;
    private static string? contentRoot;

    /// <summary>
    /// The persistent data folder, created on first use: $XDG_DATA_HOME (or ~/.local/share)/Tumblewise on Linux,
    /// ~/Library/Application Support/Tumblewise on macOS, %APPDATA%\Tumblewise on Windows, unless overridden.
    /// </summary>
    public static string PersistentDataPath
    {
        get
        {
            lock (gate)
            {
                if (persistentDataPath is null)
                {
                    string dir = Path.Combine(UserDataRoot(), AppInfo.ProductName);
                    Directory.CreateDirectory(dir);
                    persistentDataPath = dir;
                }
                return persistentDataPath;
            }
        }
    }

    public static string PrefsFile => Path.Combine(PersistentDataPath, PrefsFileName);

    public static string LogFile => Path.Combine(PersistentDataPath, LogFileName);

    /// <summary>The shipped content folder: AppContext.BaseDirectory/content unless overridden.</summary>
    public static string ContentRoot
    {
        get
        {
            lock (gate)
                return contentRoot ??= Path.Combine(AppContext.BaseDirectory, "content");
        }
    }

    /// <summary>Uses <paramref name="dir"/> as the persistent data folder (<c>--data-dir</c>, tests); created if missing.</summary>
    public static void Override(string dir)
    {
        string full = FullDirectory(dir, nameof(dir));
        Directory.CreateDirectory(full);
        lock (gate)
            persistentDataPath = full;
    }

    public static void OverrideContentRoot(string dir)
    {
        string full = FullDirectory(dir, nameof(dir));
        lock (gate)
            contentRoot = full;
    }

    /// <summary>Forgets both overrides; the next read resolves the platform defaults again.</summary>
    internal static void ResetForTests()
    {
        lock (gate)
        {
            persistentDataPath = null;
            contentRoot = null;
        }
    }

    private static string UserDataRoot()
    {
        string root;
        if (OperatingSystem.IsWindows())
            root = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        else if (OperatingSystem.IsMacOS())
        {
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
            root = home.Length == 0 ? "" : Path.Combine(home, "Library", "Application Support");
        }
        else
            // Without DoNotVerify .NET returns "" while the folder does not exist yet (a fresh account).
            root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);

        if (root.Length == 0)
            throw new InvalidOperationException(
                "No user data folder could be found (is HOME set?). Pass --data-dir to choose one.");
        return root;
    }

    private static string FullDirectory(string dir, string paramName)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dir, paramName);
        return Path.GetFullPath(dir);
    }
}
