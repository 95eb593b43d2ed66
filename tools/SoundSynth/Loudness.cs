namespace SoundSynth;

/// <summary>
/// Loudness as the ear weighs it, roughly: the two-stage K-weighting of broadcast meters (a treble lift and a
/// cut below 40 Hz) before the mean square, so a low thud and a bright beep at equal readings sound about as loud.
/// Results are 10·log10 of the weighted mean square: a full-scale 1 kHz sine reads about -3 dB.
/// </summary>
public static class Loudness
{
    /// <summary>Window for short sounds: long enough to hear a click as one event, short enough that a blip isn't averaged away.</summary>
    public const double MomentaryWindow = 0.1;

    /// <summary>The loudest <see cref="MomentaryWindow"/> of the clip.</summary>
    public static double Momentary(IReadOnlyList<float> samples)
    {
        var power = WeightedPower(samples);
        var sums = new double[power.Length + 1];
        for (int i = 0; i < power.Length; i++)
            sums[i + 1] = sums[i] + power[i];
        int window = Signal.ToSamples(MomentaryWindow), hop = Signal.ToSamples(0.01);
        double best = 0;
        for (int start = 0; start == 0 || start + window <= power.Length; start += hop)
            best = Math.Max(best, (sums[Math.Min(power.Length, start + window)] - sums[start]) / window);
        return ToDb(best);
    }

    /// <summary>The whole clip's weighted mean square, for music.</summary>
    public static double Integrated(IReadOnlyList<float> samples) => ToDb(WeightedPower(samples).Average());

    private static double[] WeightedPower(IReadOnlyList<float> samples)
    {
        var shelf = new Biquad();
        shelf.Set(FilterKind.HighShelf, 1680, 0.707, 4);
        var cut = new Biquad();
        cut.Set(FilterKind.HighPass, 38, 0.5);
        var power = new double[samples.Count];
        for (int i = 0; i < power.Length; i++)
        {
            double y = cut.Process(shelf.Process(samples[i]));
            power[i] = y * y;
        }
        return power;
    }

    private static double ToDb(double meanSquare) => 10 * Math.Log10(Math.Max(1e-12, meanSquare));
}
