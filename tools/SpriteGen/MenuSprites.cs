/*
 * Draws the menu and store images from signed distances and polygons, in pixels with y growing
 * downwards. Images pairs each path with a freshly drawn raster, and Settings gives the border
 * files for the images that get stretched; the two build the level button names separately, so a
 * renamed image must change in both. Within a picture the order of drawing matters, because later
 * shapes go over earlier ones: rims and outlines come first, faces and highlights after. Darker,
 * Lighter and StarPoints also serve HudSprites, so changing them alters the HUD as well.
 */
namespace SpriteGen;

/// <summary>
/// The main menu's and the store's images: background, buttons, level buttons in each episode's colours,
/// star counts, puzzle parts, the store's coin marks and the two puzzle pictures of the next-episode tile.
/// </summary>
internal static class MenuSprites
{
    /// <summary>Each episode's colour: green, blue, orange, the bonus episode violet.</summary>
    public static readonly Rgba[] EpisodeColors =
    [
        Rgba.Bytes(76, 175, 80), Rgba.Bytes(33, 150, 243), Rgba.Bytes(255, 152, 0), Rgba.Bytes(156, 39, 176),
    ];

    /// <summary>
    /// Marks the earned stars and the enabled coin.
    /// </summary>
    private static readonly Rgba Gold = Rgba.Bytes(255, 199, 44);
    /// <summary>
    /// Fills the stars beyond the earned count, so that a row still shows three.
    /// </summary>
    private static readonly Rgba Dim = Rgba.Grey(0.35f, 0.55f);

    /// <summary>
    /// An iterator: each raster is drawn only when the caller reaches it, and enumerating a second
    /// time draws everything again. Paths carry no extension, while those from Settings do.
    /// </summary>
    public static IEnumerable<(string Path, Raster Raster)> Images()
    {
        yield return ("sprites/menu/background", Background());
        yield return ("sprites/menu/button", Button());
        // The bound is written out, so a fifth entry in EpisodeColors would get no buttons until
        // this loop and the one in Settings are both extended. Colours are indexed from 0 and file
        // names from 1: e = 3 takes the violet and writes level_ep4.
        for (var e = 0; e < 4; e++)
        {
            yield return ($"sprites/menu/level_ep{e + 1}_normal", LevelButton(EpisodeColors[e], pressed: false));
            yield return ($"sprites/menu/level_ep{e + 1}_pressed", LevelButton(Darker(EpisodeColors[e]), pressed: true));
            // The grey ignores the episode, so the four disabled images look the same; each
            // episode still gets its own file, which keeps the naming scheme uniform.
            yield return ($"sprites/menu/level_ep{e + 1}_disabled", LevelButton(Rgba.Grey(0.45f), pressed: false));
        }
        for (var n = 1; n <= 3; n++)
            yield return ($"sprites/menu/stars_{n}", Stars(n));
        // Only the first three colours get a puzzle part; the violet one has none. Lightening
        // twice moves a channel about 58% of the way to white (1 - 0.65 * 0.65), so the green's
        // red channel goes from about 0.30 to 0.70.
        for (var e = 0; e < 3; e++)
            yield return ($"sprites/menu/puzzle_ep{e + 1}", PuzzlePart(Lighter(Lighter(EpisodeColors[e]))));
        yield return ("sprites/store/coin_enabled", Coin(Gold));
        yield return ("sprites/store/coin_disabled", Coin(Rgba.Grey(0.55f)));
        // The picture number equals the colour index, not the episode number used in the level
        // file names: picture1 is in the blue of level_ep2 and picture2 in the orange of
        // level_ep3.
        yield return ("sprites/store/puzzle_picture1", PuzzlePicture(EpisodeColors[1]));
        yield return ("sprites/store/puzzle_picture2", PuzzlePicture(EpisodeColors[2]));
    }

    /// <summary>Nine-slice borders of the sliced images, beside them as .json.</summary>
    public static IEnumerable<(string Path, string Json)> Settings()
    {
        // The 32-pixel border takes in the outline's corner radius of 30 in Button, and leaves a
        // 32-pixel middle of the 96 to stretch. A larger radius there needs a larger border here.
        yield return ("sprites/menu/button.json", "{ \"Border\": [32, 32, 32, 32] }\n");
        // Counts from 1, unlike the loop in Images, because only the file name is needed. The
        // names must match those of the level buttons exactly. Across the width, the 2-pixel inset
        // plus the radius of 36 in LevelButton makes 38, within the border of 40.
        for (var e = 1; e <= 4; e++)
            foreach (var kind in new[] { "normal", "pressed", "disabled" })
                yield return ($"sprites/menu/level_ep{e}_{kind}.json", "{ \"Border\": [40, 40, 40, 40] }\n");
    }

