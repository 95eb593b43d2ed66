/*
 * Draws the sprites and returns them as a list of files in memory, without touching the disk.
 * Generate calls one drawing method per image, then adds a flag per locale and the entries from
 * MenuSprites and HudSprites. Each drawing method paints a Raster in pixel coordinates, and Image
 * turns that into PNG bytes, while Text encodes the JSON settings. Later paint covers earlier
 * paint, so the order of calls inside a drawing method is part of the picture. Most shapes are
 * signed distances, negative inside, which are combined with Min and Max.
 */
using System.Text;

namespace SpriteGen;

/// <summary>
/// The UI's shipped images, drawn in code. Shapes are white or grey so that a material or a graphic's colour
/// tints them; flags carry their own colours. Paths are under content/.
/// </summary>
public static class SpriteSheet
{
    /// <summary>Locale names the game ships packs for, each with a flag.</summary>
    public static readonly string[] FlagLocales = ["en-US", "en-GB", "de-DE", "ru-RU", "it-IT", "fr-FR", "es-ES", "pt-PT", "pt_BR-BR"];

    private static readonly Rgba Outline = Rgba.Grey(0.18f);

    public static IReadOnlyList<GeneratedFile> Generate()
    {
        var files = new List<GeneratedFile>
        {
            Image("sprites/white", White()),
            Image("sprites/panel", Panel()),
            Text("sprites/panel.json", "{ \"Border\": [24, 24, 24, 24] }\n"),
            Image("sprites/circle", Circle()),
            Image("sprites/glow", Glow()),
            Image("sprites/hole", Hole()),
            Image("sprites/hand", Hand()),
            Image("sprites/star", Star()),
            Image("sprites/coin", Coin()),
            Image("sprites/puzzle", Puzzle()),
        };
        // A locale added to FlagLocales needs its own case in Flag, or the whole run stops with an
        // exception.
        foreach (var locale in FlagLocales)
            files.Add(Image($"sprites/flags/{locale}", Flag(locale)));
        foreach (var (path, raster) in MenuSprites.Images())
            files.Add(Image(path, raster));
        foreach (var (path, json) in MenuSprites.Settings())
            files.Add(Text(path, json));
        foreach (var (path, raster) in HudSprites.Images())
            files.Add(Image(path, raster));
        return files;
    }

    /// <summary>
    /// Adds ".png" itself, so callers pass the path without an extension. The same 8-bit pixels go
    /// into the PNG and into the record, which keeps the two in step.
    /// </summary>
    private static GeneratedFile Image(string path, Raster raster)
    {
        var pixels = raster.ToRgba8();
        return new GeneratedFile(path + ".png", Png.Encode(raster.Width, raster.Height, pixels), pixels, raster.Width, raster.Height);
    }

    /// <summary>
    /// Unlike Image, takes the path complete with its extension.
    /// </summary>
    private static GeneratedFile Text(string path, string text) => new(path, Encoding.UTF8.GetBytes(text));

    private static Raster White()
    {
        var r = new Raster(4, 4);
        r.Fill(0, 0, 4, 4, Rgba.White);
        return r;
    }

    /// <summary>A rounded panel for nine-slicing: corners of radius 24 inside a border of 24.</summary>
    private static Raster Panel()
    {
        // The radius matches the border of 24 in panel.json, so change them together. Of the 64
        // pixels, 64 - 2 * 24 = 16 are left in the middle to stretch.
        var r = new Raster(64, 64);
        r.Shape((x, y) => Distance.RoundedBox(x, y, 0, 0, 64, 64, 24), Rgba.White);
        return r;
    }

    private static Raster Circle()
    {
        var r = new Raster(128, 128);
        // Radius 63 instead of 64 leaves a pixel for the soft edge to fade out before the image
        // ends.
        r.Shape((x, y) => Distance.Circle(x, y, 64, 64, 63), Rgba.White);
        return r;
    }

    /// <summary>A soft white light falling off smoothly from the centre to nothing at the edge.</summary>
    private static Raster Glow()
    {
        var r = new Raster(128, 128);
        r.Coverage((x, y) =>
        {
            // With radius 0 the signed distance is simply the distance from the centre. The curve
            // below is flat at both ends: halfway out it gives 0.5, and at 48 pixels, where
            // falloff is 0.25, about 0.16.
            var d = Math.Clamp((Distance.Circle(x, y, 64, 64, 0) / 64f), 0f, 1f);
            var falloff = 1f - d;
            return falloff * falloff * (3f - 2f * falloff);
        }, Rgba.White);
        return r;
    }

