namespace Engine;

/// <summary>
/// The graphics quality level: 0 "Fastest" (light per vertex, no fog, a quarter of the particles), 1 "Fast"
/// (light per pixel, no fog, half the particles), 2 "Simple" (light per pixel, fog, all particles; the default).
/// Main thread only; the level lasts until the runtime is reset.
/// </summary>
public static class QualitySettings
{
    public const int DefaultLevel = 2;

    public static IReadOnlyList<string> Names { get; } = ["Fastest", "Fast", "Simple"];

    public static int Level
    {
        get => Runtime.FindSystem<RenderSystem>()?.QualityLevel ?? DefaultLevel;
        set
        {
            if ((uint)value >= (uint)Names.Count)
                throw new ArgumentOutOfRangeException(nameof(value), value, $"quality levels run from 0 to {Names.Count - 1}");
            Runtime.GetSystem<RenderSystem>().QualityLevel = value;
        }
    }

    public static string LevelName => Names[Level];

    /// <summary>The share of emitted particles kept at the current level.</summary>
    internal static float ParticleShare => Level switch { 0 => 0.25f, 1 => 0.5f, _ => 1f };
}
