/*
 * Loads each WAV file under the content folder beside the test binaries, one test case per file,
 * and checks that it has a length and readable samples.
 */
namespace Engine.Tests;

public class ShippedSoundTests
{
    public static TheoryData<string> ShippedClips()
    {
        var root = Path.Combine(AppContext.BaseDirectory, "content");
        var data = new TheoryData<string>();
        // Turns each file into an asset path: relative to the content folder, with forward slashes
        // and without the four characters of ".wav". Sorting keeps the order of the cases stable.
        foreach (var file in Directory.EnumerateFiles(root, "*.wav", SearchOption.AllDirectories).Order())
            data.Add(Path.GetRelativePath(root, file).Replace('\\', '/')[..^4]);
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedClips))]
    public void Every_shipped_sound_loads_with_a_length_and_its_data(string path)
    {
        using var host = new HeadlessHost(loadBuildList: false);
        var clip = Assets.Load<AudioClip>(path);
        Assert.True(clip.Length > 0f, $"{path} has no samples");
        Assert.True(clip.LoadAudioData());
    }
}
