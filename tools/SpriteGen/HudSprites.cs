namespace SpriteGen;

/// <summary>
/// The level HUD's images: round buttons in their own colours with pressed and disabled looks, the shape icons,
/// the nitro gauge's frames for 3 and 5 charges, and the tutorial levels' badges.
/// </summary>
public static class HudSprites
{
    /// <summary>The round buttons and their face colours: pause, the three shapes, nitro.</summary>
    internal static readonly (string Name, Rgba Face)[] RoundButtons =
    [
        ("pause", Rgba.Bytes(43, 74, 128)), ("cube", Rgba.Bytes(60, 111, 208)), ("star", Rgba.Bytes(208, 160, 48)),
        ("molecule", Rgba.Bytes(60, 176, 112)), ("nitro", Rgba.Bytes(32, 58, 102)),
    ];

    /// <summary>Nitro gauge fill in per mille at each charge boundary, as the gauge fills (3 and 5 charges).</summary>
    public static readonly int[] NormalMarks = [340, 660];

    public static readonly int[] ExpandedMarks = [195, 400, 595, 800];

    /// <summary>The tutorial levels' badges, one per level in order: what each level teaches.</summary>
    public static readonly string[] Badges = ["tap", "longtap", "swipe", "molecule", "star", "shapes"];

    private static readonly Rgba Gold = Rgba.Bytes(255, 199, 44);
    private const int ButtonSize = 192;

    internal static IEnumerable<(string Path, Raster Raster)> Images()
    {
        foreach (var (name, face) in RoundButtons)
        {
            yield return ($"sprites/hud/button_{name}", RoundButton(face, pressed: false));
            yield return ($"sprites/hud/button_{name}_pressed", RoundButton(MenuSprites.Darker(face), pressed: true));
            yield return ($"sprites/hud/button_{name}_disabled", RoundButton(Disabled(face), pressed: false));
        }
        yield return ("sprites/hud/icon_cube", CubeIcon());
        yield return ("sprites/hud/icon_molecule", MoleculeIcon());
        yield return ("sprites/hud/gauge_frame3", GaugeFrame(NormalMarks));
        yield return ("sprites/hud/gauge_frame5", GaugeFrame(ExpandedMarks));
        for (var i = 0; i < Badges.Length; i++)
            yield return ($"sprites/hud/badge_{i + 1}", Badge(Badges[i]));
    }

    /// <summary>The face of a button that can't be pressed: its colour washed out to grey, a little see-through.</summary>
    private static Rgba Disabled(Rgba face)
    {
        var grey = 0.3f * face.R + 0.59f * face.G + 0.11f * face.B;
        var v = 0.35f + grey * 0.4f;
        return new Rgba(v, v, v, 0.8f);
    }

    /// <summary>
    /// A disc with a darker rim below, as if it stood out of the screen; pressed, it sinks: the rim shrinks
    /// and the face drops by the rim's height.
    /// </summary>
    private static Raster RoundButton(Rgba face, bool pressed)
    {
        const float c = ButtonSize / 2f;
        var drop = pressed ? 3f : 9f;
        var r = new Raster(ButtonSize, ButtonSize);
        r.Shape((x, y) => Distance.Circle(x, y, c, c + drop / 2f, c - 2f - drop / 2f), MenuSprites.Darker(face));
        var faceY = c - drop / 2f + (pressed ? 3f : 0f);
        r.Shape((x, y) => Distance.Circle(x, y, c, faceY, c - 2f - drop / 2f), face);
        // A gloss over the top of the face: a lens where a higher disc overlaps it.
        var faceRadius = c - 2f - drop / 2f;
        r.Shape((x, y) => MathF.Max(Distance.Circle(x, y, c, faceY, faceRadius - 8f), Distance.Circle(x, y, c, faceY - faceRadius * 0.45f, faceRadius * 0.8f)),
            new Rgba(1f, 1f, 1f, pressed ? 0.1f : 0.2f));
        return r;
    }

    /// <summary>A cube seen from above a corner: a white top, grey sides, dark edges.</summary>
    private static Raster CubeIcon()
    {
        var r = new Raster(128, 128);
        (float X, float Y) top = (64, 14), left = (14, 40), right = (114, 40), centre = (64, 66), bottom = (64, 118), leftLow = (14, 92), rightLow = (114, 92);
        r.Sampled((x, y) => Distance.InPolygon(x, y, [top, right, centre, left]), Rgba.White);
        r.Sampled((x, y) => Distance.InPolygon(x, y, [left, centre, bottom, leftLow]), Rgba.Grey(0.82f));
        r.Sampled((x, y) => Distance.InPolygon(x, y, [centre, right, rightLow, bottom]), Rgba.Grey(0.68f));
        return r;
    }

    /// <summary>Four spheres joined by bonds, as the ball's molecule shape.</summary>
    private static Raster MoleculeIcon()
    {
        (float X, float Y)[] atoms = [(64, 30), (30, 88), (98, 88), (64, 70)];
        var r = new Raster(128, 128);
        foreach (var (x0, y0) in atoms[..3])
            r.Shape((x, y) => Distance.Capsule(x, y, x0, y0, atoms[3].X, atoms[3].Y, 6f), Rgba.Grey(0.8f));
        foreach (var (cx, cy) in atoms)
            r.Shape((x, y) => Distance.Circle(x, y, cx, cy, cx == 64 && cy == 70 ? 18f : 22f), Rgba.White);
        return r;
    }

