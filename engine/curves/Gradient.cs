namespace Engine;

/// <summary>
/// A colour over a range from 0 to 1: colour keys give red, green and blue, alpha keys the opacity, each blended
/// linearly between its keys and held beyond its end keys. Without colour keys it is white, without alpha keys
/// opaque. Immutable, so copies of components and threads can share one. Scene files: see <see cref="CurveJson"/>.
/// </summary>
public sealed class Gradient
{
    private readonly GradientColorKey[] colorKeys;
    private readonly GradientAlphaKey[] alphaKeys;

    public Gradient(IEnumerable<GradientColorKey> colorKeys, IEnumerable<GradientAlphaKey> alphaKeys)
    {
        this.colorKeys = colorKeys.OrderBy(k => k.Time).ToArray();
        this.alphaKeys = alphaKeys.OrderBy(k => k.Time).ToArray();
        foreach (var k in this.colorKeys)
            CheckTime(k.Time, "colour");
        foreach (var k in this.alphaKeys)
            CheckTime(k.Time, "alpha");
    }

    public IReadOnlyList<GradientColorKey> ColorKeys => colorKeys;

    public IReadOnlyList<GradientAlphaKey> AlphaKeys => alphaKeys;

    /// <summary>The colour at <paramref name="time"/>, clamped to 0..1. Allocates nothing.</summary>
    public Color Evaluate(float time)
    {
        var t = float.IsNaN(time) ? 0f : Math.Clamp(time, 0f, 1f);
        var rgb = Color.White;
        if (colorKeys.Length > 0)
        {
            var (i, blend) = Locate(colorKeys, t, static k => k.Time);
            rgb = blend > 0f ? Color.Lerp(colorKeys[i].Color, colorKeys[i + 1].Color, blend) : colorKeys[i].Color;
        }
        var alpha = 1f;
        if (alphaKeys.Length > 0)
        {
            var (i, blend) = Locate(alphaKeys, t, static k => k.Time);
            alpha = blend > 0f ? alphaKeys[i].Alpha + (alphaKeys[i + 1].Alpha - alphaKeys[i].Alpha) * blend : alphaKeys[i].Alpha;
        }
        return rgb with { A = alpha };
    }

    /// <summary>The last key at or before <paramref name="t"/> (the first before them all) and how far <paramref name="t"/> is toward the next one, 0 beyond the ends.</summary>
    private static (int Index, float Blend) Locate<TKey>(TKey[] keys, float t, Func<TKey, float> timeOf)
    {
        var i = 0;
        while (i < keys.Length && timeOf(keys[i]) <= t)
            i++;
        if (i == 0 || i == keys.Length)
            return (Math.Max(i - 1, 0), 0f);
        var from = timeOf(keys[i - 1]);
        return (i - 1, (t - from) / (timeOf(keys[i]) - from));
    }

    private static void CheckTime(float time, string kind)
    {
        if (!(time >= 0f && time <= 1f))
            throw new ArgumentException($"a gradient {kind} key's time must lie from 0 to 1, not {time}");
    }

    public override string ToString() => $"Gradient ({colorKeys.Length} colour keys, {alphaKeys.Length} alpha keys)";
}