    /// <summary>
    /// Scales the colour and leaves alpha alone, so a see-through colour stays as see-through.
    /// Applied twice it leaves 49% of each channel.
    /// </summary>
    internal static Rgba Darker(Rgba c) => new(c.R * 0.7f, c.G * 0.7f, c.B * 0.7f, c.A);

    /// <summary>
    /// Moves each channel 35% of its remaining way to 1, so 0.2 becomes 0.48 and 1 stays 1;
    /// channels within 0..1 can't overshoot however often this is applied. Alpha is kept.
    /// </summary>
    internal static Rgba Lighter(Rgba c) => new(c.R + (1 - c.R) * 0.35f, c.G + (1 - c.G) * 0.35f, c.B + (1 - c.B) * 0.35f, c.A);

    /// <summary>Night blue at the top to teal at the bottom, stretched over the screen.</summary>
    private static Raster Background()
    {
        // Eight columns are enough because the colour changes only from row to row.
        var r = new Raster(8, 256);
        for (var y = 0; y < 256; y++)
        {
            // Dividing by 255, the last row's index, lets t reach exactly 1 there, so the bottom
            // row gets the full end colour (0.11, 0.43, 0.48).
            var t = y / 255f;
            r.Fill(0, y, 8, y + 1, new Rgba(0.09f + 0.02f * t, 0.13f + 0.30f * t, 0.30f + 0.18f * t));
        }
        return r;
    }

    /// <summary>A rounded white button with a lighter upper half, tinted by its image colour.</summary>
    private static Raster Button()
    {
        var r = new Raster(96, 96);
        // The grey box fills the full height and the white one stops at 88, so the grey shows as
        // an 8-pixel lip along the bottom. Swapping the two would hide the white face.
        r.Shape((x, y) => Distance.RoundedBox(x, y, 0, 0, 96, 96, 30), Rgba.Grey(0.78f));
        r.Shape((x, y) => Distance.RoundedBox(x, y, 0, 0, 96, 88, 30), Rgba.White);
        return r;
    }

    /// <summary>
    /// The base's bottom edge stays at 126 while drop sets both the visible rim and the top edge.
    /// Unpressed, the face runs from y = 2 to 116 over a 10-pixel rim; pressed, from 8 to 122 over
    /// a 4-pixel rim. The face is 114 high either way, so pressing moves it down 6 pixels without
    /// resizing it.
    /// </summary>
    private static Raster LevelButton(Rgba face, bool pressed)
    {
        var r = new Raster(128, 128);
        var drop = pressed ? 4f : 10f;
        r.Shape((x, y) => Distance.RoundedBox(x, y, 2, 2 + 10 - drop, 126, 126, 36), Darker(face));
        r.Shape((x, y) => Distance.RoundedBox(x, y, 2, 2 + 10 - drop, 126, 126 - drop, 36), face);
        // The larger of two distances is negative only where both are, so this keeps the part of
        // the inner box above y = 52 and gives the highlight a straight lower edge. That edge
        // stays put when the button is pressed, while the highlight's top moves down with the
        // face.
        r.Shape((x, y) => MathF.Max(Distance.RoundedBox(x, y, 12, 12 + 10 - drop, 116, 64, 28), y - 52f), Lighter(face));
        return r;
    }

    /// <summary>
    /// Fills from the left: star i is gold while i &lt; filled, so 2 gives gold, gold, dim. Zero
    /// would leave all three dim, and anything above 3 looks like 3.
    /// </summary>
    private static Raster Stars(int filled)
    {
        var r = new Raster(192, 64);
        for (var i = 0; i < 3; i++)
        {
            var cx = 32f + i * 64f;
            // The centre sits at 34, below the middle of the 64-pixel height, because a star
            // reaches further up than down: its top tip is at y = 6 and its lower tips near 56.7.
            // The points are worked out once here rather than inside the sampling lambda.
            var points = StarPoints(cx, 34f, 28f);
            r.Sampled((x, y) => Distance.InPolygon(x, y, points), i < filled ? Gold : Dim);
        }
        return r;
    }

