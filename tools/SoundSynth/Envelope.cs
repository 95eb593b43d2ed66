namespace SoundSynth;

/// <summary>Amplitude curves over time in seconds, 0..1, for <see cref="Signal.Shape"/>.</summary>
public static class Envelope
{
    /// <summary>Linear rise over <paramref name="attack"/>, then an exponential fall that reaches -60 dB after <paramref name="decay"/> more.</summary>
    public static Func<double, double> Perc(double attack, double decay) =>
        t => t < attack ? t / attack : Math.Exp(-6.9 * (t - attack) / decay);

    /// <summary>The usual attack, decay (exponential, mostly done after <paramref name="decay"/>), sustain level and release; the key is held for <paramref name="gate"/> seconds.</summary>
    public static Func<double, double> Adsr(double attack, double decay, double sustain, double release, double gate) =>
        t =>
        {
            double held = Hold(attack, decay, sustain, Math.Min(t, gate));
            if (t <= gate)
                return held;
            double left = release <= 0 ? 0 : Math.Max(0, 1 - (t - gate) / release);
            return held * left * left;
        };

    /// <summary>Straight segments through (time, level) points; before the first and after the last the end levels hold.</summary>
    public static Func<double, double> Points(params (double Time, double Level)[] points) =>
        t =>
        {
            if (t <= points[0].Time)
                return points[0].Level;
            for (int i = 1; i < points.Length; i++)
                if (t <= points[i].Time)
                {
                    var (t0, l0) = points[i - 1];
                    var (t1, l1) = points[i];
                    return l0 + (l1 - l0) * (t - t0) / (t1 - t0);
                }
            return points[^1].Level;
        };

    private static double Hold(double attack, double decay, double sustain, double t)
    {
        if (t < attack)
            return t / attack;
        return sustain + (1 - sustain) * Math.Exp(-5 * (t - attack) / decay);
    }
}
