using System.Numerics;

namespace Engine;

/// <summary>
/// A shader and its values: a main colour and texture ("_MainTex" with scale and offset) and named floats,
/// colours and vectors ("_Blend", "_BlendColor", "_CurrentTime", ...). Renderers share a material unless
/// code asks for an instance of its own. Scene files: {"asset": "materials/NAME"} loads content/materials/NAME.json.
/// </summary>
public sealed class Material : DataAsset
{
    private readonly Dictionary<string, float> floats = new();
    private readonly Dictionary<string, Color> colors = new();
    private readonly Dictionary<string, Vector4> vectors = new();
    private readonly Dictionary<string, Texture?> textures = new();
    private static long created;

    /// <summary>Creation order: opaque draws are grouped by material in this order, the same in every run (hash codes are not).</summary>
    internal readonly long Serial = Interlocked.Increment(ref created);

    public Material()
    {
    }

    public Material(Material source)
    {
        Name = source.Name + " (Instance)";
        Shader = source.Shader;
        Color = source.Color;
        MainTexture = source.MainTexture;
        MainTextureScale = source.MainTextureScale;
        MainTextureOffset = source.MainTextureOffset;
        RenderQueue = source.RenderQueue;
        foreach (var (k, v) in source.floats) floats[k] = v;
        foreach (var (k, v) in source.colors) colors[k] = v;
        foreach (var (k, v) in source.vectors) vectors[k] = v;
        foreach (var (k, v) in source.textures) textures[k] = v;
    }

    public string Name { get; set; } = "Material";

    /// <summary>The shader's name: "Lit" (directional light, ambient, fog) or "Unlit"; the renderer knows the others it ships.</summary>
    public string Shader { get; set; } = "Lit";

    public Color Color { get; set; } = Color.White;

    public Texture? MainTexture { get; set; }

    public Vector2 MainTextureScale { get; set; } = Vector2.One;

    public Vector2 MainTextureOffset { get; set; }

    /// <summary>Draw order among transparent things; higher draws later.</summary>
    public int RenderQueue { get; set; } = 2000;

    /// <summary>Scene-file form of the named values: {"_Blend": 0.5}.</summary>
    public Dictionary<string, float> Floats
    {
        get => floats;
        set { floats.Clear(); foreach (var (k, v) in value) floats[k] = v; }
    }

    public Dictionary<string, Color> Colors
    {
        get => colors;
        set { colors.Clear(); foreach (var (k, v) in value) colors[k] = v; }
    }

    /// <summary>Scene-file form of the named vectors: {"_ScrollSpeed": [0.1, 0, 0, 0]}.</summary>
    public Dictionary<string, Vector4> Vectors
    {
        get => vectors;
        set { vectors.Clear(); foreach (var (k, v) in value) vectors[k] = v; }
    }

    public void SetFloat(string name, float value) => floats[name] = value;

    public float GetFloat(string name) => floats.TryGetValue(name, out var v) ? v : 0f;

    public bool HasFloat(string name) => floats.ContainsKey(name);

    public void SetColor(string name, Color value)
    {
        if (name == "_Color")
            Color = value;
        else
            colors[name] = value;
    }

    public Color GetColor(string name) => name == "_Color" ? Color : colors.TryGetValue(name, out var v) ? v : Color.Clear;

    public void SetVector(string name, Vector4 value) => vectors[name] = value;

    public Vector4 GetVector(string name) => vectors.TryGetValue(name, out var v) ? v : Vector4.Zero;

    public void SetTexture(string name, Texture? value)
    {
        if (name == "_MainTex")
            MainTexture = value;
        else
            textures[name] = value;
    }

    public Texture? GetTexture(string name) => name == "_MainTex" ? MainTexture : textures.GetValueOrDefault(name);

    public bool HasProperty(string name) =>
        name is "_Color" or "_MainTex" || floats.ContainsKey(name) || colors.ContainsKey(name) || vectors.ContainsKey(name) || textures.ContainsKey(name);

    /// <summary>A named colour or vector as four floats, for the shader.</summary>
    internal bool TryGetVector4(string name, out Vector4 value)
    {
        if (colors.TryGetValue(name, out var c))
        {
            value = c.ToVector4();
            return true;
        }
        return vectors.TryGetValue(name, out value);
    }

    public IReadOnlyDictionary<string, Texture?> Textures => textures;

    public override string ToString() => Name;
}
