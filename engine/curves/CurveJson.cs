using System.Text.Json;

namespace Engine;

/// <summary>
/// The file form of curves and gradients, in scene, clip and data files.
/// <para>A curve is an array of keys, or {"keys": [...], "preWrap": "Clamp", "postWrap": "Loop", "tangents": "linear"}.
/// A key is [time, value] or [time, value, inTangent, outTangent]; a tangent may be "step" (hold the value up to
/// the next key). Keys of two numbers get their tangents from "tangents": "linear" (the default: straight lines
/// between keys), "flat" (zero slope: eased in and out at every key) or "smooth" (the slope between the
/// neighbours, zero at the ends). Wrap modes: "Clamp" (default), "Loop", "PingPong".</para>
/// <para>A gradient is {"colors": [[time, colour], ...], "alphas": [[time, alpha], ...]} with times from 0 to 1
/// and colours as scene files write them ("#RRGGBB", [r, g, b]); without "alphas" the colours' own alphas are used.</para>
/// Problems are FormatExceptions whose message starts with the JSON path inside the value.
/// </summary>
internal static class CurveJson
{
    public static AnimationCurve ReadCurve(JsonElement json)
    {
        JsonElement keys;
        var pre = CurveWrapMode.Clamp;
        var post = CurveWrapMode.Clamp;
        var tangents = "linear";
        if (json.ValueKind == JsonValueKind.Array)
        {
            keys = json;
        }
        else if (json.ValueKind == JsonValueKind.Object)
        {
            keys = default;
            foreach (var p in json.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "keys": keys = p.Value; break;
                    case "preWrap": pre = ReadWrap(p.Value, "preWrap"); break;
                    case "postWrap": post = ReadWrap(p.Value, "postWrap"); break;
                    case "tangents":
                        tangents = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : "";
                        if (tangents is not ("linear" or "flat" or "smooth"))
                            throw new FormatException("tangents: expected \"linear\", \"flat\" or \"smooth\"");
                        break;
                    default: throw new FormatException($"{p.Name}: unknown key in a curve (keys, preWrap, postWrap, tangents)");
                }
            }
            if (keys.ValueKind != JsonValueKind.Array)
                throw new FormatException("keys: a curve needs an array of keys");
        }
        else
        {
            throw new FormatException("a curve is an array of [time, value] keys or {\"keys\": [...], ...}");
        }

        var count = keys.GetArrayLength();
        var times = new float[count];
        var values = new float[count];
        var ins = new float?[count];
        var outs = new float?[count];
        var i = 0;
        foreach (var key in keys.EnumerateArray())
        {
            var path = $"keys[{i}]";
            var n = key.ValueKind == JsonValueKind.Array ? key.GetArrayLength() : 0;
            if (n is not (2 or 4))
                throw new FormatException($"{path}: a key is [time, value] or [time, value, inTangent, outTangent]");
            times[i] = Number(key[0], path + "[0]");
            values[i] = Number(key[1], path + "[1]");
            if (n == 4)
            {
                ins[i] = Tangent(key[2], path + "[2]");
                outs[i] = Tangent(key[3], path + "[3]");
            }
            if (i > 0 && !(times[i] > times[i - 1]))
                throw new FormatException($"{path}: key times must increase ({times[i]} after {times[i - 1]})");
            i++;
        }

        var frames = new Keyframe[count];
        for (i = 0; i < count; i++)
        {
            float before = 0f, after = 0f;
            if (tangents == "linear")
            {
                after = i + 1 < count ? Slope(times, values, i, i + 1) : i > 0 ? Slope(times, values, i - 1, i) : 0f;
                before = i > 0 ? Slope(times, values, i - 1, i) : after;
            }
            else if (tangents == "smooth" && i > 0 && i + 1 < count)
            {
                before = after = Slope(times, values, i - 1, i + 1);
            }
            frames[i] = new Keyframe(times[i], values[i], ins[i] ?? before, outs[i] ?? after);
        }
        return new AnimationCurve(frames, pre, post);
    }

    public static Gradient ReadGradient(JsonElement json)
    {
        if (json.ValueKind != JsonValueKind.Object)
            throw new FormatException("a gradient is {\"colors\": [[time, colour], ...], \"alphas\": [[time, alpha], ...]}");
        var colors = new List<GradientColorKey>();
        List<GradientAlphaKey>? alphas = null;
        foreach (var p in json.EnumerateObject())
        {
            switch (p.Name)
            {
                case "colors":
                    foreach (var (time, value, path) in Pairs(p.Value, "colors"))
                    {
                        Color color;
                        try
                        {
                            color = (Color)Color.Read(value);
                        }
                        catch (FormatException e)
                        {
                            throw new FormatException($"{path}[1]: {e.Message}", e);
                        }
                        colors.Add(new GradientColorKey(color, time));
                    }
                    break;
                case "alphas":
                    alphas = new List<GradientAlphaKey>();
                    foreach (var (time, value, path) in Pairs(p.Value, "alphas"))
                        alphas.Add(new GradientAlphaKey(Number(value, path + "[1]"), time));
                    break;
                default:
                    throw new FormatException($"{p.Name}: unknown key in a gradient (colors, alphas)");
            }
        }
        alphas ??= colors.Select(c => new GradientAlphaKey(c.Color.A, c.Time)).ToList();
        return new Gradient(colors, alphas);
    }

    private static IEnumerable<(float Time, JsonElement Value, string Path)> Pairs(JsonElement list, string name)
    {
        if (list.ValueKind != JsonValueKind.Array)
            throw new FormatException($"{name}: expected an array of [time, value] keys");
        var i = 0;
        foreach (var item in list.EnumerateArray())
        {
            var path = $"{name}[{i++}]";
            if (item.ValueKind != JsonValueKind.Array || item.GetArrayLength() != 2)
                throw new FormatException($"{path}: expected [time, value]");
            var time = Number(item[0], path + "[0]");
            if (time is < 0f or > 1f)
                throw new FormatException($"{path}[0]: a gradient key's time lies from 0 to 1");
            yield return (time, item[1], path);
        }
    }

    private static float Slope(float[] t, float[] v, int a, int b) => (v[b] - v[a]) / (t[b] - t[a]);

    private static CurveWrapMode ReadWrap(JsonElement value, string path)
    {
        if (value.ValueKind == JsonValueKind.String && Enum.TryParse<CurveWrapMode>(value.GetString(), ignoreCase: false, out var mode) &&
            Enum.IsDefined(mode) && !char.IsDigit(value.GetString()![0]))
            return mode;
        throw new FormatException($"{path}: expected \"Clamp\", \"Loop\" or \"PingPong\"");
    }

    private static float Tangent(JsonElement value, string path) =>
        value.ValueKind == JsonValueKind.String && value.GetString() == "step" ? float.PositiveInfinity : Number(value, path);

    private static float Number(JsonElement value, string path) =>
        value.ValueKind == JsonValueKind.Number && float.IsFinite(value.GetSingle())
            ? value.GetSingle()
            : throw new FormatException($"{path}: expected a number");
}
