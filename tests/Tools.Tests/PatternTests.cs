/*
 * Pins down the text notation that Pattern and Chord parse. Refused input must throw a
 * FormatException whose message contains the given text; accepted input is compared by step,
 * length and MIDI number. A bar has 16 steps, and note steps count from 0 through the whole
 * pattern, so bar 2 starts at step 16.
 */
using SoundSynth;

namespace Tools.Tests;

public class PatternTests
{
    [Theory]
    [InlineData("C4:4 D4:4 E4:4 F4:3", "song/lead, bar 1: 15 steps, expected 16")]
    [InlineData("C4:16 | C4:8 Q4:8", "song/lead, bar 2: token \"Q4:8\": expected a note")]
    [InlineData("~:4 C4:12", "song/lead, bar 1: token \"~:4\": a note right before it to hold")]
    [InlineData("C4:8 | | C4:16", "an empty bar")]
    [InlineData("C4:0 C4:16", "a length of at least one step")]
    public void Bad_notes_are_refused_with_where_and_what_was_expected(string notes, string message)
    {
        var e = Assert.Throws<FormatException>(() => Pattern.ParseNotes(notes, "song/lead"));
        Assert.Contains(message, e.Message);
    }

    /// <summary>
    /// Steps in messages count from 1 within their bar, unlike note steps: the y at offset 4 of bar
    /// 2 is step 5.
    /// </summary>
    [Theory]
    [InlineData("x...x...x...x..", "song/kick, bar 1: 15 steps, expected 16")]
    [InlineData("x...x...x...x... | x...y...........", "song/kick, bar 2: step 5 \"y\"")]
    public void Bad_hits_are_refused_with_where_and_what_was_expected(string hits, string message)
    {
        var e = Assert.Throws<FormatException>(() => Pattern.ParseHits(hits, "song/kick"));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void Ties_lengthen_the_last_note_across_bar_lines()
    {
        var pattern = Pattern.ParseNotes("C4:8 E4:8 | ~:4 .:12", "t");
        Assert.Equal(2, pattern.Bars);
        // E4 starts at step 8 with 8 steps, and ~:4 in the next bar adds 4, giving 12 without a
        // note of its own. The .:12 only fills that bar up to 16.
        Assert.Equal([(0.0, 8, 60), (8.0, 12, 64)], pattern.Notes.Select(n => (n.Step, n.Length, n.Midi)));
    }

    [Fact]
    public void Hits_without_bar_lines_are_cut_into_bars_and_rolls_strike_twice()
    {
        var pattern = Pattern.ParseHits("x...............r...............", "t");
        Assert.Equal(2, pattern.Bars);
        // The r at offset 16 gives two notes, the second half a step later.
        Assert.Equal([0.0, 16, 16.5], pattern.Notes.Select(n => n.Step));
    }

    /// <summary>
    /// The root goes to its lowest pitch at or above the register, and the tone is counted up from
    /// there: for Am from 48 the root is 57, and its third is 57 + 3 = 60. A chord without a
    /// seventh answers '7' with the octave, so C gives 48 + 12 = 60.
    /// </summary>
    [Theory]
    [InlineData("Am", 48, 'R', 57)]
    [InlineData("Am", 48, '3', 60)]
    [InlineData("Am7", 48, '7', 67)]
    [InlineData("C", 48, '7', 60)]
    [InlineData("Bbmaj7", 36, '5', 53)]
    [InlineData("F#m", 40, '3', 45)]
    public void Chord_tones_are_placed_from_the_register_up(string chord, int register, char tone, int midi)
    {
        var c = Chord.Parse(chord);
        Assert.Equal(midi, c.RootAtOrAbove(register) + c.ToneInterval(tone));
    }

    /// <summary>
    /// Tones are listed from low to high, so the root need not come first: C from 55 is G, C, E.
    /// </summary>
    [Fact]
    public void A_whole_chord_is_voiced_within_the_octave_above_the_register()
    {
        Assert.Equal([55, 60, 64], Chord.Parse("C").Voicing(55));
        Assert.Equal([57, 60, 62, 65], Chord.Parse("Dm7").Voicing(55));
    }

    [Theory]
    [InlineData("H7", "expected a root letter A to G")]
    [InlineData("Cmaj13", "unknown quality \"maj13\"")]
    public void Unknown_chords_are_refused(string symbol, string message)
    {
        var e = Assert.Throws<FormatException>(() => Chord.Parse(symbol));
        Assert.Contains(message, e.Message);
    }
}
