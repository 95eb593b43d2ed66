using System.Text.RegularExpressions;

namespace SoundSynth;

/// <summary>
/// A track's notes over one or more bars of sixteen sixteenth steps, parsed from text.
/// Notes: bars split by "|", tokens by spaces, each "pitch[:steps][!|?]" — pitch a note (C4, F#5, Bb3), a chord tone
/// (R 3 5 7 8 9, with ' or , for an octave up or down), * for the whole chord, . for a rest or ~ to hold the last note longer;
/// ! plays it harder, ? softer; steps default to 1.
/// Hits (drums): one character per step — X accent, x hit, o ghost, r a two-stroke roll, . rest; spaces are ignored.
/// </summary>
internal sealed partial class Pattern
{
    public const int StepsPerBar = 16;
    private const double Normal = 0.8, Accent = 1.0, Soft = 0.55;

    private Pattern(IReadOnlyList<PatternNote> notes, int bars)
    {
        Notes = notes;
        Bars = bars;
    }

    public IReadOnlyList<PatternNote> Notes { get; }

    public int Bars { get; }

    /// <param name="openEnd">The last bar may be shorter (a phrase that ends where it ends).</param>
    public static Pattern ParseNotes(string text, string where, bool openEnd = false)
    {
        var notes = new List<PatternNote>();
        var bars = SplitBars(text, where);
        for (int b = 0; b < bars.Length; b++)
        {
            int step = 0;
            foreach (var token in bars[b].Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var m = NoteToken().Match(token);
                if (!m.Success)
                    throw Error(where, b, $"token \"{token}\": expected a note (C4, F#5, Bb3), a chord tone (R 3 5 7 8 9), * for the chord, . for a rest or ~ to hold, then an optional :steps and ! or ?");
                int length = m.Groups["len"].Success ? int.Parse(m.Groups["len"].Value) : 1;
                if (length < 1)
                    throw Error(where, b, $"token \"{token}\": a length of at least one step");
                string pitch = m.Groups["pitch"].Value;
                int octave = m.Groups["oct"].Value.Sum(c => c == '\'' ? 1 : -1);
                double velocity = m.Groups["vel"].Value switch { "!" => Accent, "?" => Soft, _ => Normal };
                int at = b * StepsPerBar + step;
                switch (pitch)
                {
                    case ".":
                        break;
                    case "~":
                        if (notes.Count == 0 || notes[^1].Step + notes[^1].Length != at)
                            throw Error(where, b, $"token \"{token}\": a note right before it to hold");
                        notes[^1] = notes[^1] with { Length = notes[^1].Length + length };
                        break;
                    case "*":
                        notes.Add(new PatternNote(at, length, PitchKind.WholeChord, 0, '*', octave, velocity));
                        break;
                    default:
                        notes.Add(char.IsDigit(pitch[0]) || pitch[0] == 'R'
                            ? new PatternNote(at, length, PitchKind.ChordTone, 0, pitch[0], octave, velocity)
                            : new PatternNote(at, length, PitchKind.Absolute, Midi(pitch) + 12 * octave, pitch[0], 0, velocity));
                        break;
                }
                step += length;
            }
            if (step != StepsPerBar && !(openEnd && b == bars.Length - 1 && step < StepsPerBar))
                throw Error(where, b, $"{step} steps, expected {StepsPerBar}");
        }
        return new Pattern(notes, bars.Length);
    }

    public static Pattern ParseHits(string text, string where)
    {
        var notes = new List<PatternNote>();
        var bars = SplitBars(text, where).Select(b => b.Replace(" ", "")).ToArray();
        // Without bar lines one long run of steps is cut into bars.
        if (bars.Length == 1 && bars[0].Length > StepsPerBar && bars[0].Length % StepsPerBar == 0)
            bars = bars[0].Chunk(StepsPerBar).Select(c => new string(c)).ToArray();
        for (int b = 0; b < bars.Length; b++)
        {
            if (bars[b].Length != StepsPerBar)
                throw Error(where, b, $"{bars[b].Length} steps, expected {StepsPerBar}");
            for (int s = 0; s < StepsPerBar; s++)
            {
                double at = b * StepsPerBar + s;
                switch (bars[b][s])
                {
                    case 'X': notes.Add(Hit(at, Accent)); break;
                    case 'x': notes.Add(Hit(at, Normal)); break;
                    case 'o': notes.Add(Hit(at, Soft * 0.8)); break;
                    case 'r':
                        notes.Add(Hit(at, Soft));
                        notes.Add(Hit(at + 0.5, Soft));
                        break;
                    case '.': break;
                    default:
                        throw Error(where, b, $"step {s + 1} \"{bars[b][s]}\": expected X, x, o, r or .");
                }
            }
        }
        return new Pattern(notes, bars.Length);
    }

    /// <summary>MIDI number of a note name: C4 is 60.</summary>
    public static int Midi(string name)
    {
        var m = NoteName().Match(name);
        if (!m.Success)
            throw new FormatException($"note \"{name}\": expected a letter A to G, an optional # or b and an octave (C4 is middle C)");
        int pc = Chord.PitchClass(m.Groups[1].Value[0])!.Value + m.Groups[2].Value switch { "#" => 1, "b" => -1, _ => 0 };
        return 12 * (int.Parse(m.Groups[3].Value) + 1) + pc;
    }

    private static PatternNote Hit(double at, double velocity) => new(at, 1, PitchKind.Absolute, 0, 'x', 0, velocity);

    private static string[] SplitBars(string text, string where)
    {
        var bars = text.Split('|').Select(b => b.Trim()).ToArray();
        if (bars.Any(b => b.Length == 0))
            throw new FormatException($"{where}: an empty bar (two bar lines in a row, or one at an end)");
        return bars;
    }

    private static FormatException Error(string where, int bar, string what) => new($"{where}, bar {bar + 1}: {what}");

    [GeneratedRegex(@"^(?<pitch>[.~*R35789]|[A-G][#b]?\d)(?<oct>[',]*)(:(?<len>\d+))?(?<vel>[!?]?)$")]
    private static partial Regex NoteToken();

    [GeneratedRegex(@"^([A-G])([#b]?)(\d)$")]
    private static partial Regex NoteName();
}
