/*
 * Filters a signal one sample at a time. Set works out the coefficients and Process applies them,
 * so Set must come first: with the initial zeros the output is silence. Set leaves the remembered
 * samples alone, so the frequency can move mid-signal without a restart, and one instance must
 * serve only one signal.
 */
namespace SoundSynth;

/// <summary>Second-order filter after the well-known audio-EQ cookbook formulas; state in doubles.</summary>
internal sealed class Biquad
{
    private double b0, b1, b2, a1, a2;
    private double x1, x2, y1, y2;

    public void Set(FilterKind kind, double frequency, double q, double gainDb = 0)
    {
        // Stays above 0 and below half the sample rate, so w lies between 0 and pi and its sine is
        // positive.
        double f = Math.Clamp(frequency, 10, Signal.SampleRate * 0.45);
        double w = 2 * Math.PI * f / Signal.SampleRate;
        double cos = Math.Cos(w), alpha = Math.Sin(w) / (2 * q);
        double nb0, nb1, nb2, na0, na1, na2;
        switch (kind)
        {
            case FilterKind.LowPass:
                nb0 = (1 - cos) / 2; nb1 = 1 - cos; nb2 = nb0;
                na0 = 1 + alpha; na1 = -2 * cos; na2 = 1 - alpha;
                break;
            case FilterKind.HighPass:
                nb0 = (1 + cos) / 2; nb1 = -(1 + cos); nb2 = nb0;
                na0 = 1 + alpha; na1 = -2 * cos; na2 = 1 - alpha;
                break;
            case FilterKind.BandPass:
                // Unity gain at the centre, so a sweep keeps its level.
                nb0 = alpha; nb1 = 0; nb2 = -alpha;
                na0 = 1 + alpha; na1 = -2 * cos; na2 = 1 - alpha;
                break;
            case FilterKind.HighShelf:
                // Dividing by 40 makes a the square root of the shelf's gain: 20 dB gives about
                // 3.16, and the top of the range is raised by a * a = 10.
                double a = Math.Pow(10, gainDb / 40), sq = 2 * Math.Sqrt(a) * alpha;
                nb0 = a * ((a + 1) + (a - 1) * cos + sq);
                nb1 = -2 * a * ((a - 1) + (a + 1) * cos);
                nb2 = a * ((a + 1) + (a - 1) * cos - sq);
                na0 = (a + 1) - (a - 1) * cos + sq;
                na1 = 2 * ((a - 1) - (a + 1) * cos);
                na2 = (a + 1) - (a - 1) * cos - sq;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind));
        }
        // Scaled so that the current output has weight 1 and Process needs no division.
        b0 = nb0 / na0; b1 = nb1 / na0; b2 = nb2 / na0; a1 = na1 / na0; a2 = na2 / na0;
    }

    public double Process(double x)
    {
        double y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
        // The older sample is moved first, before its source is overwritten.
        x2 = x1; x1 = x; y2 = y1; y1 = y;
        return y;
    }
}
