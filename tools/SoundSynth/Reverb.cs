namespace SoundSynth;

/// <summary>
/// A Schroeder-Moorer room: parallel damped combs into series all-passes. Delay lengths are the classic
/// 44.1 kHz tunings halved for our rate and moved to primes, so the echoes never line up into a metallic ring.
/// </summary>
internal sealed class Reverb
{
    private static readonly int[] combLengths = [557, 593, 641, 677, 709, 743, 787, 809];
    private static readonly int[] allPassLengths = [277, 223, 173, 113];

    private readonly double[][] combs;
    private readonly double[] combStore;
    private readonly int[] combPos;
    private readonly double[][] allPasses;
    private readonly int[] allPassPos;
    private readonly double feedback, damping;

    /// <param name="room">0..1, longer decay towards 1.</param>
    /// <param name="damping">0..1, darker tail towards 1.</param>
    public Reverb(double room, double damping)
    {
        feedback = 0.7 + 0.28 * room;
        this.damping = damping;
        combs = combLengths.Select(n => new double[n]).ToArray();
        combStore = new double[combs.Length];
        combPos = new int[combs.Length];
        allPasses = allPassLengths.Select(n => new double[n]).ToArray();
        allPassPos = new int[allPasses.Length];
    }

    public double Process(double input)
    {
        double x = input * 0.1, sum = 0;
        for (int c = 0; c < combs.Length; c++)
        {
            var line = combs[c];
            double y = line[combPos[c]];
            combStore[c] = y * (1 - damping) + combStore[c] * damping;
            line[combPos[c]] = x + combStore[c] * feedback;
            if (++combPos[c] == line.Length)
                combPos[c] = 0;
            sum += y;
        }
        for (int a = 0; a < allPasses.Length; a++)
        {
            var line = allPasses[a];
            double buffered = line[allPassPos[a]];
            line[allPassPos[a]] = sum + buffered * 0.5;
            sum = buffered - sum;
            if (++allPassPos[a] == line.Length)
                allPassPos[a] = 0;
        }
        return sum;
    }
}
