namespace SoundSynth;

/// <summary>SplitMix64: our own generator so that the noise, and so every byte written, never depends on the runtime's.</summary>
public sealed class Rng(ulong seed)
{
    private ulong state = seed;

    /// <summary>A stable seed from a name (FNV-1a), for per-clip and per-track noise.</summary>
    public static ulong SeedOf(string name)
    {
        ulong h = 14695981039346656037;
        foreach (char c in name)
            h = (h ^ c) * 1099511628211;
        return h;
    }

    public ulong Next()
    {
        ulong z = state += 0x9E3779B97F4A7C15;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EB;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double NextDouble() => (Next() >> 11) * (1.0 / (1UL << 53));

    /// <summary>Uniform in [-1, 1).</summary>
    public double NextSigned() => NextDouble() * 2 - 1;
}
