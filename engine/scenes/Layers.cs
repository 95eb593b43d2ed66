namespace Engine;

/// <summary>Names of the 32 object layers; scene files may name a layer instead of giving its number.</summary>
public static class Layers
{
    private static readonly string[] names = new string[32];

    static Layers() => ResetNames();

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? names[layer] : "";

    /// <summary>The layer of that name, or -1.</summary>
    public static int NameToLayer(string name) => Array.IndexOf(names, name) is var i && name.Length > 0 ? i : -1;

    public static void SetName(int layer, string name)
    {
        if (layer is < 0 or > 31)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers run from 0 to 31");
        names[layer] = name;
    }

    /// <summary>A ray or overlap mask with the named layers set.</summary>
    public static int Mask(params string[] layerNames)
    {
        var mask = 0;
        foreach (var name in layerNames)
        {
            var layer = NameToLayer(name);
            if (layer < 0)
                throw new ArgumentException($"unknown layer name '{name}'", nameof(layerNames));
            mask |= 1 << layer;
        }
        return mask;
    }

    internal static void ResetNames()
    {
        Array.Fill(names, "");
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
    }
}