    /// <summary>
    /// Returns the ten corners in order around the outline, starting at the top tip (cx, cy -
    /// radius) and going clockwise on screen in steps of 36 degrees. The order matters, as
    /// Distance.InPolygon takes neighbouring points as edges and joins the last to the first.
    /// </summary>
    internal static (float X, float Y)[] StarPoints(float cx, float cy, float radius)
    {
        var points = new (float X, float Y)[10];
        for (var i = 0; i < 10; i++)
        {
            var angle = MathF.PI * i / 5f;
            // Even corners are tips and odd ones notches. The factor is the inner to outer ratio
            // of a regular pentagram, which makes the edges of opposite arms line up; a radius of
            // 28 gives notches at about 10.7.
            var rad = i % 2 == 0 ? radius : radius * 0.381966f;
            points[i] = (cx + MathF.Sin(angle) * rad, cy - MathF.Cos(angle) * rad);
        }
        return points;
    }

    /// <summary>
    /// Shape is used twice, once enlarged for the outline and once as it is for the face, so an
    /// edit to the piece changes both together.
    /// </summary>
    private static Raster PuzzlePart(Rgba color)
    {
        static float Shape(float x, float y)
        {
            var body = Distance.RoundedBox(x, y, 14, 20, 50, 56, 4);
            var knobs = MathF.Min(Distance.Circle(x, y, 32, 13, 7), Distance.Circle(x, y, 56, 38, 7));
            // Min joins the body and the knobs, and max with a negated distance cuts the notch out
            // of the left edge. At (16, 38) the body gives -2 but the negated circle gives 4, so
            // the point counts as outside.
            return MathF.Max(MathF.Min(body, knobs), -Distance.Circle(x, y, 14, 38, 6));
        }

        var r = new Raster(64, 64);
        // Subtracting 3 pushes the edge out by 3 pixels on all sides, into the notch too. Drawn
        // first, it remains visible as a dark outline around the coloured piece.
        r.Shape((x, y) => Shape(x, y) - 3f, Rgba.Grey(0.15f));
        r.Shape(Shape, color);
        return r;
    }

    private static Raster Coin(Rgba face)
    {
        var r = new Raster(96, 96);
        r.Shape((x, y) => Distance.Circle(x, y, 48, 48, 46), Darker(face));
        r.Shape((x, y) => Distance.Circle(x, y, 48, 48, 38), face);
        // The absolute value measures how far a point is from the circle of radius 30, and
        // subtracting 2 leaves a ring from radius 28 to 32. The bar below is 10 by 36 pixels,
        // centred on the coin.
        r.Shape((x, y) => MathF.Abs(Distance.Circle(x, y, 48, 48, 30)) - 2f, Lighter(face));
        r.Shape((x, y) => Distance.RoundedBox(x, y, 43, 30, 53, 66, 4), Lighter(face));
        return r;
    }

    /// <summary>
    /// The next-episode tile's face, tile-shaped: a picture cut into six parts (three by two) in the episode's
    /// colours, with plain dark bands above and below it for the tile's name and price.
    /// </summary>
    private static Raster PuzzlePicture(Rgba color)
    {
        var r = new Raster(192, 198);
        // The backing uses 49% of the colour, so it stays darker than both shades of the parts and
        // shows through as the gaps between them.
        r.Shape((x, y) => Distance.RoundedBox(x, y, 0, 0, 192, 198, 14), Darker(Darker(color)));
        for (var row = 0; row < 2; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                // Alternates like a chessboard, so two parts that share an edge never have the
                // same shade.
                var shade = (row + col) % 2 == 0 ? color : Lighter(color);
                // Steps of 48 and 42 with parts of 46 by 40 leave 2-pixel gaps. The rows run from
                // y = 58 to 140, which leaves a band of 58 pixels both above and below; changing
                // the row step or part height shifts that balance.
                float x0 = 24 + col * 48, y0 = 58 + row * 42;
                r.Shape((x, y) => Distance.RoundedBox(x, y, x0, y0, x0 + 46, y0 + 40, 6), shade);
            }
        }
        // Centred on the tile at (96, 99), over the gap between the two rows, so it must be drawn
        // after the parts. The smaller disc that follows leaves a white ring 7 pixels wide.
        r.Shape((x, y) => Distance.Circle(x, y, 96, 99, 15), Rgba.White);
        r.Shape((x, y) => Distance.Circle(x, y, 96, 99, 8), Darker(color));
        return r;
    }
}
