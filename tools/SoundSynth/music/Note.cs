namespace SoundSynth;

/// <summary>One note handed to an instrument: how high (Hz; 0 for drums), how long the key is held (s), how hard (0..1), and a seed for its noise.</summary>
public readonly record struct Note(double Frequency, double Seconds, double Velocity, ulong Seed)
{
    public static double FrequencyOf(int midi) => 440 * Math.Pow(2, (midi - 69) / 12.0);
}
