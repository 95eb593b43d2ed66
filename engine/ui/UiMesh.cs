using System.Numerics;

namespace Engine;

internal readonly record struct UiVertex(Vector2 Position, Vector2 Uv, Color Color);

/// <summary>
/// The triangles a graphic draws, in its rectangle's local space, grouped by texture. Texture coordinates
/// run right and down from the image's top-left corner. A texture is an <see cref="Engine.Texture"/>, a
/// font atlas page, or null for plain colour.
/// </summary>
internal sealed class UiMesh
{
    public List<UiVertex> Vertices { get; } = new();

    public List<(object? Texture, int Start, int Count)> Batches { get; } = new();

    /// <summary>Screen pixels per local unit, so text can pick a sharp atlas.</summary>
    public float PixelsPerUnit { get; set; } = 1f;

    public void Clear()
    {
        Vertices.Clear();
        Batches.Clear();
    }

    public void SetTexture(object? texture)
    {
        if (Batches.Count > 0 && ReferenceEquals(Batches[^1].Texture, texture))
            return;
        Batches.Add((texture, Vertices.Count, 0));
    }

    public void Triangle(UiVertex a, UiVertex b, UiVertex c)
    {
        if (Batches.Count == 0)
            SetTexture(null);
        Vertices.Add(a);
        Vertices.Add(b);
        Vertices.Add(c);
        var last = Batches[^1];
        Batches[^1] = last with { Count = last.Count + 3 };
    }

    /// <summary>A quad from its corners in the order bottom-left, top-left, top-right, bottom-right.</summary>
    public void Quad(Vector2 bl, Vector2 tl, Vector2 tr, Vector2 br, Vector2 uvBl, Vector2 uvTl, Vector2 uvTr, Vector2 uvBr, Color color)
    {
        var a = new UiVertex(bl, uvBl, color);
        var b = new UiVertex(tl, uvTl, color);
        var c = new UiVertex(tr, uvTr, color);
        var d = new UiVertex(br, uvBr, color);
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    /// <summary>An axis-aligned quad with a texture region given by its top-left and bottom-right coordinates.</summary>
    public void Rect(Rect r, Vector2 uvTopLeft, Vector2 uvBottomRight, Color color)
    {
        if (r.Width <= 0f || r.Height <= 0f)
            return;
        Quad(r.Min, new Vector2(r.XMin, r.YMax), r.Max, new Vector2(r.XMax, r.YMin),
            new Vector2(uvTopLeft.X, uvBottomRight.Y), uvTopLeft, new Vector2(uvBottomRight.X, uvTopLeft.Y), uvBottomRight, color);
    }

    /// <summary>The area the triangles cover, for tests of fill and slicing.</summary>
    public float Area()
    {
        var area = 0f;
        for (var i = 0; i + 2 < Vertices.Count; i += 3)
        {
            var a = Vertices[i].Position;
            var b = Vertices[i + 1].Position;
            var c = Vertices[i + 2].Position;
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2f;
        }
        return area;
    }
}