    /// <summary>The iris's hole: an opaque disc with a soft rim, scaled by the iris shader.</summary>
    private static Raster Hole()
    {
        var r = new Raster(256, 256);
        // Full coverage reaches 112 pixels from the centre and fades to nothing at 120, passing
        // 0.5 at 116. That leaves 8 clear pixels before the edge of the image.
        r.Coverage((x, y) => Math.Clamp((120f - MathF.Sqrt((x - 128) * (x - 128) + (y - 128) * (y - 128))) / 8f, 0f, 1f), Rgba.White);
        return r;
    }

    /// <summary>A pointing hand, index finger up, white with a dark outline.</summary>
    private static Raster Hand()
    {
        static float Shape(float x, float y)
        {
            var finger = Distance.RoundedBox(x, y, 38, 8, 60, 78, 11);
            var palm = Distance.RoundedBox(x, y, 34, 60, 98, 112, 16);
            var knuckles = MathF.Min(Distance.RoundedBox(x, y, 58, 50, 76, 78, 8),
                MathF.Min(Distance.RoundedBox(x, y, 72, 54, 88, 80, 7), Distance.RoundedBox(x, y, 84, 60, 98, 82, 6)));
            var thumb = Distance.Capsule(x, y, 38, 92, 20, 68, 9);
            var cuff = Distance.RoundedBox(x, y, 38, 108, 94, 124, 4);
            // The smallest distance wins, which joins the parts into one silhouette with no lines
            // where they overlap.
            return MathF.Min(MathF.Min(MathF.Min(finger, palm), MathF.Min(knuckles, thumb)), cuff);
        }

        var r = new Raster(128, 128);
        // Subtracting 3 grows the shape by 3 pixels. The white shape painted next covers all but
        // that margin, which remains as the outline.
        r.Shape((x, y) => Shape(x, y) - 3f, Outline);
        r.Shape(Shape, Rgba.White);
        r.Shape((x, y) => MathF.Abs(Distance.RoundedBox(x, y, 38, 108, 94, 124, 4)) - 1f, Outline);
        return r;
    }

    private static Raster Star()
    {
        // Directions of a five-pointed star's tips and notches, from straight up, every 36 degrees.
        (float X, float Y)[] unit =
        [
            (0f, -1f), (0.587785252f, -0.809016994f), (0.951056516f, -0.309016994f), (0.951056516f, 0.309016994f),
            (0.587785252f, 0.809016994f), (0f, 1f), (-0.587785252f, 0.809016994f), (-0.951056516f, 0.309016994f),
            (-0.951056516f, -0.309016994f), (-0.587785252f, -0.809016994f),
        ];
        var points = new (float X, float Y)[10];
        for (var i = 0; i < 10; i++)
        {
            // Even points are tips, odd ones notches. The ratio puts the upper notches at 0.809 *
            // 0.382 = 0.309 above the centre, level with the two side tips, so the edges between
            // them form one straight line.
            var radius = i % 2 == 0 ? 62f : 62f * 0.381966f;
            // The centre sits at 68, not 64, because the lower tips reach only 0.809 of the radius
            // down: the star spans about 6 to 118.
            points[i] = (64f + unit[i].X * radius, 68f + unit[i].Y * radius);
        }
        var r = new Raster(128, 128);
        // A polygon test only answers yes or no, so the edges are smoothed by sampling.
        r.Sampled((x, y) => Distance.InPolygon(x, y, points), Rgba.White);
        return r;
    }

