using System.Reflection;

namespace Engine;

/// <summary>The product's identity, kept in one place so paths, window title and store links agree.</summary>
public static class AppInfo
{
    public const string ProductName = "Tumblewise";

    /// <summary>The store's application id; the rating prompt builds its store link from it.</summary>
    public const string Identifier = "com.quellbrookgames.tumblewise";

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
