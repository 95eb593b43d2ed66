using System.Numerics;

namespace Game.Play;

/// <summary>
/// Cheap closeness tests in plain 32-bit arithmetic (no rounding of the difference), for the many per-frame
/// "has it moved?" checks of level play. Stateless.
/// </summary>
public static class BaseMath
{
    public static bool FastApproximately(float a, float b, float threshold) => MathF.Abs(a - b) <= threshold;

    /// <summary>Every component pair within <paramref name="threshold"/>.</summary>
    public static bool FastApproximately(Vector3 a, Vector3 b, float threshold) =>
        FastApproximately(a.X, b.X, threshold) && FastApproximately(a.Y, b.Y, threshold) && FastApproximately(a.Z, b.Z, threshold);

    /// <summary>x, y and z within <paramref name="threshold"/>, and w too unless <paramref name="ignoreW"/>.</summary>
    public static bool FastApproximately(Quaternion a, Quaternion b, float threshold, bool ignoreW) =>
        FastApproximately(a.X, b.X, threshold) && FastApproximately(a.Y, b.Y, threshold) && FastApproximately(a.Z, b.Z, threshold)
        && (ignoreW || FastApproximately(a.W, b.W, threshold));
}