    /// <summary>A coin: a darker rim, a bright face and a thin inner ring, in greys for a gold tint.</summary>
    private static Raster Coin()
    {
        var r = new Raster(128, 128);
        r.Shape((x, y) => Distance.Circle(x, y, 64, 64, 60), Rgba.Grey(0.62f));
        r.Shape((x, y) => Distance.Circle(x, y, 64, 64, 50), Rgba.White);
        // Leaves a band 4 pixels wide, from radius 38 to 42, on the white face. The rim is the
        // part of the first disc, from 50 to 60, that the face does not cover.
        r.Shape((x, y) => MathF.Abs(Distance.Circle(x, y, 64, 64, 40)) - 2f, Rgba.Grey(0.78f));
        r.Shape((x, y) => Distance.RoundedBox(x, y, 58, 40, 70, 88, 5), Rgba.Grey(0.85f));
        return r;
    }

    /// <summary>A jigsaw piece with knobs at the top and right and a socket on the left.</summary>
    private static Raster Puzzle()
    {
        static float Shape(float x, float y)
        {
            var body = Distance.RoundedBox(x, y, 22, 28, 100, 106, 6);
            var knobs = MathF.Min(Distance.Circle(x, y, 61, 20, 13), Distance.Circle(x, y, 108, 67, 13));
            var socket = Distance.Circle(x, y, 22, 67, 12);
            // Max with the negated socket cuts it out of the piece. At the socket's centre its
            // distance is -12, so the result is at least 12, well outside.
            return MathF.Max(MathF.Min(body, knobs), -socket);
        }

        var r = new Raster(128, 128);
        // The outline grows into the socket as well, so the dark line follows the cut-out too.
        r.Shape((x, y) => Shape(x, y) - 3f, Outline);
        r.Shape(Shape, Rgba.White);
        return r;
    }

