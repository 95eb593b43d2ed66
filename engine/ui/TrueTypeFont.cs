/*
 * Turns the bytes of a font file into two lookups, character to glyph number and glyph number to
 * advance width, plus the line metrics. Read is the way in: it loads the file and runs the private
 * constructor, which first indexes the tables by tag, since the later reads start from those
 * offsets, then copies the metrics and fills the character map. After that the instance is only
 * queried, through HasGlyph, Advance and the properties. Numbers in the file are big-endian, hence
 * BinaryPrimitives throughout.
 */
using System.Buffers.Binary;

namespace Engine;

/// <summary>
/// The metrics of a TrueType file that text layout needs: which characters it has, how far each advances and
/// how tall a line is, all in font units. Read from the file itself so that layout is the same with and
/// without a window. Safe to share between threads once made.
/// </summary>
internal sealed class TrueTypeFont
{
    /// <summary>
    /// Codepoint to glyph number, filled only during construction. In a format 4 map, characters
    /// that resolve to glyph 0 are left out, so HasGlyph reports them as absent.
    /// </summary>
    private readonly Dictionary<int, int> glyphs = new();
    /// <summary>
    /// Indexed by glyph number, in font units. It has at least one element once construction
    /// succeeds, because a metric count of 0 is rejected.
    /// </summary>
    private readonly ushort[] advances;

    private TrueTypeFont(string file, byte[] data)
    {
        File = file;
        var tables = ReadTables(data);
        var head = Table(tables, "head");
        UnitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(head + 18));
        var hhea = Table(tables, "hhea");
        Ascender = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(hhea + 4));
        Descender = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(hhea + 6));
        LineGap = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(hhea + 8));
        var metricCount = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(hhea + 34));
        var maxp = Table(tables, "maxp");
        var glyphCount = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(maxp + 4));
        var hmtx = Table(tables, "hmtx");
        advances = new ushort[Math.Max(glyphCount, metricCount)];
        // Each hmtx record is 4 bytes with the advance first. Glyphs beyond the last record repeat
        // its advance: with 3 records and 5 glyphs, glyphs 3 and 4 both take record 2.
        for (var i = 0; i < advances.Length; i++)
            advances[i] = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(hmtx + Math.Min(i, metricCount - 1) * 4));
        ReadCharacterMap(data, Table(tables, "cmap"));
        if (UnitsPerEm == 0 || metricCount == 0)
            throw new InvalidDataException("the font has no units per em or no horizontal metrics");
    }

    public string File { get; }

    public int UnitsPerEm { get; }

    public int Ascender { get; }

    /// <summary>Below the baseline: negative.</summary>
    public int Descender { get; }

    public int LineGap { get; }

    public static TrueTypeFont Read(string file)
    {
        // A truncated file or a bad offset shows up as a range exception from the span reads, so
        // those become an AssetException naming the font. Errors from opening the file, such as a
        // missing one, pass through unchanged.
        try
        {
            return new TrueTypeFont(file, System.IO.File.ReadAllBytes(file));
        }
        catch (Exception e) when (e is InvalidDataException or ArgumentOutOfRangeException or IndexOutOfRangeException or KeyNotFoundException)
        {
            throw new AssetException($"font {file} is not a readable TrueType file: {e.Message}", e);
        }
    }

    public bool HasGlyph(int codepoint) => glyphs.ContainsKey(codepoint);

    /// <summary>The advance width in font units; characters the font lacks advance like its missing-glyph box.</summary>
    public int Advance(int codepoint) => advances[Math.Min(glyphs.GetValueOrDefault(codepoint), advances.Length - 1)];

    private static Dictionary<string, int> ReadTables(byte[] data)
    {
        var count = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(4));
        var tables = new Dictionary<string, int>();
        for (var i = 0; i < count; i++)
        {
            // A 12-byte header precedes 16-byte entries, each with its tag at 0 and the table's
            // offset from the file start at 8. A repeated tag keeps the later entry.
            var entry = 12 + i * 16;
            var tag = System.Text.Encoding.ASCII.GetString(data, entry, 4);
            tables[tag] = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(entry + 8));
        }
        return tables;
    }

    private static int Table(Dictionary<string, int> tables, string tag) =>
        tables.TryGetValue(tag, out var offset) ? offset : throw new InvalidDataException($"the font has no '{tag}' table");

    /// <summary>Prefers the full-Unicode map (format 12), else the basic-plane map (format 4).</summary>
    private void ReadCharacterMap(byte[] data, int cmap)
    {
        var count = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(cmap + 2));
        int format4 = -1, format12 = -1;
        for (var i = 0; i < count; i++)
        {
            var record = cmap + 4 + i * 8;
            var platform = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(record));
            var encoding = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(record + 2));
            // Subtable offsets count from the start of cmap, not of the file.
            var offset = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(record + 4));
            var format = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(offset));
            var unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            if (!unicode)
                continue;
            if (format == 12)
                format12 = offset;
            else if (format == 4 && format4 < 0)
                format4 = offset;
        }
        if (format12 >= 0)
            ReadFormat12(data, format12);
        else if (format4 >= 0)
            ReadFormat4(data, format4);
        else
            throw new InvalidDataException("the font has no Unicode character map");
    }

    private void ReadFormat4(byte[] data, int table)
    {
        var segments = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(table + 6)) / 2;
        var ends = table + 14;
        // The extra 2 skips a padding word between the end codes and the start codes.
        var starts = ends + segments * 2 + 2;
        var deltas = starts + segments * 2;
        var rangeOffsets = deltas + segments * 2;
        for (var s = 0; s < segments; s++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(ends + s * 2));
            int start = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(starts + s * 2));
            int delta = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(deltas + s * 2));
            var rangeAt = rangeOffsets + s * 2;
            int rangeOffset = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(rangeAt));
            // 0xFFFF is the closing segment's marker, not a character. An int counter also keeps
            // the loop from wrapping there.
            for (var c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                // The sum wraps at 16 bits: character 65 with delta -36 gives glyph 29, and 40000
                // with delta 30000 gives 70000 - 65536 = 4464.
                if (rangeOffset == 0)
                    glyph = (c + delta) & 0xFFFF;
                else
                {
                    // The range offset counts from its own position in the file, so rangeAt is the
                    // base. A 0 found there means no glyph and must not have the delta added.
                    glyph = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(rangeAt + rangeOffset + (c - start) * 2));
                    if (glyph != 0)
                        glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0)
                    glyphs[c] = glyph;
            }
        }
    }

    private void ReadFormat12(byte[] data, int table)
    {
        var groups = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(table + 12));
        for (var g = 0; g < groups; g++)
        {
            var group = table + 16 + g * 12;
            var start = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(group));
            var end = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(group + 4));
            var first = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(group + 8));
            // Glyph numbers run in step with the characters: a group from 100 to 102 with first
            // glyph 50 maps to 50, 51 and 52.
            for (var c = start; c <= end; c++)
                glyphs[c] = first + (c - start);
        }
    }
}
