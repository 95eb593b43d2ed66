/*
 * Finds, decodes and caches the clips in the content folder, and lists the catalog's files by kind
 * as theory data.
 */
using SoundSynth;

namespace Tools.Tests;

/// <summary>The clips as the build copied them beside the test binaries, decoded once for all tests.</summary>
internal static class ShippedClips
{
    private static readonly Dictionary<string, short[]> cache = [];

    public static string ContentFolder { get; } = Path.Combine(AppContext.BaseDirectory, "content");

    public static string PathOf(string file) => Path.Combine(ContentFolder, file);

    /// <summary>
    /// Callers share the cached array and must not write to it.
    /// </summary>
    public static short[] Samples(string file)
    {
        // Test classes may run in parallel, and Dictionary does not support concurrent writes.
        lock (cache)
        {
            if (!cache.TryGetValue(file, out var samples))
                cache[file] = samples = WavFile.Decode(File.ReadAllBytes(PathOf(file)), file);
            return samples;
        }
    }

    /// <summary>
    /// Builds a new array on each call.
    /// </summary>
    public static float[] Floats(string file) => Samples(file).Select(s => s / 32767f).ToArray();

    public static TheoryData<string> Files(ClipKind kind) => [.. SoundCatalog.Entries.Where(e => e.Kind == kind).Select(e => e.File)];
}
