namespace Desktop.Tests;

/// <summary>
/// Test cases that need a folder the program can't write: file permissions bind every user but root, so as root
/// the program runs as another user through setpriv; skipped, with the reason shown, where that is missing.
/// </summary>
public sealed class ReadOnlyFolderTheoryAttribute : TheoryAttribute
{
    public ReadOnlyFolderTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux())
            Skip = "needs Linux file permissions";
        else if (IsRoot && !File.Exists("/usr/bin/setpriv") && !File.Exists("/bin/setpriv"))
            Skip = "runs as root and setpriv (util-linux) is missing, so no folder is read-only to the program";
    }

    public static bool IsRoot => Environment.UserName == "root";
}
