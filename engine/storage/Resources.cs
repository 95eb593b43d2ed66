namespace Engine;

/// <summary>
/// Read-only files shipped under <see cref="AppPaths.ContentRoot"/>. Safe to call from any thread.
/// </summary>
/// <remarks>
/// A path is relative to the content folder, with '/' between folders ("Config/LevelConfiguration").
/// It names the file itself, or the file with one of the known text extensions, tried in this order:
/// the exact path, then ".txt", ".csv", ".json". Missing files give null so that callers choose their fallback.
/// Paths come from scene files, so one that is rooted or contains a ".." segment is refused with an
/// <see cref="ArgumentException"/>.
/// </remarks>
public static class Resources
{
    private static readonly string[] textExtensions = [".txt", ".csv", ".json"];

    /// <summary>The file's text (UTF-8, a byte-order mark dropped), or null when no file matches.</summary>
    public static string? LoadText(string path)
    {
        string? full = FullPath(path);
        return full is null ? null : File.ReadAllText(full);
    }

    public static byte[]? LoadBytes(string path)
    {
        string? full = FullPath(path);
        return full is null ? null : File.ReadAllBytes(full);
    }

    public static bool Exists(string path) => FullPath(path) is not null;

    /// <summary>The absolute path of the file that <paramref name="path"/> finds, or null when none does.</summary>
    public static string? FullPath(string path)
    {
        string root = Path.GetFullPath(AppPaths.ContentRoot);
        string exact = Resolve(root, path);
        if (File.Exists(exact))
            return exact;
        foreach (string extension in textExtensions)
        {
            if (File.Exists(exact + extension))
                return exact + extension;
        }
        return null;
    }

    private static string Resolve(string root, string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        if (Path.IsPathRooted(path) || path.StartsWith('/') || path.StartsWith('\\'))
            throw new ArgumentException($"Content path '{path}' must be relative to the content folder.", nameof(path));
        if (path.Contains('\0'))
            throw new ArgumentException($"Content path '{path}' contains a null character.", nameof(path));
        if (path.Split('/', '\\').Contains(".."))
            throw new ArgumentException($"Content path '{path}' must not contain '..'.", nameof(path));

        string full = Path.GetFullPath(Path.Combine(root, path));
        string prefix = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        // Belt and braces for forms the segment check cannot see, such as a drive-relative "C:file" on Windows.
        if (!full.StartsWith(prefix, OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal))
            throw new ArgumentException($"Content path '{path}' leads outside the content folder.", nameof(path));
        return full;
    }
}
