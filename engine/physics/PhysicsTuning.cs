namespace Engine;

/// <summary>
/// World-wide physics values chosen for the game's tuning (roll force, jump speeds, a 50 Hz step, gravity 9.81);
/// engine/physics/README.md gives each value's reason and the headless tests that hold them.
/// </summary>
internal static class PhysicsTuning
{
    public const float Gravity = -9.81f;

    /// <summary>Coulomb friction of every body and static collider; Jitter takes the larger of a pair's two.</summary>
    public const float Friction = 1.5f;

    public const float Restitution = 0f;

    /// <summary>Substeps per 20 ms step.</summary>
    public const int Substeps = 2;

    public const int SolverIterations = 8;

    public const int RelaxationIterations = 2;

    /// <summary>Smallest edge or radius handed to the simulation (a zero-sized shape has no mass or normal).</summary>
    public const float MinimumSize = 1e-3f;
}
