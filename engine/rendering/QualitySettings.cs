namespace Engine;

/// <summary>
/// The graphics quality level: 0 "Fastest" (light per vertex, no fog, a quarter of the particles), 1 "Fast"
/// (light per pixel, no fog, half the particles; the default), 2 "Simple" (light per pixel, fog, all particles,
/// 4x anti-aliasing in the window). "Fast" is the default because it is the level that holds 60 frames per
/// second on a software renderer at 1280x720 (see the README).
/// Main thread only; the level lasts until the runtime is reset.
/// </summary>
public static class QualitySettings
{
    public const int DefaultLevel = 1;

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

    /// <summary>Samples per pixel in the window at the current level: anti-aliasing only at "Simple".</summary>
    internal static int AntiAliasingSamples => Level >= 2 ? 4 : 1;

    /// <summary>The share of emitted particles kept at the current level.</summary>
    internal static float ParticleShare => Level switch { 0 => 0.25f, 1 => 0.5f, _ => 1f };
}
