namespace SoundSynth;

/// <summary>The last stage of every clip: level matching and a peak ceiling, so that no clip clips and all sit at one loudness.</summary>
public static class Mastering
{
    /// <summary>Target of <see cref="Loudness.Momentary"/> for every effect.</summary>
    public const double EffectLoudness = -15;

    /// <summary>Target of <see cref="Loudness.Integrated"/> for every music loop; below the effects so they read over it.</summary>
    public const double MusicLoudness = -19;

    /// <summary>No sample goes above this (-1 dBFS): headroom for resampling in the player.</summary>
    public const double Ceiling = 0.89;

    /// <summary>Where the soft ceiling starts to bend; below it samples pass untouched.</summary>
    private const double Knee = 0.6;

    public static Signal Effect(Signal raw)
    {
        var clean = RemoveDc(raw, cyclic: false);
        // Ramps of a few samples at both ends: a clip that starts or stops mid-wave clicks.
        int fadeIn = Signal.ToSamples(0.001), fadeOut = Signal.ToSamples(0.006);
        var s = clean.Samples;
        for (int i = 0; i < Math.Min(fadeIn, s.Length); i++)
            s[i] *= (float)(i / (double)fadeIn);
        for (int i = 0; i < Math.Min(fadeOut, s.Length); i++)
            s[s.Length - 1 - i] *= (float)(i / (double)fadeOut);
        return Level(clean, Loudness.Momentary, EffectLoudness);
    }

    /// <summary>For a loop: every stage treats the end as running into the start, so the seam stays seamless.</summary>
    public static Signal Loop(Signal raw) => Level(RemoveDc(raw, cyclic: true), Loudness.Integrated, MusicLoudness);

    /// <summary>Gain to the target, then the soft ceiling; the ceiling lowers loudness a little, so adjust twice more.</summary>
    private static Signal Level(Signal signal, Func<IReadOnlyList<float>, double> measure, double target)
    {
        double gain = Math.Pow(10, (target - measure(signal.Samples)) / 20);
        Signal result = signal;
        for (int pass = 0; pass < 3; pass++)
        {
            result = signal.Map(x => (float)SoftCeiling(x * gain));
            gain *= Math.Pow(10, (target - measure(result.Samples)) / 20);
        }
        return result;
    }

    /// <summary>Identity below the knee, then a tanh bend that approaches but never reaches <see cref="Ceiling"/>.</summary>
    public static double SoftCeiling(double x)
    {
        double a = Math.Abs(x);
        if (a <= Knee)
            return x;
        double room = Ceiling - Knee;
        return Math.Sign(x) * (Knee + room * Math.Tanh((a - Knee) / room));
    }

    /// <summary>A gentle 20 Hz high-pass; for a loop the filter runs over it twice and keeps the second, settled pass.</summary>
    private static Signal RemoveDc(Signal signal, bool cyclic)
    {
        var filter = new Biquad();
        filter.Set(FilterKind.HighPass, 20, 0.707);
        var result = new Signal(signal.Length);
        for (int pass = cyclic ? 0 : 1; pass < 2; pass++)
            for (int i = 0; i < signal.Length; i++)
                result.Samples[i] = (float)filter.Process(signal.Samples[i]);
        return result;
    }
}
