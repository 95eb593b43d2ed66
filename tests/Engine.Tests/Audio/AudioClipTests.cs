/*
 * Checks how WAV files become AudioClip assets, in two stages: Assets.Load takes length and format
 * from the header, and LoadAudioData later reads the samples. The files are made by WavFile and
 * put in the content folder of a TestWorld that lives for one test case. Broken files must fail in
 * the first stage with an AssetException, a file lost between the stages in the second with a log
 * line.
 */
namespace Engine.Tests;

public class AudioClipTests : IDisposable
{
    private readonly TestWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The length is frames divided by rate, whatever the channels and bits: 44100 frames at 22050
    /// Hz last 2 seconds in stereo too.
    /// </summary>
    [Theory]
    [InlineData(4000, 8000, 1, 16, 1, false, false, 0.5f)]
    [InlineData(44100, 22050, 2, 8, 1, false, false, 2f)]
    [InlineData(1000, 1000, 1, 32, 3, false, false, 1f)]
    [InlineData(3000, 12000, 2, 24, 1, true, false, 0.25f)]
    [InlineData(4800, 48000, 1, 16, 1, false, true, 0.1f)]
    public void Length_and_format_come_from_the_header(int frames, int rate, int channels, int bits, ushort format, bool extraChunk, bool extensible, float seconds)
    {
        WavFile.Write(world, "sounds/a.wav", WavFile.Make(frames, rate, channels, bits, format, extraChunk, extensible));

        var clip = Assets.Load<AudioClip>("sounds/a");

        Assert.Equal(("a", frames, channels, rate), (clip.Name, clip.Samples, clip.Channels, clip.Frequency));
        Assert.Equal(seconds, clip.Length, 5);
        Assert.Equal(AudioDataLoadState.Unloaded, clip.LoadState);
    }

    public static TheoryData<string, byte[]> BadFiles()
    {
        // 44 bytes of header and 200 of samples. Cutting 50 off the end leaves 150 where the data
        // chunk claims 200, and the first 36 bytes end exactly after the format chunk.
        var good = WavFile.Make(100);
        var truncated = good[..^50];
        var adpcm = WavFile.Make(100, format: 2, bits: 4);
        var noData = good[..36];
        var notRiff = "RIFX"u8.ToArray().Concat(good[4..]).ToArray();
        return new()
        {
            { "data chunk claims", truncated },
            { "unsupported sample format 2", adpcm },
            { "no data chunk", noData },
            { "not a RIFF/WAVE file", notRiff },
        };
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_broken_file_is_an_error_naming_it(string problem, byte[] bytes)
    {
        WavFile.Write(world, "sounds/bad.wav", bytes);

        var e = Assert.Throws<AssetException>(() => Assets.Load<AudioClip>("sounds/bad"));

        Assert.Contains("bad.wav", e.Message);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void A_missing_clip_names_its_path()
    {
        var e = Assert.Throws<AssetException>(() => Assets.Load<AudioClip>("sounds/none"));
        Assert.Contains("'sounds/none' not found", e.Message);
    }

    [Fact]
    public void Loading_ahead_reads_the_data_once_and_a_vanished_file_fails_with_a_log_line()
    {
        WavFile.WriteClip(world, "kept", 0.1f);
        WavFile.WriteClip(world, "gone", 0.1f);
        var kept = Assets.Load<AudioClip>("sounds/kept");
        var gone = Assets.Load<AudioClip>("sounds/gone");
        // The clip object already exists, so only the later read of the samples can notice that
        // its file has gone.
        File.Delete(gone.File);
        using var log = Log.Capture();

        Assert.True(kept.LoadAudioData());
        // With the file deleted, the second call can succeed only from data that is already in
        // memory.
        File.Delete(kept.File);
        Assert.True(kept.LoadAudioData());
        Assert.Equal(AudioDataLoadState.Loaded, kept.LoadState);

        Assert.False(gone.LoadAudioData());
        Assert.Equal(AudioDataLoadState.Failed, gone.LoadState);
        Assert.True(log.Contains("gone.wav could not be read", LogLevel.Error));
    }
}
