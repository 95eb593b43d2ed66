using System.Reflection;

namespace Engine;

/// <summary>The running app's identity as its host gives it, so the data folder, window title and log agree.</summary>
public static class AppInfo
{
    private static string? productName;

    /// <summary>
    /// Names the data folder and the window. The host sets it before the first frame; until then it is the
    /// entry assembly's name, so tools and tests that never set it still get a folder of their own.
    /// </summary>
    public static string ProductName
    {
        get => productName ??= Assembly.GetEntryAssembly()?.GetName().Name ?? "App";
        set => productName = string.IsNullOrWhiteSpace(value) ? throw new ArgumentException("A product name cannot be empty.", nameof(value)) : value;
    }

    private static readonly Lazy<string> version = new(ReadVersion);

    /// <summary>
    /// The entry assembly's informational version without its build metadata ("1.2.0+3f2a…" reads "1.2.0"),
    /// or "1.0.0" when it has none.
    /// </summary>
    public static string Version => version.Value;

    /// <summary>Set by the host from <c>--developer</c>; enables the developer tools and their logging.</summary>
    public static bool IsDeveloperBuild { get; set; }

    private static string ReadVersion()
    {
        string? informational = Assembly.GetEntryAssembly()?
            .GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        return StripBuildMetadata(informational) ?? "1.0.0";
    }

    internal static string? StripBuildMetadata(string? informational)
    {
        if (string.IsNullOrWhiteSpace(informational))
            return null;
        int plus = informational.IndexOf('+');
        string core = (plus < 0 ? informational : informational[..plus]).Trim();
        return core.Length == 0 ? null : core;
    }
}
