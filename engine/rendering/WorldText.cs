using System.Numerics;

namespace Engine;

/// <summary>
/// A text label placed in the world: lines of text in the object's x-y plane, reading along +x with +y up, so
/// it reads correctly to a camera looking along the object's +z. Drawn with the built-in pixel font.
/// </summary>
public sealed class WorldText : Behaviour
{
    private float size = 0.5f;

    public string Text { get; set; } = "";

    public Color Color { get; set; } = Color.White;

    /// <summary>Height of one line in world units (before the object's scale).</summary>
    public float Size
    {
        get => size;
        set => size = value > 0f && !float.IsInfinity(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "the text size is a height above 0");
    }

    /// <summary>The point of the text block at the object's position: (0, 0) its lower-left, (0.5, 0.5) its centre, (1, 1) its upper-right.</summary>
    public Vector2 Anchor { get; set; } = new(0.5f, 0.5f);

    protected override void OnEnable() => Runtime.GetSystem<RenderSystem>().Add(this);

    protected override void OnDisable() => Runtime.FindSystem<RenderSystem>()?.Remove(this);
}
