namespace Engine;

/// <summary>
/// The game's random numbers: one generator on a fixed seed, started afresh whenever the engine is, so that a run
/// with the same input draws the same numbers in every process (<see cref="Random.Shared"/> is seeded anew in
/// each). Main thread only: work off it makes its own seeded generator.
/// </summary>
public static class Randomness
{
    public const int Seed = 20_061;

    public static Random Shared { get; private set; } = new(Seed);

    internal static void Reset() => Shared = new Random(Seed);
}
