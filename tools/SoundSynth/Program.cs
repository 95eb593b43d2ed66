using System.Collections.Concurrent;
using System.Diagnostics;

namespace SoundSynth;

/// <summary>
/// Writes every clip of the <see cref="SoundCatalog"/> below the given folder. Files whose bytes would not change are
/// left alone (so copies downstream stay up to date), and stale clips no longer in the catalog are removed.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 2 || args[0] != "--out")
        {
            Console.Error.WriteLine("usage: SoundSynth --out FOLDER   (writes FOLDER/sounds/*.wav and FOLDER/music/*.wav)");
            return 2;
        }
        string root = Path.GetFullPath(args[1]);
        var clock = Stopwatch.StartNew();
        var written = new int[SoundCatalog.Entries.Count];
        try
        {
            // The long music loops first and one clip at a time per thread, so no thread is left with all of them at the end.
            var order = Enumerable.Range(0, SoundCatalog.Entries.Count).OrderBy(i => SoundCatalog.Entries[i].Kind == ClipKind.Music ? 0 : 1);
            Parallel.ForEach(Partitioner.Create(order, EnumerablePartitionerOptions.NoBuffering), i => written[i] = Write(root, SoundCatalog.Entries[i]));
        }
        catch (AggregateException e)
        {
            foreach (var inner in e.InnerExceptions)
                Console.Error.WriteLine($"SoundSynth: error: {inner.Message}");
            return 1;
        }
        try
        {
            RemoveStale(root);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"SoundSynth: error: {e.Message}");
            return 1;
        }
        long bytes = SoundCatalog.Entries.Sum(e => new FileInfo(Path.Combine(root, e.File)).Length);
        Console.WriteLine($"SoundSynth: {SoundCatalog.Entries.Count} clips ({written.Sum()} rewritten), {bytes / 1024.0 / 1024:F1} MB, in {clock.Elapsed.TotalSeconds:F1} s -> {root}");
        return 0;
    }

    /// <returns>1 when the file was (re)written, 0 when it already held these bytes.</returns>
    private static int Write(string root, CatalogEntry entry)
    {
        var bytes = WavFile.Encode(entry.Render());
        string path = Path.Combine(root, entry.File);
        if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes))
            return 0;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Write beside and rename, so a reader never sees half a file.
        string temp = path + ".tmp";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, path, overwrite: true);
        return 1;
    }

    private static void RemoveStale(string root)
    {
        var known = SoundCatalog.Entries.Select(e => Path.GetFullPath(Path.Combine(root, e.File))).ToHashSet();
        foreach (var folder in new[] { "sounds", "music" }.Select(f => Path.Combine(root, f)).Where(Directory.Exists))
            foreach (var file in Directory.EnumerateFiles(folder, "*.wav").Where(f => !known.Contains(Path.GetFullPath(f))))
                File.Delete(file);
    }
}
