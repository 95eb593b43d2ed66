namespace SoundSynth;

/// <summary>
/// A mono clip of samples in -1..1 at <see cref="SampleRate"/>. Every operation returns a new signal,
/// so a definition can reuse a part without surprises.
/// </summary>
public sealed class Signal
{
    public const int SampleRate = 22050;

    public Signal(float[] samples) => Samples = samples;

    public Signal(int length) => Samples = new float[length];

    public float[] Samples { get; }

    public int Length => Samples.Length;

    public double Seconds => Length / (double)SampleRate;

    public static int ToSamples(double seconds) => (int)Math.Round(seconds * SampleRate);

    public static Signal Silence(double seconds) => new(ToSamples(seconds));

    /// <summary>Sums the parts; the result is as long as the longest.</summary>
    public static Signal Mix(params Signal[] parts)
    {
        var result = new Signal(parts.Max(p => p.Length));
        foreach (var part in parts)
            for (int i = 0; i < part.Length; i++)
                result.Samples[i] += part.Samples[i];
        return result;
    }

    public Signal Map(Func<float, float> f)
    {
        var result = new Signal(Length);
        for (int i = 0; i < Length; i++)
            result.Samples[i] = f(Samples[i]);
        return result;
    }

    public Signal Gain(double factor) => Map(s => (float)(s * factor));

    /// <summary>Multiplies by an amplitude curve of time in seconds (see <see cref="Envelope"/>).</summary>
    public Signal Shape(Func<double, double> amplitude)
    {
        var result = new Signal(Length);
        for (int i = 0; i < Length; i++)
            result.Samples[i] = (float)(Samples[i] * amplitude(i / (double)SampleRate));
        return result;
    }

    /// <summary>Starts the signal later by padding silence in front.</summary>
    public Signal Delayed(double seconds)
    {
        int offset = ToSamples(seconds);
        var result = new Signal(Length + offset);
        Array.Copy(Samples, 0, result.Samples, offset, Length);
        return result;
    }

    /// <summary>Pads with silence or cuts to the given length.</summary>
    public Signal Fit(double seconds)
    {
        var result = new Signal(ToSamples(seconds));
        Array.Copy(Samples, result.Samples, Math.Min(Length, result.Length));
        return result;
    }

    /// <summary>Soft saturation; drive 1 is gentle, 5 is a growl. Keeps the peak level of a full-scale input.</summary>
    public Signal Drive(double drive)
    {
        double norm = Math.Tanh(drive);
        return Map(s => (float)(Math.Tanh(s * drive) / norm));
    }

    /// <summary>Amplitude wobble: depth 0 leaves the signal alone, 1 swings it down to silence.</summary>
    public Signal Tremolo(double rateHz, double depth) =>
        Shape(t => 1 - depth * 0.5 * (1 - Math.Cos(2 * Math.PI * rateHz * t)));

    public Signal LowPass(double cutoff, double q = 0.707) => Filter(FilterKind.LowPass, _ => cutoff, q);

    public Signal LowPass(Func<double, double> cutoff, double q = 0.707) => Filter(FilterKind.LowPass, cutoff, q);

    public Signal HighPass(double cutoff, double q = 0.707) => Filter(FilterKind.HighPass, _ => cutoff, q);

    public Signal HighPass(Func<double, double> cutoff, double q = 0.707) => Filter(FilterKind.HighPass, cutoff, q);

    public Signal BandPass(double center, double q = 1) => Filter(FilterKind.BandPass, _ => center, q);

    public Signal BandPass(Func<double, double> center, double q = 1) => Filter(FilterKind.BandPass, center, q);

    public Signal Filter(FilterKind kind, Func<double, double> frequency, double q)
    {
        var filter = new Biquad();
        var result = new Signal(Length);
        for (int i = 0; i < Length; i++)
        {
            // Coefficients follow the sweep every 16 samples; finer steps are inaudible and cost time.
            if ((i & 15) == 0)
                filter.Set(kind, frequency(i / (double)SampleRate), q);
            result.Samples[i] = (float)filter.Process(Samples[i]);
        }
        return result;
    }

    /// <summary>A small room; wet 0..1 is the reverberant share, the result grows by <paramref name="tail"/> seconds.</summary>
    public Signal Reverb(double wet, double room = 0.6, double tail = 0.4)
    {
        var dry = Fit(Seconds + tail);
        var reverb = new Reverb(room, damping: 0.4);
        var result = new Signal(dry.Length);
        for (int i = 0; i < dry.Length; i++)
            result.Samples[i] = (float)(dry.Samples[i] * (1 - wet) + reverb.Process(dry.Samples[i]) * wet);
        return result;
    }
}
