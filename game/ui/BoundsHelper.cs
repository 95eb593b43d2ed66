using System.Numerics;

namespace Game.UI;

/// <summary>
/// A rectangle as its four edges, the scale that belongs to it and its pivot: the canvas bounds a panel copies
/// when it initialises, and the range of pivot positions in which a panel still shows. A plain value, copied.
/// </summary>
public struct BoundsHelper
{
    public float xMin;
    public float xMax;
    public float yMin;
    public float yMax;

    /// <summary>The canvas scale for canvas bounds, otherwise 0.</summary>
    public float scale;

    /// <summary>Fractions of the size; (0, 0) is the bottom-left corner.</summary>
    public Vector2 pivot;

    public BoundsHelper(float xMin, float xMax, float yMin, float yMax, float scale)
        : this(xMin, xMax, yMin, yMax, Vector2.Zero, scale)
    {
    }

    public BoundsHelper(float xMin, float xMax, float yMin, float yMax, Vector2 pivot, float scale)
    {
        this.xMin = xMin;
        this.xMax = xMax;
        this.yMin = yMin;
        this.yMax = yMax;
        this.pivot = pivot;
        this.scale = scale;
    }

    public readonly bool Contains(Vector3 p) => p.X >= xMin && p.X <= xMax && p.Y >= yMin && p.Y <= yMax;

    public override readonly string ToString() => $"x {xMin}..{xMax}, y {yMin}..{yMax}, scale {scale}";
}
