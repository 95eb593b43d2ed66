namespace Engine;

/// <summary>
/// Colour and opacity over a time from 0 to 1, each blended linearly between its keys and held flat before the
/// first and after the last. Scene files: {"ColorKeys": [{"Color": [1, 0, 0], "Time": 0}, ...], "AlphaKeys": [...]}.
/// Without keys the colour is white and the alpha 1.
/// </summary>
[Serializable]
public sealed class Gradient
{
    public Gradient()
    {
    }

    public Gradient(IEnumerable<GradientColorKey> colorKeys, IEnumerable<GradientAlphaKey> alphaKeys) => SetKeys(colorKeys, alphaKeys);

    public List<GradientColorKey> ColorKeys { get; set; } = new();

    public List<GradientAlphaKey> AlphaKeys { get; set; } = new();

    public void SetKeys(IEnumerable<GradientColorKey> colorKeys, IEnumerable<GradientAlphaKey> alphaKeys)
    {
        ColorKeys = colorKeys.ToList();
        AlphaKeys = alphaKeys.ToList();
    }

    /// <summary>The colour at <paramref name="time"/>, clamped to 0..1; keys need not be in order.</summary>
    public Color Evaluate(float time)
    {
        time = Math.Clamp(time, 0f, 1f);
        var rgb = Color.White;
        if (ColorKeys.Count > 0)
        {
            var (a, b, t) = Between(ColorKeys, k => k.Time, time);
            rgb = Color.Lerp(a.Color, b.Color, t);
        }
        var alpha = 1f;
        if (AlphaKeys.Count > 0)
        {
            var (a, b, t) = Between(AlphaKeys, k => k.Time, time);
            alpha = a.Alpha + (b.Alpha - a.Alpha) * t;
        }
        return rgb with { A = alpha };
    }

    private static (T Before, T After, float T) Between<T>(List<T> keys, Func<T, float> timeOf, float time)
    {
        T before = keys[0], after = keys[0];
        var haveBefore = false;
        var haveAfter = false;
        foreach (var k in keys)
        {
            var kt = timeOf(k);
            if (kt <= time && (!haveBefore || kt > timeOf(before)))
            {
                before = k;
                haveBefore = true;
            }
            if (kt >= time && (!haveAfter || kt < timeOf(after)))
            {
                after = k;
                haveAfter = true;
            }
        }
        if (!haveBefore)
            return (after, after, 0f);
        if (!haveAfter)
            return (before, before, 0f);
        var span = timeOf(after) - timeOf(before);
        return (before, after, span <= 0f ? 0f : (time - timeOf(before)) / span);
    }
}
