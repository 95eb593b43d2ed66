/*
 * Renders the catalog again to compare it with the built clips, then runs the synthesizer's Main
 * on a temporary folder to see what it writes, keeps and deletes. That folder holds copies of the
 * shipped clips, one of them damaged, and a file the catalog does not name.
 */
using SoundSynth;

namespace Tools.Tests;

/// <summary>The build ran the synthesizer in its own process; rendering again here must give the very same bytes.</summary>
public class ShippedOutputTests
{
    public static TheoryData<string> AllFiles => [.. SoundCatalog.Entries.Select(e => e.File)];

    [Theory]
    [MemberData(nameof(AllFiles))]
    public void A_fresh_render_equals_the_shipped_file_byte_for_byte(string file)
    {
        // Single throws if two entries share a file.
        var entry = SoundCatalog.Entries.Single(e => e.File == file);
        var fresh = WavFile.Encode(entry.Render());
        var shipped = File.ReadAllBytes(ShippedClips.PathOf(file));
        Assert.True(fresh.AsSpan().SequenceEqual(shipped), $"{file}: the shipped clip differs from a fresh render (stale build or non-deterministic synthesis)");
    }

    [Fact]
    public void The_tool_rewrites_only_changed_clips_and_removes_stale_ones()
    {
        // A new name for each run keeps parallel or aborted runs out of each other's folder.
        string folder = Path.Combine(Path.GetTempPath(), "soundsynth-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Path.Combine(folder, "sounds"));
            string stale = Path.Combine(folder, "sounds", "renamed_long_ago.wav");
            File.WriteAllBytes(stale, [1, 2, 3]);
            foreach (var entry in SoundCatalog.Entries)
            {
                string path = Path.Combine(folder, entry.File);
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.Copy(ShippedClips.PathOf(entry.File), path);
                // With an old time stamp any rewrite shows, because a file written now carries the
                // current year instead of 2020.
                File.SetLastWriteTimeUtc(path, new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc));
            }
            string damaged = Path.Combine(folder, SoundCatalog.Entries[0].File);
            // The file still exists but its content is wrong, so a check for existence alone would
            // not restore it. Being rewritten, it is left out of the time stamp check below.
            File.WriteAllBytes(damaged, [0]);

            // The copies count as unchanged only if they equal what the tool renders, so clips
            // from a stale build fail here too.
            Assert.Equal(0, SoundSynth.Program.Main(["--out", folder]));

            Assert.False(File.Exists(stale));
            Assert.Equal(File.ReadAllBytes(ShippedClips.PathOf(SoundCatalog.Entries[0].File)), File.ReadAllBytes(damaged));
            // Untouched files keep their time stamp, so the copies made by the build stay up to date.
            Assert.All(SoundCatalog.Entries.Skip(1), e =>
                Assert.Equal(2020, File.GetLastWriteTimeUtc(Path.Combine(folder, e.File)).Year));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
