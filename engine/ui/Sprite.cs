using System.Numerics;

namespace Engine;

/// <summary>
/// A region of a texture that UI images show. <see cref="Rect"/> is in the texture's pixels from its
/// bottom-left corner; <see cref="Border"/> (left, bottom, right, top, pixels) marks the nine-slice edges.
/// Scene files: {"asset": "sprites/NAME"} loads content/sprites/NAME.png, with its region, border and
/// texture from an optional content/sprites/NAME.json ({"Border": [l, b, r, t], "Rect": [x, y, w, h], "Texture": "sprites/atlas"}).
/// </summary>
public sealed class Sprite
{
    public Sprite(Texture texture, Rect rect, Vector4 border = default, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(texture);
        Texture = texture;
        Rect = rect;
        Border = border;
        Name = name ?? texture.Name;
    }

    public string Name { get; }

    public Texture Texture { get; }

    public Rect Rect { get; }

    public Vector4 Border { get; }

    /// <summary>Texture pixels per canvas unit at a pixels-per-unit multiplier of 1.</summary>
    public float PixelsPerUnit { get; init; } = 100f;

    public Vector2 TextureSize => new(Texture.Width, Texture.Height);

    /// <summary>The region as fractions of the texture: (x, y, width, height), y from the bottom.</summary>
    public Vector4 NormalizedRect => new(Rect.X / Texture.Width, Rect.Y / Texture.Height, Rect.Width / Texture.Width, Rect.Height / Texture.Height);

    /// <summary>Texture coordinates (right and down from the image's top-left) of a point given as fractions of the region from its bottom-left.</summary>
    internal Vector2 Uv(float fx, float fy) =>
        new((Rect.X + fx * Rect.Width) / Texture.Width, 1f - (Rect.Y + fy * Rect.Height) / Texture.Height);

    internal static Sprite Load(string path)
    {
        var info = new SpriteInfo();
        var file = Resources.FullPath(path + ".json");
        if (file is not null)
        {
            using var document = SceneReader.Parse(file);
            var reader = new SceneReader(file, allowReferences: false);
            reader.SetMembers(info, document.RootElement, "$");
        }
        var texture = Assets.Load<Texture>(info.Texture ?? path);
        var rect = info.Rect is { } r ? new Rect(r.X, r.Y, r.Z, r.W) : new Rect(0, 0, texture.Width, texture.Height);
        if (rect.X < 0 || rect.Y < 0 || rect.Width <= 0 || rect.Height <= 0 || rect.XMax > texture.Width || rect.YMax > texture.Height)
            throw new AssetException($"sprite '{path}': region {rect} lies outside its {texture.Width}x{texture.Height} texture");
        var b = info.Border;
        if (b.X < 0 || b.Y < 0 || b.Z < 0 || b.W < 0 || b.X + b.Z > rect.Width || b.Y + b.W > rect.Height)
            throw new AssetException($"sprite '{path}': border {b} does not fit its {rect.Width}x{rect.Height} region");
        if (!(info.PixelsPerUnit > 0f))
            throw new AssetException($"sprite '{path}': PixelsPerUnit must be above 0");
        return new Sprite(texture, rect, b, Path.GetFileName(path)) { PixelsPerUnit = info.PixelsPerUnit };
    }

    public override string ToString() => $"{Name} {Rect}";

    /// <summary>The members of a sprite's JSON file.</summary>
    internal sealed class SpriteInfo
    {
        public string? Texture { get; set; }

        public Vector4? Rect { get; set; }

        public Vector4 Border { get; set; }

        public float PixelsPerUnit { get; set; } = 100f;
    }
}
