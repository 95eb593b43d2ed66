/*
 * Builds percussion hits by shaping short oscillator and noise bursts with envelopes and mixing
 * the layers. The public methods match the Instrument delegate, so a track can use them directly.
 * They ignore the note's Frequency and Seconds: pitch and duration are fixed here, and holding a
 * note longer changes nothing. Velocity scales the finished sound, and Seed drives the noise where
 * there is any.
 */
using static SoundSynth.Synth;

namespace SoundSynth;

/// <summary>Drum sounds, all synthesized: pitch-dropping sines for drums, filtered noise for everything that hisses.</summary>
public static class Drums
{
    public static Signal Kick(Note n)
    {
        var body = Osc(Wave.Sine, 0.42, Curves.Drop(170, 47, 0.14)).Shape(Envelope.Perc(0.001, 0.42));
        var click = Noise(0.01, n.Seed).HighPass(1500).Shape(Envelope.Perc(0.0005, 0.01)).Gain(0.3);
        // Velocity comes after Drive, so a softer hit is quieter but keeps the same amount of
        // distortion.
        return Signal.Mix(body, click).Drive(1.4).Gain(0.9 * n.Velocity);
    }

    public static Signal Snare(Note n)
    {
        var tone = Osc(Wave.Triangle, 0.25, Curves.Drop(260, 185, 0.05)).Shape(Envelope.Perc(0.001, 0.12)).Gain(0.5);
        // The rattle's envelope is longer than the tone's (0.2 against 0.12), so the hit ends in
        // noise.
        var rattle = Noise(0.25, n.Seed).HighPass(700).LowPass(7500).Shape(Envelope.Perc(0.001, 0.2));
        return Signal.Mix(tone, rattle).Gain(1.1 * n.Velocity);
    }

    /// <summary>Three quick smacks then a short tail, as of several hands.</summary>
    public static Signal Clap(Note n)
    {
        var noise = Noise(0.3, n.Seed).BandPass(1200, 1.2);
        // Peaks at 1, 10 and 20 ms are the three smacks; the decay below scales them to about
        // 0.98, 0.85 and 0.72.
        var env = Envelope.Points((0, 0), (0.001, 1), (0.009, 0.25), (0.01, 1), (0.019, 0.25), (0.02, 1), (0.03, 0.5), (0.3, 0));
        return noise.Shape(t => env(t) * Math.Exp(-t / 0.06)).Gain(3.2 * n.Velocity);
    }

    public static Signal HatClosed(Note n) =>
        Noise(0.07, n.Seed).HighPass(7000).Shape(Envelope.Perc(0.001, 0.05)).Gain(1.0 * n.Velocity);

    /// <summary>
    /// A closed hat does not cut this ring short, because the sequencer sums overlapping sounds.
    /// </summary>
    public static Signal HatOpen(Note n) =>
        Noise(0.4, n.Seed).HighPass(6500).Shape(Envelope.Perc(0.002, 0.35)).Gain(0.7 * n.Velocity);

    public static Signal Shaker(Note n) =>
        Noise(0.1, n.Seed).BandPass(6000, 1.5).Shape(Envelope.Points((0, 0), (0.015, 1), (0.1, 0))).Gain(1.0 * n.Velocity);

    public static Signal Rim(Note n)
    {
        var knock = Osc(Wave.Triangle, 0.06, 480).Shape(Envelope.Perc(0.0005, 0.04));
        var click = Osc(Wave.Sine, 0.06, 1650).Shape(Envelope.Perc(0.0005, 0.02)).Gain(0.6);
        return Signal.Mix(knock, click).Gain(1.5 * n.Velocity);
    }

    public static Signal TomLow(Note n) => Tom(n, 130, 88);

    public static Signal TomHigh(Note n) => Tom(n, 210, 150);

    /// <summary>A cymbal wash: hiss plus a cluster of unrelated squares for the metallic ring.</summary>
    public static Signal Crash(Note n)
    {
        const double length = 1.6;
        var hiss = Noise(length, n.Seed).HighPass(4500);
        // No frequency is a whole multiple of another, so the squares do not fuse into one pitch.
        var metal = Signal.Mix([.. new[] { 327.0, 431, 587, 739, 1033, 1271 }.Select(f => Osc(Wave.Square, length, f).Gain(0.12))]).HighPass(3000);
        return Signal.Mix(hiss, metal).Shape(Envelope.Perc(0.002, 1.5)).Gain(0.45 * n.Velocity);
    }

    /// <summary>The noise channel of old consoles: random levels held for a few samples, so the hiss has a gritty pitch.</summary>
    public static Signal ChipNoise(Note n)
    {
        var rng = new Rng(n.Seed);
        var result = Signal.Silence(0.16);
        double level = 0;
        for (int i = 0; i < result.Length; i++)
        {
            // Draws at samples 0, 3, 6 and so on, so the initial level of 0 is never written.
            if (i % 3 == 0)
                level = rng.NextDouble() < 0.5 ? -1 : 1;
            result.Samples[i] = (float)level;
        }
        return result.Shape(Envelope.Perc(0.001, 0.14)).Gain(0.3 * n.Velocity);
    }

    public static Signal ChipKick(Note n) =>
        Osc(Wave.Triangle, 0.16, Curves.Drop(220, 55, 0.08)).Shape(Envelope.Perc(0.001, 0.15)).Gain(0.8 * n.Velocity);

    /// <summary>
    /// Shared by both toms; only the pitch sweep differs, from and to being its start and end in
    /// Hz.
    /// </summary>
    private static Signal Tom(Note n, double from, double to)
    {
        var body = Osc(Wave.Sine, 0.45, Curves.Drop(from, to, 0.2)).Shape(Envelope.Perc(0.001, 0.4));
        var stick = Noise(0.03, n.Seed).LowPass(3000).Shape(Envelope.Perc(0.0005, 0.02)).Gain(0.25);
        return Signal.Mix(body, stick).Gain(0.7 * n.Velocity);
    }
}
