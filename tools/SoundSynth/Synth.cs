namespace SoundSynth;

/// <summary>Sound sources. Frequencies are in Hz, times in seconds; curves take the time since the start.</summary>
public static class Synth
{
    private const double TwoPi = 2 * Math.PI;

    public static Signal Osc(Wave wave, double seconds, double frequency, double duty = 0.5) =>
        Osc(wave, seconds, Curves.Const(frequency), duty);

    /// <summary>A band-limited oscillator (saw and square are smoothed at their jumps so high notes don't alias).</summary>
    public static Signal Osc(Wave wave, double seconds, Func<double, double> frequency, double duty = 0.5)
    {
        var result = Signal.Silence(seconds);
        double phase = 0;
        for (int i = 0; i < result.Length; i++)
        {
            double dt = frequency(i / (double)Signal.SampleRate) / Signal.SampleRate;
            result.Samples[i] = (float)Sample(wave, phase, dt, duty);
            phase += dt;
            phase -= Math.Floor(phase);
        }
        return result;
    }

    /// <summary>Several oscillators a few cents apart: the thick sound of pads and big leads.</summary>
    public static Signal Unison(Wave wave, double seconds, Func<double, double> frequency, int voices, double spreadCents)
    {
        var ratios = Enumerable.Range(0, voices)
            .Select(v => Math.Pow(2, (voices == 1 ? 0 : spreadCents * (2.0 * v / (voices - 1) - 1)) / 1200))
            .ToArray();
        // Spread start phases so the voices don't begin as one hard edge.
        var phases = Enumerable.Range(0, voices).Select(v => v / (double)voices).ToArray();
        double level = 1 / Math.Sqrt(voices);
        var result = Signal.Silence(seconds);
        for (int i = 0; i < result.Length; i++)
        {
            double f = frequency(i / (double)Signal.SampleRate) / Signal.SampleRate, sum = 0;
            for (int v = 0; v < voices; v++)
            {
                double dt = f * ratios[v];
                sum += Sample(wave, phases[v], dt, 0.5);
                phases[v] = Wrap(phases[v] + dt);
            }
            result.Samples[i] = (float)(sum * level);
        }
        return result;
    }

    public static Signal Noise(double seconds, ulong seed = 1)
    {
        var rng = new Rng(seed);
        var result = Signal.Silence(seconds);
        for (int i = 0; i < result.Length; i++)
            result.Samples[i] = (float)rng.NextSigned();
        return result;
    }

    /// <summary>
    /// Two-operator frequency modulation: a sine carrier whose phase is pushed by a sine at
    /// <paramref name="ratio"/> times its frequency. Index 0 is a pure sine; 1 to 5 go from soft to bright; odd ratios ring like bells.
    /// </summary>
    public static Signal Fm(double seconds, Func<double, double> frequency, double ratio, Func<double, double> index)
    {
        var result = Signal.Silence(seconds);
        double carrier = 0, modulator = 0;
        for (int i = 0; i < result.Length; i++)
        {
            double t = i / (double)Signal.SampleRate;
            double f = frequency(t) / Signal.SampleRate;
            result.Samples[i] = (float)Math.Sin(TwoPi * carrier + index(t) * Math.Sin(TwoPi * modulator));
            carrier = Wrap(carrier + f);
            modulator = Wrap(modulator + f * ratio);
        }
        return result;
    }

    public static Signal Fm(double seconds, double frequency, double ratio, Func<double, double> index) =>
        Fm(seconds, Curves.Const(frequency), ratio, index);

    /// <summary>
    /// A plucked string (Karplus-Strong): a noise burst circulating in a delay one period long, softened on every pass.
    /// Brightness 0..1 colours the burst; decay is the time to -60 dB.
    /// </summary>
    public static Signal Pluck(double seconds, double frequency, double brightness, double decay, ulong seed = 1)
    {
        var rng = new Rng(seed);
        double period = Signal.SampleRate / frequency;
        // The two-point average in the loop delays by half a sample; the rest is read between samples.
        double delay = Math.Max(1.5, period - 0.5);
        int burst = (int)period;
        // Loss per pass so the whole string falls by 60 dB after 'decay' seconds.
        double loss = Math.Pow(10, -3.0 / (decay * frequency));
        var y = new double[Signal.ToSamples(seconds)];
        double smooth = 0;
        for (int i = 0; i < y.Length; i++)
        {
            double x = 0;
            if (i < burst)
            {
                smooth += (rng.NextSigned() - smooth) * (0.15 + 0.85 * brightness);
                x = smooth;
            }
            double pos = i - delay;
            if (pos >= 1)
            {
                int j = (int)pos;
                double frac = pos - j;
                double a = y[j] + (y[j + 1] - y[j]) * frac;
                double b = y[j - 1] + (y[j] - y[j - 1]) * frac;
                x += 0.5 * (a + b) * loss;
            }
            y[i] = x;
        }
        return new Signal(y.Select(v => (float)v).ToArray());
    }

    private static double Sample(Wave wave, double phase, double dt, double duty) => wave switch
    {
        Wave.Sine => Math.Sin(TwoPi * phase),
        // Shifted a quarter turn so that, like the sine, it starts at zero.
        Wave.Triangle => 1 - 4 * Math.Abs(Wrap(phase + 0.25) - 0.5),
        Wave.Saw => 2 * phase - 1 - Blep(phase, dt),
        Wave.Square => (phase < duty ? 1 : -1) + Blep(phase, dt) - Blep(Wrap(phase - duty + 1), dt),
        _ => throw new ArgumentOutOfRangeException(nameof(wave)),
    };

    /// <summary>Polynomial band-limited step: the correction that rounds off a jump at phase 0.</summary>
    private static double Blep(double t, double dt)
    {
        if (dt <= 0)
            return 0;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }
        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }
        return 0;
    }

    private static double Wrap(double phase) => phase - Math.Floor(phase);
}
