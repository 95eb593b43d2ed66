/*
 * Checks where the engine puts its data folder, preferences file, log and content root, and how a
 * version string loses its build suffix. The paths and names are static state shared by the whole
 * process, so a test that changes the log name, product name or environment variable puts it back
 * in a finally block. Disposing the TempFolder resets the paths and deletes what was created.
 */
using Xunit;

namespace Engine.Tests;

public sealed class AppPathsTests : IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    [Fact]
    public void Override_creates_the_folder_and_the_files_live_in_it()
    {
        // Neither level exists yet, so Override has to create the parent folder too.
        string dir = temp.PathOf("nested/data dir");
        string savedLog = AppPaths.LogFileName;
        try
        {
            AppPaths.LogFileName = "sample.log";
            AppPaths.Override(dir);

            Assert.True(Directory.Exists(dir));
            Assert.Equal(Path.GetFullPath(dir), AppPaths.PersistentDataPath);
            Assert.Equal(Path.Combine(AppPaths.PersistentDataPath, "prefs.json"), AppPaths.PrefsFile);
            Assert.Equal(Path.Combine(AppPaths.PersistentDataPath, "sample.log"), AppPaths.LogFile);
        }
        finally
        {
            AppPaths.LogFileName = savedLog;
        }
    }

    [Fact]
    public void Linux_default_is_the_xdg_data_home_product_folder_created_when_missing()
    {
        if (!OperatingSystem.IsLinux())
            return;
        string? saved = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string savedName = AppInfo.ProductName;
        string xdg = temp.PathOf("fresh-account/share");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
            AppInfo.ProductName = "Sample Game";
            // TempFolder has already pointed the data folder at its own directory; without this
            // reset that override would hide the default.
            AppPaths.ResetForTests();

            Assert.Equal(Path.Combine(xdg, "Sample Game"), AppPaths.PersistentDataPath);
            Assert.True(Directory.Exists(AppPaths.PersistentDataPath));
        }
        finally
        {
            AppInfo.ProductName = savedName;
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", saved);
        }
    }

    [Fact]
    public void Content_root_defaults_beside_the_binaries_and_can_be_overridden()
    {
        AppPaths.ResetForTests();
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "content"), AppPaths.ContentRoot);

        AppPaths.OverrideContentRoot(temp.Dir);
        Assert.Equal(temp.Dir, AppPaths.ContentRoot);
    }

    /// <summary>
    /// The text is cut at the plus sign, so a tag after a hyphen stays. Blank text, or nothing
    /// before the plus, gives null rather than an empty version.
    /// </summary>
    [Theory]
    [InlineData("1.2.0+3f2a9c1", "1.2.0")]
    [InlineData("0.9.9-beta", "0.9.9-beta")]
    [InlineData("  ", null)]
    [InlineData("+abc", null)]
    [InlineData(null, null)]
    public void Version_drops_build_metadata(string? informational, string? expected) =>
        Assert.Equal(expected, AppInfo.StripBuildMetadata(informational));
}