    /// <summary>
    /// The ring around the nitro gauge with a line across it at every charge boundary; the gauge fills from the
    /// bottom, so a mark at m per mille of the fill sits m/1000 of the way up.
    /// </summary>
    private static Raster GaugeFrame(int[] marks)
    {
        const int size = 192;
        const float c = size / 2f, radius = size / 2f - 4f;
        var r = new Raster(size, size);
        r.Shape((x, y) => MathF.Abs(Distance.Circle(x, y, c, c, radius)) - 4f, Rgba.White);
        foreach (var m in marks)
        {
            var markY = size - m / 1000f * size;
            r.Shape((x, y) => MathF.Max(MathF.Abs(y - markY) - 2f, Distance.Circle(x, y, c, c, radius - 6f)), new Rgba(1f, 1f, 1f, 0.75f));
        }
        return r;
    }

    /// <summary>A gold medal on a ribbon with the picture of what its level teaches.</summary>
    private static Raster Badge(string picture)
    {
        var r = new Raster(160, 192);
        var ribbon = Rgba.Bytes(200, 50, 60);
        r.Sampled((x, y) => Distance.InPolygon(x, y, [(40, 0), (76, 0), (62, 92), (26, 84)]), ribbon);
        r.Sampled((x, y) => Distance.InPolygon(x, y, [(84, 0), (120, 0), (134, 84), (98, 92)]), MenuSprites.Darker(ribbon));
        r.Shape((x, y) => Distance.Circle(x, y, 80, 122, 66), MenuSprites.Darker(Gold));
        r.Shape((x, y) => Distance.Circle(x, y, 80, 122, 56), Gold);
        r.Shape((x, y) => MathF.Abs(Distance.Circle(x, y, 80, 122, 50)) - 2f, MenuSprites.Lighter(Gold));
        var ink = Rgba.Bytes(120, 70, 10);
        const float cx = 80, cy = 122;
        switch (picture)
        {
            case "tap":
                // A ball hopping up: the ball and an arrow above it.
                r.Shape((x, y) => Distance.Circle(x, y, cx, cy + 18, 14), ink);
                r.Shape((x, y) => Distance.Capsule(x, y, cx, cy - 4, cx, cy - 34, 5), ink);
                r.Sampled((x, y) => Distance.InPolygon(x, y, [(cx - 16, cy - 26), (cx, cy - 46), (cx + 16, cy - 26)]), ink);
                break;
            case "longtap":
                // A long arc from left to right with the ball at its start.
                r.Shape((x, y) => MathF.Max(MathF.Abs(Distance.Circle(x, y, cx, cy + 20, 34)) - 4f, y - cy - 20), ink);
                r.Shape((x, y) => Distance.Circle(x, y, cx - 34, cy + 26, 10), ink);
                r.Sampled((x, y) => Distance.InPolygon(x, y, [(cx + 24, cy + 16), (cx + 44, cy + 16), (cx + 34, cy + 32)]), ink);
                break;
            case "swipe":
                // Two arrows, up and down: the course turns either way.
                r.Shape((x, y) => Distance.Capsule(x, y, cx - 16, cy + 30, cx - 16, cy - 16, 5), ink);
                r.Sampled((x, y) => Distance.InPolygon(x, y, [(cx - 32, cy - 12), (cx - 16, cy - 34), (cx, cy - 12)]), ink);
                r.Shape((x, y) => Distance.Capsule(x, y, cx + 16, cy - 30, cx + 16, cy + 16, 5), ink);
                r.Sampled((x, y) => Distance.InPolygon(x, y, [(cx, cy + 12), (cx + 16, cy + 34), (cx + 32, cy + 12)]), ink);
                break;
            case "molecule":
                Molecule(r, cx, cy, 1f, ink);
                break;
            case "star":
                r.Sampled((x, y) => Distance.InPolygon(x, y, MenuSprites.StarPoints(cx, cy + 2, 34f)), ink);
                break;
            case "shapes":
                r.Sampled((x, y) => Distance.InPolygon(x, y, MenuSprites.StarPoints(cx - 20, cy + 2, 22f)), ink);
                Molecule(r, cx + 20, cy, 0.6f, ink);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(picture), picture, "no badge picture is drawn for this");
        }
        return r;
    }

    private static void Molecule(Raster r, float cx, float cy, float scale, Rgba ink)
    {
        (float X, float Y)[] atoms = [(0, -26), (-24, 16), (24, 16)];
        foreach (var (ax, ay) in atoms)
        {
            r.Shape((x, y) => Distance.Capsule(x, y, cx, cy, cx + ax * scale, cy + ay * scale, 3f * scale), ink);
            r.Shape((x, y) => Distance.Circle(x, y, cx + ax * scale, cy + ay * scale, 11f * scale), ink);
        }
        r.Shape((x, y) => Distance.Circle(x, y, cx, cy, 9f * scale), ink);
    }
}