    private static Raster Flag(string locale)
    {
        const int w = 96, h = 64;
        var r = new Raster(w, h);
        switch (locale)
        {
            case "de-DE":
                Stripes(r, horizontal: true, Rgba.Bytes(0, 0, 0), Rgba.Bytes(221, 0, 0), Rgba.Bytes(255, 206, 0));
                break;
            case "ru-RU":
                Stripes(r, horizontal: true, Rgba.White, Rgba.Bytes(0, 57, 166), Rgba.Bytes(213, 43, 30));
                break;
            case "fr-FR":
                Stripes(r, horizontal: false, Rgba.Bytes(0, 35, 149), Rgba.White, Rgba.Bytes(237, 41, 57));
                break;
            case "it-IT":
                Stripes(r, horizontal: false, Rgba.Bytes(0, 146, 70), Rgba.White, Rgba.Bytes(206, 43, 55));
                break;
            case "es-ES":
                // Yellow is listed twice to get a middle band of double height: four stripes of 16
                // pixels show as 16, 32 and 16.
                Stripes(r, horizontal: true, Rgba.Bytes(170, 21, 27), Rgba.Bytes(241, 191, 0), Rgba.Bytes(241, 191, 0), Rgba.Bytes(170, 21, 27));
                break;
            case "pt-PT":
                // The colours meet two fifths of the way across, at x = 38.4, and the emblem is
                // centred on that line.
                r.Fill(0, 0, w * 2f / 5f, h, Rgba.Bytes(0, 102, 0));
                r.Fill(w * 2f / 5f, 0, w, h, Rgba.Bytes(255, 0, 0));
                r.Shape((x, y) => Distance.Circle(x, y, w * 2f / 5f, h / 2f, 14), Rgba.Bytes(255, 221, 0));
                r.Shape((x, y) => Distance.RoundedBox(x, y, w * 2f / 5f - 6, h / 2f - 8, w * 2f / 5f + 6, h / 2f + 7, 3), Rgba.Bytes(255, 0, 0));
                r.Shape((x, y) => Distance.RoundedBox(x, y, w * 2f / 5f - 3, h / 2f - 5, w * 2f / 5f + 3, h / 2f + 4, 2), Rgba.White);
                break;
            case "pt_BR-BR":
                r.Fill(0, 0, w, h, Rgba.Bytes(0, 151, 57));
                // The two scaled offsets add up to 1 along a rhombus with half-axes of 40 and 26
                // pixels, which leaves margins of 8 and 6 to the flag's edges.
                r.Sampled((x, y) => MathF.Abs(x - w / 2f) / (w / 2f - 8f) + MathF.Abs(y - h / 2f) / (h / 2f - 6f) <= 1f, Rgba.Bytes(254, 221, 0));
                r.Shape((x, y) => Distance.Circle(x, y, w / 2f, h / 2f, 15), Rgba.Bytes(1, 33, 105));
                // Keeps a 3-pixel band along a circle of radius 34 centred at (40, 60), cut to 15
                // pixels either side of the middle. Only the top of that circle crosses the disc,
                // so it shows as a shallow arc.
                r.Sampled((x, y) => Distance.Circle(x, y, w / 2f - 8f, h / 2f + 28f, 34f) is var d && d < 1.5f && d > -1.5f && MathF.Abs(x - w / 2f) < 15f, Rgba.White);
                break;
            case "en-US":
                // Even stripes are red, so with 13 of them both the first and the last are red.
                for (var i = 0; i < 13; i++)
                    r.Fill(0, i * h / 13f, w, (i + 1) * h / 13f, i % 2 == 0 ? Rgba.Bytes(178, 34, 52) : Rgba.White);
                var cantonW = w * 0.4f;
                // The canton is seven stripes high, so its lower edge falls on a stripe boundary.
                var cantonH = h * 7f / 13f;
                r.Fill(0, 0, cantonW, cantonH, Rgba.Bytes(60, 59, 110));
                // Rows of 6 and 5 stars alternate, 5 * 6 + 4 * 5 = 50 in all. On a grid of 12 by
                // 10 steps, even rows use columns 1, 3 to 11 and odd rows 2, 4 to 10, which
                // staggers them.
                for (var row = 0; row < 9; row++)
                {
                    var count = row % 2 == 0 ? 6 : 5;
                    for (var col = 0; col < count; col++)
                    {
                        var cx = cantonW / 12f * (row % 2 == 0 ? 1 + col * 2 : 2 + col * 2);
                        var cy = cantonH / 10f * (row + 1);
                        r.Shape((x, y) => Distance.Circle(x, y, cx, cy, 1.1f), Rgba.White);
                    }
                }
                break;
            case "en-GB":
                r.Fill(0, 0, w, h, Rgba.Bytes(1, 33, 105));
                // The saltires: white broad, red narrow; then the cross of St George on its white border.
                r.Sampled((x, y) => DiagonalDistance(x, y, w, h) < 6.5f, Rgba.White);
                // The limits are half-widths, measured to either side of a line: the white
                // diagonals are 13 pixels wide and the red ones 4.4. The upright cross below is 21
                // in white and 13 in red.
                r.Sampled((x, y) => DiagonalDistance(x, y, w, h) < 2.2f, Rgba.Bytes(200, 16, 46));
                r.Sampled((x, y) => MathF.Abs(x - w / 2f) < 10.5f || MathF.Abs(y - h / 2f) < 10.5f, Rgba.White);
                r.Sampled((x, y) => MathF.Abs(x - w / 2f) < 6.5f || MathF.Abs(y - h / 2f) < 6.5f, Rgba.Bytes(200, 16, 46));
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(locale), locale, "no flag is drawn for this locale");
        }
        return r;
    }

    /// <summary>
    /// Splits the raster evenly, in the order given, top to bottom or left to right. Multiplying
    /// before dividing makes the last stripe end exactly at the edge: three stripes over 64 pixels
    /// meet at 21.33 and 42.67 and end at 64.
    /// </summary>
    private static void Stripes(Raster r, bool horizontal, params Rgba[] colors)
    {
        for (var i = 0; i < colors.Length; i++)
        {
            if (horizontal)
                r.Fill(0, i * r.Height / (float)colors.Length, r.Width, (i + 1) * r.Height / (float)colors.Length, colors[i]);
            else
                r.Fill(i * r.Width / (float)colors.Length, 0, (i + 1) * r.Width / (float)colors.Length, r.Height, colors[i]);
        }
    }

    /// <summary>Distance (pixels) from the nearer of the flag's two diagonals.</summary>
    private static float DiagonalDistance(float x, float y, float w, float h)
    {
        // Dividing by the diagonal's length turns the line equations into pixels. For 96 by 64,
        // the top right corner is about 53 from the falling diagonal and 0 from the rising one, so
        // the result is 0.
        var length = MathF.Sqrt(w * w + h * h);
        var down = MathF.Abs(h * x - w * y) / length;
        var up = MathF.Abs(h * x + w * y - w * h) / length;
        return MathF.Min(down, up);
    }
}
