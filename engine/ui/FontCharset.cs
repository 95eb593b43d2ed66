namespace Engine;

/// <summary>
/// The characters the font atlases are rasterised with: Latin with Latin-1 and Latin Extended-A (the western
/// European languages), Cyrillic (Russian), and the punctuation and symbols the screens use.
/// </summary>
internal static class FontCharset
{
    public static readonly int[] Codepoints = Build();

    private static readonly HashSet<int> set = [.. Codepoints];

    public static bool Contains(int codepoint) => set.Contains(codepoint);

    private static int[] Build()
    {
        var list = new List<int>();
        void Range(int from, int to)
        {
            for (var c = from; c <= to; c++)
                list.Add(c);
        }
        Range(0x20, 0x7E);       // Basic Latin
        Range(0xA0, 0xFF);       // Latin-1: accents, ß, «», ×, ©, °
        Range(0x100, 0x17F);     // Latin Extended-A
        Range(0x400, 0x45F);     // Cyrillic: Russian and its neighbours
        Range(0x2010, 0x2027);   // dashes, quotes, bullet, ellipsis
        Range(0x2030, 0x203A);   // per mille, primes, single guillemets
        list.AddRange([0x20AC, 0x20BD, 0x2116, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2212, 0x221E,
            0x25B6, 0x25C0, 0x2605, 0x2606, 0x2665, 0x2713, 0x2714, 0x2715, 0x2716]);
        return list.ToArray();
    }
}
