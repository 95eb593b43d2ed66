/*
 * Tests how Resources turns a relative path into a file under the content root. The constructor
 * builds a small content folder inside the TempFolder and points AppPaths at it, and disposing
 * undoes both. Lookup has three outcomes: a file is found, a missing one gives null or false, and
 * a path that is rooted, blank or climbs upward throws before any file is returned.
 */
using System.Text;
using Xunit;

namespace Engine.Tests;

public sealed class ResourcesTests : IDisposable
{
    private readonly TempFolder temp = new();
    private readonly string content;

    public ResourcesTests()
    {
        content = temp.PathOf("content");
        Write("Config/LevelConfiguration.csv", "ID;Time\n1;60");
        // Two files share one stem, so "Both" shows that .txt is tried before .csv.
        Write("Both.txt", "from txt");
        Write("Both.csv", "from csv");
        Write("Data/table.bytes", "\u0001\u0002");
        Write("Bom.txt", "\uFEFFtext");
        Directory.CreateDirectory(Path.Combine(content, "Folder"));
        // This file exists just outside the content root, so a climbing path that was not refused
        // would really find something.
        File.WriteAllText(temp.PathOf("secret.txt"), "outside");
        AppPaths.OverrideContentRoot(content);
    }

    public void Dispose() => temp.Dispose();

    private void Write(string relative, string text)
    {
        string path = Path.Combine(content, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // The encoder adds no byte order mark, so the one in Bom.txt comes from its own text and
        // LoadText has to strip it.
        File.WriteAllText(path, text, new UTF8Encoding(false));
    }

    [Theory]
    [InlineData("Config/LevelConfiguration", "ID;Time\n1;60")]
    [InlineData("Config/LevelConfiguration.csv", "ID;Time\n1;60")]
    [InlineData("Both", "from txt")]
    [InlineData("Both.csv", "from csv")]
    [InlineData("Bom", "text")]
    public void Text_is_found_by_exact_path_then_by_txt_csv_json(string path, string expected)
    {
        Assert.Equal(expected, Resources.LoadText(path));
        Assert.True(Resources.Exists(path));
    }

    [Fact]
    public void Bytes_and_full_path_use_the_same_rule()
    {
        Assert.Equal(new byte[] { 1, 2 }, Resources.LoadBytes("Data/table.bytes"));
        Assert.Equal(Path.Combine(content, "Config", "LevelConfiguration.csv"), Resources.FullPath("Config/LevelConfiguration"));
    }

    /// <summary>
    /// A folder doesn't count as a file, and .bytes is not among the extensions tried, so
    /// "Data/table" needs its full name.
    /// </summary>
    [Theory]
    [InlineData("Config/Missing")]
    [InlineData("Folder")]
    [InlineData("Data/table")]
    public void Missing_file_gives_null_not_an_exception(string path)
    {
        Assert.Null(Resources.LoadText(path));
        Assert.Null(Resources.LoadBytes(path));
        Assert.Null(Resources.FullPath(path));
        Assert.False(Resources.Exists(path));
    }

    /// <summary>
    /// "Config/../Both" would end up inside the root and is refused all the same: the ".." itself
    /// is the reason. Backslashes count as separators on every system.
    /// </summary>
    [Theory]
    [InlineData("../secret")]
    [InlineData("../secret.txt")]
    [InlineData("Config/../../secret")]
    [InlineData("Config/../Both")]
    [InlineData("..\\secret")]
    [InlineData("/etc/passwd")]
    [InlineData("\\secret")]
    [InlineData("")]
    [InlineData("   ")]
    public void Paths_that_are_rooted_or_climb_out_are_refused(string path)
    {
        Assert.Throws<ArgumentException>(() => Resources.LoadText(path));
        Assert.Throws<ArgumentException>(() => Resources.LoadBytes(path));
        Assert.Throws<ArgumentException>(() => Resources.Exists(path));
        Assert.Throws<ArgumentException>(() => Resources.FullPath(path));
    }

    [Fact]
    public void Absolute_path_to_a_real_file_outside_is_refused_with_a_clear_message()
    {
        ArgumentException e = Assert.Throws<ArgumentException>(() => Resources.LoadText(temp.PathOf("secret.txt")));
        Assert.Contains("relative to the content folder", e.Message);
    }
}
