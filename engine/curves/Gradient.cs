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
        var c = colorKeys;
        if (c.Length > 0)
        {
            var i = 0;
            while (i < c.Length && c[i].Time <= t)
                i++;
            if (i == 0)
                rgb = c[0].Color;
            else if (i == c.Length)
                rgb = c[^1].Color;
            else
                rgb = Color.Lerp(c[i - 1].Color, c[i].Color, (t - c[i - 1].Time) / (c[i].Time - c[i - 1].Time));
        }
        var alpha = 1f;
        var a = alphaKeys;
        if (a.Length > 0)
        {
            var i = 0;
            while (i < a.Length && a[i].Time <= t)
                i++;
            if (i == 0)
                alpha = a[0].Alpha;
            else if (i == a.Length)
                alpha = a[^1].Alpha;
            else
                alpha = a[i - 1].Alpha + (a[i].Alpha - a[i - 1].Alpha) * ((t - a[i - 1].Time) / (a[i].Time - a[i - 1].Time));
        }
        return rgb with { A = alpha };
    }

    private static void CheckTime(float time, string kind)
    {
        if (!(time >= 0f && time <= 1f))
            throw new ArgumentException($"a gradient {kind} key's time must lie from 0 to 1, not {time}");
    }

    public override string ToString() => $"Gradient ({colorKeys.Length} colour keys, {alphaKeys.Length} alpha keys)";
}
