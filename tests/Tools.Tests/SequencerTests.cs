using SoundSynth;

namespace Tools.Tests;

public class SequencerTests
{
    /// <summary>A sine with a one-second release after the key is let go.</summary>
    private static Signal Sine(Note n) =>
        Synth.Osc(Wave.Sine, n.Seconds + 1, n.Frequency).Shape(Envelope.Adsr(0.01, 0.1, 1, 1, n.Seconds)).Gain(n.Velocity);

    [Fact]
    public void A_note_held_past_the_end_of_the_loop_sounds_on_at_its_start()
    {
        var song = new Song
        {
            Name = "wrap",
            Bpm = 120,
            Bars = 2,
            Chords = "C",
            Tracks = [new() { Name = "pad", Instrument = Sine, Notes = ".:16 | .:8 C5:8" }],
        };
        var loop = Sequencer.Render(song);
        Assert.Equal(Signal.ToSamples(4), loop.Length);
        // The note is held from 3 s to the end at 4 s; its release is the first second of the loop.
        Assert.True(loop.Samples[..Signal.ToSamples(0.3)].Max(Math.Abs) > 0.2);
        Assert.True(loop.Samples[Signal.ToSamples(1.1)..Signal.ToSamples(2.9)].Max(Math.Abs) < 1e-6);
        Assert.True(Math.Abs(loop.Samples[0] - loop.Samples[^1]) < 0.1);
    }

    [Fact]
    public void Swing_delays_every_second_sixteenth()
    {
        var song = new Song
        {
            Name = "swing",
            Bpm = 60,
            Bars = 1,
            Chords = "C",
            Swing = 0.5,
            Tracks = [new() { Name = "hat", Instrument = n => new Signal([1f]), Hits = "xx.............." }],
        };
        var loop = Sequencer.Render(song).Samples;
        // 60 bpm: a sixteenth is 0.25 s; the second one comes half a step late.
        Assert.True(loop[0] > 0.5);
        Assert.True(loop[Signal.ToSamples(0.375)] > 0.5);
        Assert.True(Math.Abs(loop[Signal.ToSamples(0.25)]) < 1e-6);
    }

    [Fact]
    public void A_track_with_both_or_neither_pattern_is_refused()
    {
        var song = new Song { Name = "s", Bpm = 100, Bars = 1, Chords = "C", Tracks = [new() { Name = "t", Instrument = Sine }] };
        var e = Assert.Throws<FormatException>(() => Sequencer.Render(song));
        Assert.Contains("s/t: set exactly one of Notes and Hits", e.Message);
    }
}
