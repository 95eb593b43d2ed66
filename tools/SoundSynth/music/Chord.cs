namespace SoundSynth;

/// <summary>A chord symbol such as "Am7" or "Bbmaj7": a root pitch class (0 = C) and its intervals in semitones above the root.</summary>
public sealed record Chord(string Name, int Root, IReadOnlyList<int> Intervals)
{
    private static readonly Dictionary<string, int[]> qualities = new()
    {
        [""] = [0, 4, 7],
        ["m"] = [0, 3, 7],
        ["7"] = [0, 4, 7, 10],
        ["maj7"] = [0, 4, 7, 11],
        ["m7"] = [0, 3, 7, 10],
        ["6"] = [0, 4, 7, 9],
        ["m6"] = [0, 3, 7, 9],
        ["9"] = [0, 4, 7, 10, 14],
        ["m9"] = [0, 3, 7, 10, 14],
        ["maj9"] = [0, 4, 7, 11, 14],
        ["add9"] = [0, 4, 7, 14],
        ["madd9"] = [0, 3, 7, 14],
        ["sus2"] = [0, 2, 7],
        ["sus4"] = [0, 5, 7],
        ["7sus4"] = [0, 5, 7, 10],
        ["dim"] = [0, 3, 6],
        ["m7b5"] = [0, 3, 6, 10],
        ["aug"] = [0, 4, 8],
    };

    public static Chord Parse(string symbol)
    {
        if (symbol.Length == 0 || PitchClass(symbol[0]) is not int root)
            throw new FormatException($"chord \"{symbol}\": expected a root letter A to G");
        int i = 1;
        if (i < symbol.Length && symbol[i] is '#' or 'b')
            root += symbol[i++] == '#' ? 1 : -1;
        string quality = symbol[i..];
        if (!qualities.TryGetValue(quality, out var intervals))
            throw new FormatException($"chord \"{symbol}\": unknown quality \"{quality}\", expected one of {string.Join(", ", qualities.Keys.Select(k => k == "" ? "(major)" : k))}");
        return new Chord(symbol, (root + 12) % 12, intervals);
    }

    /// <summary>The semitones above the root of a chord-tone token: R, 3, 5, 7 (the fourth note, or the octave in a triad), 8 (octave) and 9.</summary>
    public int ToneInterval(char tone) => tone switch
    {
        'R' => 0,
        '3' => Intervals[1],
        '5' => Intervals[2],
        '7' => Intervals.Count > 3 && Intervals[3] < 12 ? Intervals[3] : 12,
        '8' => 12,
        '9' => 14,
        _ => throw new ArgumentOutOfRangeException(nameof(tone)),
    };

    /// <summary>The lowest MIDI note at or above <paramref name="register"/> with the root's pitch class.</summary>
    public int RootAtOrAbove(int register) => register + ((Root - register) % 12 + 12) % 12;

    /// <summary>Every chord tone within the octave from <paramref name="register"/> up: close voicing that changes little from chord to chord.</summary>
    public IEnumerable<int> Voicing(int register) =>
        Intervals.Select(iv => register + ((Root + iv - register) % 12 + 12) % 12).Distinct().Order();

    internal static int? PitchClass(char letter) => letter switch
    {
        'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11,
        _ => null,
    };
}
