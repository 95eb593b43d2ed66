/*
 * Measures the decoded samples of the shipped clips against limits for peak, loudness, length and
 * the steps between samples. The theories take their file names from SoundCatalog, so a new entry
 * is tested without a change here. Samples come from ShippedClips, as shorts for exact peaks and
 * steps and as floats for loudness, silence and onsets. An effect outside the usual length needs
 * an entry in longEffects.
 */
using SoundSynth;

namespace Tools.Tests;

/// <summary>What a player would notice: clipping, uneven levels, clicks, sounds that drag on, and loops that jump.</summary>
public class ClipLevelTests
{
    public static TheoryData<string> EffectFiles => ShippedClips.Files(ClipKind.Effect);

    public static TheoryData<string> MusicFiles => ShippedClips.Files(ClipKind.Music);

    public static TheoryData<string> AllFiles => [.. SoundCatalog.Entries.Select(e => e.File)];

    /// <summary>The effects allowed to run longer than the usual 0.6 s, and how long.</summary>
    private static readonly Dictionary<string, (double Min, double Max)> longEffects = new()
    {
        ["sounds/goal.wav"] = (1.5, 2.5),
        ["sounds/episode_unlock.wav"] = (1.5, 2.5),
        ["sounds/timer_end.wav"] = (10.2, 11),
        ["sounds/ball_falling.wav"] = (0.6, 1.5),
        ["sounds/booster.wav"] = (0.6, 1.5),
        ["sounds/coin_hunter.wav"] = (0.5, 1.0),
    };

    [Theory]
    [MemberData(nameof(AllFiles))]
    public void No_clip_reaches_full_scale(string file)
    {
        var samples = ShippedClips.Samples(file);
        int run = 0, longest = 0;
        foreach (short s in samples)
        {
            // Both ends of the range count, so a jump from one to the other does not break the
            // run. For 32767, 32767, 32767, 5 the run goes 1, 2, 3, 0 while longest stays 3, and
            // the clip fails.
            run = s is >= 32767 or <= -32767 ? run + 1 : 0;
            longest = Math.Max(longest, run);
        }
        Assert.True(longest <= 2, $"{file}: {longest} consecutive samples at full scale");
        // The cast to int matters: Math.Abs on the short -32768 throws an OverflowException.
        Assert.True(samples.Max(s => Math.Abs((int)s)) <= Math.Ceiling(Mastering.Ceiling * 32767), $"{file}: peak above the ceiling");
    }

    [Theory]
    [MemberData(nameof(EffectFiles))]
    public void Effects_are_equally_loud_short_and_end_in_silence(string file)
    {
        var samples = ShippedClips.Floats(file);
        Assert.InRange(Loudness.Momentary(samples), Mastering.EffectLoudness - 1, Mastering.EffectLoudness + 1);
        double seconds = samples.Length / (double)Signal.SampleRate;
        // A file without an entry in longEffects must last 0.05 to 0.6 s.
        var (min, max) = longEffects.GetValueOrDefault(file, (0.05, 0.6));
        Assert.InRange(seconds, min, max);
        // A clip cut off mid-sound clicks when it ends.
        Assert.All(samples[^8..], s => Assert.InRange(s, -0.002f, 0.002f));
    }

    [Theory]
    [MemberData(nameof(MusicFiles))]
    public void Music_loops_are_equally_loud_and_30_to_60_seconds(string file)
    {
        var samples = ShippedClips.Floats(file);
        Assert.InRange(Loudness.Integrated(samples), Mastering.MusicLoudness - 0.5, Mastering.MusicLoudness + 0.5);
        Assert.InRange(samples.Length / (double)Signal.SampleRate, 30, 60);
    }

    [Theory]
    [MemberData(nameof(MusicFiles))]
    public void Music_loops_have_no_jump_where_they_wrap(string file)
    {
        var s = ShippedClips.Samples(file);
        // Sorted upwards, the clip's own steps show what is normal for it, so a loud, bright loop
        // is allowed a bigger seam than a soft one.
        var steps = Enumerable.Range(1, s.Length - 1).Select(i => Math.Abs(s[i] - s[i - 1])).Order().ToArray();
        int seam = Math.Abs(s[0] - s[^1]);
        // The step from the last sample back to the first may not exceed the 99.9th percentile: of
        // 1,000,000 steps, only about the 1,000 largest lie above the limit.
        Assert.True(seam <= steps[(int)(steps.Length * 0.999)], $"{file}: a step of {seam} at the loop point");
    }

    [Fact]
    public void Timer_end_ticks_on_every_whole_second_and_buzzes_at_ten()
    {
        // The level moves the playback position to the seconds left, so each event must sit on its second.
        var s = ShippedClips.Floats("sounds/timer_end.wav");
        for (int second = 0; second <= 10; second++)
        {
            // The 30 ms from the second on must peak above 0.1 and above five times the peak just
            // before. After 0.05, an onset of 0.3 passes (limit 0.25); after 0.08 it fails (limit
            // 0.4).
            double onset = Peak(s, second, second + 0.03);
            // Nothing comes before second 0, and a window starting at -0.3 s would lie outside the
            // array.
            double before = second == 0 ? 0 : Peak(s, second - 0.3, second - 0.005);
            Assert.True(onset > 0.1 && onset > 5 * before, $"no clear onset at {second} s ({onset:F3} after {before:F3})");
        }
    }

    private static double Peak(float[] samples, double from, double to) =>
        samples[Signal.ToSamples(from)..Signal.ToSamples(to)].Max(Math.Abs);
}
