namespace Game.Tests;

/// <summary>Copies of the shipped content folder, for cases that break a file; each caller deletes its copy.</summary>
internal static class ShippedContent
{
    /// <summary>A new temporary folder holding a copy of the content beside the test binaries.</summary>
    public static string Copy()
    {
        var content = Directory.CreateTempSubdirectory("tumblewise-content-").FullName;
        var shipped = Path.Combine(AppContext.BaseDirectory, "content");
        foreach (var file in Directory.GetFiles(shipped, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(content, Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return content;
    }
}
