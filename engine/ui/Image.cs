using System.Numerics;

namespace Engine;

/// <summary>
/// A sprite (or plain colour without one) over the rectangle: stretched, nine-sliced by the sprite's border,
/// or filled in part. Button transitions may show another sprite for a while (<see cref="ActiveSprite"/>).
/// </summary>
public sealed class Image : Graphic
{
    private float fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    /// <summary>The sprite drawn: a transition's sprite while one is swapped in, else <see cref="Sprite"/>.</summary>
    public Sprite? ActiveSprite => OverrideSprite ?? Sprite;

    public ImageType Type { get; set; } = ImageType.Simple;

    /// <summary>A simple image keeps the sprite's aspect ratio inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>A sliced image draws its middle part; off, only the frame shows.</summary>
    public bool FillCenter { get; set; } = true;

    /// <summary>Scales the nine-slice border: 2 draws the corners at half their size.</summary>
    public float PixelsPerUnitMultiplier { get; set; } = 1f;

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    public int FillOrigin { get; set; }

    /// <summary>The part of a filled image shown, from 0 to 1.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Radial fills run clockwise from their origin; off, counter-clockwise.</summary>
    public bool FillClockwise { get; set; } = true;

    internal Sprite? OverrideSprite { get; set; }

    internal override void Fill(UiMesh mesh)
    {
        var rect = RectTransform.Rect;
        var sprite = ActiveSprite;
        mesh.SetTexture(sprite?.Texture);
        var color = DrawColor;
        switch (Type)
        {
            case ImageType.Sliced when sprite is not null && sprite.Border != Vector4.Zero:
                FillSliced(mesh, rect, sprite, color);
                break;
            case ImageType.Filled:
                FillPart(mesh, rect, sprite, color);
                break;
            default:
                if (PreserveAspect && sprite is not null)
                    rect = FitAspect(rect, sprite.Rect.Width / sprite.Rect.Height);
                mesh.Rect(rect, Uv(sprite, 0f, 1f), Uv(sprite, 1f, 0f), color);
                break;
        }
    }

    private Rect FitAspect(Rect rect, float aspect)
    {
        var pivot = RectTransform.Pivot;
        if (rect.Width / rect.Height > aspect)
        {
            var width = rect.Height * aspect;
            return new Rect(rect.X + (rect.Width - width) * pivot.X, rect.Y, width, rect.Height);
        }
        var height = rect.Width / aspect;
        return new Rect(rect.X, rect.Y + (rect.Height - height) * pivot.Y, rect.Width, height);
    }

    private void FillSliced(UiMesh mesh, Rect rect, Sprite sprite, Color color)
    {
        var unitsPerPixel = 100f / (sprite.PixelsPerUnit * (PixelsPerUnitMultiplier > 0f ? PixelsPerUnitMultiplier : 1f));
        var border = sprite.Border * unitsPerPixel;
        // A rectangle smaller than its borders shrinks them evenly rather than folding them over.
        var shrinkX = border.X + border.Z > rect.Width ? rect.Width / (border.X + border.Z) : 1f;
        var shrinkY = border.Y + border.W > rect.Height ? rect.Height / (border.Y + border.W) : 1f;
        float[] xs = [rect.XMin, rect.XMin + border.X * shrinkX, rect.XMax - border.Z * shrinkX, rect.XMax];
        float[] ys = [rect.YMin, rect.YMin + border.Y * shrinkY, rect.YMax - border.W * shrinkY, rect.YMax];
        var size = sprite.Rect.Size;
        float[] fx = [0f, sprite.Border.X / size.X, 1f - sprite.Border.Z / size.X, 1f];
        float[] fy = [0f, sprite.Border.Y / size.Y, 1f - sprite.Border.W / size.Y, 1f];
        for (var i = 0; i < 3; i++)
        {
            for (var j = 0; j < 3; j++)
            {
                if (i == 1 && j == 1 && !FillCenter)
                    continue;
                var part = Engine.Rect.MinMax(xs[i], ys[j], xs[i + 1], ys[j + 1]);
                mesh.Rect(part, sprite.Uv(fx[i], fy[j + 1]), sprite.Uv(fx[i + 1], fy[j]), color);
            }
        }
    }

    private void FillPart(UiMesh mesh, Rect rect, Sprite? sprite, Color color)
    {
        var amount = fillAmount;
        if (amount <= 0f)
            return;
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
            {
                var (from, to) = FillOrigin == 1 ? (1f - amount, 1f) : (0f, amount);
                var part = Engine.Rect.MinMax(rect.X + rect.Width * from, rect.YMin, rect.X + rect.Width * to, rect.YMax);
                mesh.Rect(part, Uv(sprite, from, 1f), Uv(sprite, to, 0f), color);
                break;
            }
            case FillMethod.Vertical:
            {
                var (from, to) = FillOrigin == 1 ? (1f - amount, 1f) : (0f, amount);
                var part = Engine.Rect.MinMax(rect.XMin, rect.Y + rect.Height * from, rect.XMax, rect.Y + rect.Height * to);
                mesh.Rect(part, Uv(sprite, 0f, to), Uv(sprite, 1f, from), color);
                break;
            }
            default:
                FillRadial(mesh, rect, sprite, color, amount);
                break;
        }
    }

    /// <summary>A fan from the centre, swept in the rectangle's own square space so the corners sit at 45 degrees.</summary>
    private void FillRadial(UiMesh mesh, Rect rect, Sprite? sprite, Color color, float amount)
    {
        var start = (FillOrigin & 3) switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
        var direction = FillClockwise ? -1f : 1f;
        var sweep = amount * 360f;
        var angles = new List<float> { start };
        for (var corner = 45f; corner < 360f; corner += 90f)
        {
            var along = (corner - start) * direction;
            along = ((along % 360f) + 360f) % 360f;
            if (along > 0f && along < sweep)
                angles.Add(start + direction * along);
        }
        angles.Sort((a, b) => ((a - start) * direction).CompareTo((b - start) * direction));
        angles.Add(start + direction * sweep);

        UiVertex Point(float degrees)
        {
            var radians = degrees * MathF.PI / 180f;
            var d = new Vector2(MathF.Cos(radians), MathF.Sin(radians));
            d /= MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
            var f = (d + Vector2.One) / 2f;
            return new UiVertex(new Vector2(rect.X + f.X * rect.Width, rect.Y + f.Y * rect.Height), Uv(sprite, f.X, f.Y), color);
        }

        var centre = new UiVertex(rect.Center, Uv(sprite, 0.5f, 0.5f), color);
        for (var i = 0; i + 1 < angles.Count; i++)
            mesh.Triangle(centre, Point(angles[i]), Point(angles[i + 1]));
    }

    private static Vector2 Uv(Sprite? sprite, float fx, float fy) => sprite?.Uv(fx, fy) ?? new Vector2(fx, 1f - fy);
}
