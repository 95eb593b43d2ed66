namespace SoundSynth;

/// <summary>Parameter curves over time in seconds, for pitches, cut-offs and the like.</summary>
public static class Curves
{
    public static Func<double, double> Const(double value) => _ => value;

    /// <summary>Even musical glide (equal ratio per unit of time), then holds; both ends must be positive.</summary>
    public static Func<double, double> Glide(double from, double to, double seconds) =>
        t => from * Math.Pow(to / from, Math.Clamp(t / seconds, 0, 1));

    /// <summary>Glide that moves fast first and settles, like a drum's pitch drop.</summary>
    public static Func<double, double> Drop(double from, double to, double seconds) =>
        t => to + (from - to) * Math.Exp(-5 * t / seconds);

    /// <summary>A base curve with vibrato of <paramref name="depthSemitones"/> that fades in after <paramref name="delay"/>.</summary>
    public static Func<double, double> Vibrato(Func<double, double> frequency, double rateHz, double depthSemitones, double delay = 0) =>
        t =>
        {
            double fadeIn = delay <= 0 ? 1 : Math.Clamp((t - delay) / delay, 0, 1);
            return frequency(t) * Math.Pow(2, fadeIn * depthSemitones / 12 * Math.Sin(2 * Math.PI * rateHz * t));
        };

    /// <summary>Holds each value for <paramref name="stepSeconds"/> in turn, the last one for good (an arpeggio in one oscillator).</summary>
    public static Func<double, double> Steps(double stepSeconds, params double[] values) =>
        t => values[Math.Min(values.Length - 1, (int)(t / stepSeconds))];
}
