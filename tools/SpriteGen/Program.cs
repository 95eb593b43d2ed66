/*
 * Picks the content folder from the single optional argument or by searching, then writes each
 * file that SpriteSheet.Generate returns beneath it, with a separate exit code for bad usage and
 * for a missing folder.
 */
namespace SpriteGen;

/// <summary>Writes the UI sprites into content/sprites: dotnet run --project tools/SpriteGen [-- CONTENT_DIR].</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 1)
        {
            Console.Error.WriteLine("usage: SpriteGen [CONTENT_DIR]   (default: the repository's content folder)");
            return 64;
        }
        var content = args.Length == 1 ? Path.GetFullPath(args[0]) : FindContent();
        if (!Directory.Exists(content))
        {
            Console.Error.WriteLine($"content folder {content} does not exist");
            return 66;
        }
        // Generate returns a complete list, so an exception while drawing comes before anything is
        // written.
        foreach (var file in SpriteSheet.Generate())
        {
            var path = Path.Combine(content, file.Path);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, file.Bytes);
            Console.WriteLine($"wrote {file.Path}");
        }
        return 0;
    }

    /// <summary>
    /// Climbs from the program's own folder to the first one holding the solution file, and falls
    /// back to "content" under the working directory.
    /// </summary>
    private static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Tumblewise.slnx")))
                return Path.Combine(dir.FullName, "content");
        return Path.GetFullPath("content");
    }
}
