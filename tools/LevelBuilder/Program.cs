/*
 * Builds the scene text of each source under the content folder in memory and compares it with the
 * file on disk, then writes the scene or reports the difference. Main returns 0 on success, 1 for
 * a stale scene or an error and 2 for wrong arguments. The first source that can't be read ends
 * the run, and scenes written before it stay.
 */
namespace LevelBuilder;

/// <summary>
/// Writes each level's scene from its source (content/levels/*.txt, solutions aside), or with --check only says
/// which committed scenes differ from their sources.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var check = args.Contains("--check");
        var folders = args.Where(a => a != "--check").ToArray();
        if (folders.Length != 1)
        {
            Console.Error.WriteLine("usage: LevelBuilder [--check] CONTENT_FOLDER   (reads levels/*.txt, writes scenes/NAME.json)");
            return 2;
        }
        var content = Path.GetFullPath(folders[0]);
        // Counted only with --check, so a run that writes scenes still ends with 0.
        var stale = 0;
        try
        {
            foreach (var source in LevelFiles.Sources(content))
            {
                var level = LevelSource.Load(source);
                var scene = LevelFiles.ScenePath(content, level);
                var text = SceneWriter.Write(level);
                // A missing scene counts as different; one with equal text is left untouched.
                var same = File.Exists(scene) && File.ReadAllText(scene) == text;
                if (check)
                {
                    if (!same)
                    {
                        stale++;
                        Console.Error.WriteLine($"LevelBuilder: {scene} differs from {source}");
                    }
                }
                else if (!same)
                {
                    File.WriteAllText(scene, text);
                    Console.WriteLine("LevelBuilder: wrote " + scene);
                }
            }
            return stale == 0 ? 0 : 1;
        }
        catch (Exception e) when (e is LevelSourceException or IOException)
        {
            Console.Error.WriteLine("LevelBuilder: error: " + e.Message);
            return 1;
        }
    }
}
