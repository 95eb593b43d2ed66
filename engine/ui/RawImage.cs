namespace Engine;

/// <summary>A whole texture (or the part <see cref="UvRect"/> picks, as fractions from the bottom-left) stretched over the rectangle.</summary>
public sealed class RawImage : Graphic
{
    public Texture? Texture { get; set; }

    public Rect UvRect { get; set; } = new(0f, 0f, 1f, 1f);

    internal override void Fill(UiMesh mesh)
    {
        var r = RectTransform.Rect;
        var uv = UvRect;
        mesh.SetTexture(Texture);
        mesh.Rect(r, new System.Numerics.Vector2(uv.XMin, 1f - uv.YMax), new System.Numerics.Vector2(uv.XMax, 1f - uv.YMin), DrawColor);
    }
}
