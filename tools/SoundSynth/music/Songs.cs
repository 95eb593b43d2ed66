/*
 * Holds the game's scores as data. Each property builds its Song once, when the class is
 * initialised, and returns that same instance on every read. The pattern strings stay plain text
 * here, so a bar with the wrong number of steps still compiles. A track's bars repeat over the
 * song while its Play mask, read through Track.PlaysBar, picks the bars that sound:
 * "........xxxxxxxx" brings a part in halfway through sixteen bars. Long leads are joined from
 * several strings, and each piece before the last must end in "|" to keep its bars apart. A track
 * that leaves out Register, Volume or Play gets 48, 0 dB and every bar.
 */
namespace SoundSynth;

/// <summary>
/// The music: a menu theme, one loop per regular episode and one per bonus level. Each has its own key, tempo and band.
/// Patterns are in the syntax of Pattern: a bar of sixteen steps, "|" between bars, "A4:4" a note four steps long,
/// "R 3 5 8" tones of the bar's chord, "*" the whole chord; drum lines have one character per step.
/// </summary>
public static class Songs
{
    /// <summary>Warm and unhurried: flute over electric piano, F major.</summary>
    public static Song Menu { get; } = new()
    {
        Name = "menu",
        Bpm = 96,
        Bars = 16,
        Room = 0.7,
        Chords = "Fmaj7 Am7 Bbmaj7 C | Fmaj7 Dm7 Gm7 C7 | Bbmaj7 C Am7 Dm7 | Gm7 C Fmaj7 C7",
        Tracks =
        [
            new() { Name = "lead", Instrument = Instruments.Flute, Volume = -5, Reverb = 0.3, Echo = 0.15, Notes =
                "A4:4 C5:2 A4:2 G4:2 F4:2 E4:2 F4:2 | G4:4 A4:2 C5:6 .:4 | D5:4 C5:2 Bb4:2 A4:4 F4:4 | G4:12 .:4 |" +
                "A4:4 C5:2 A4:2 G4:2 F4:2 E4:2 F4:2 | A4:4 C5:2 D5:6 .:4 | F5:4 E5:2 D5:2 Bb4:4 D5:4 | C5:8 .:4 G4:2 A4:2 |" +
                "Bb4:4 A4:2 Bb4:2 D5:6 C5:2 | C5:4 Bb4:2 A4:2 G4:8 | A4:4 G4:2 A4:2 C5:6 E5:2 | D5:12 .:4 |" +
                "Bb4:4 A4:2 Bb4:2 D5:4 F5:4 | E5:4 D5:2 C5:2 G4:8 | A4:2 C5:2 F5:8 E5:4 | C5:4 .:4 G4:2 A4:2 Bb4:2 G4:2" },
            new() { Name = "keys", Instrument = Instruments.EPiano, Register = 53, Volume = -7, Reverb = 0.25, Notes =
                ".:2 *:2 .:2 *:4 .:2 *:2 .:2" },
            new() { Name = "pad", Instrument = Instruments.Pad, Register = 53, Volume = -11, Reverb = 0.4, Play = "........xxxxxxxx", Notes = "*:16" },
            new() { Name = "bass", Instrument = Instruments.RoundBass, Register = 36, Volume = -4, Notes = "R:6 R:2 5:4 8:2 5:2" },
            new() { Name = "kick", Instrument = Drums.Kick, Volume = -3, Hits = "x.......x.x....." },
            new() { Name = "rim", Instrument = Drums.Rim, Volume = -8, Reverb = 0.2, Hits = "....x.......x..." },
            new() { Name = "shaker", Instrument = Drums.Shaker, Volume = -12, Hits = "o.x.o.x.o.x.o.x." },
        ],
    };

    /// <summary>Bright and bouncy: square lead and plucked arpeggios, G major.</summary>
    public static Song Episode1 { get; } = new()
    {
        Name = "episode1",
        Bpm = 120,
        Bars = 16,
        Chords = "G D Em C | G D C D | Em C G D | Em C Am D",
        Tracks =
        [
            new() { Name = "lead", Instrument = Instruments.SquareLead, Volume = -3, Reverb = 0.2, Echo = 0.12, Notes =
                "D5:2 B4:2 G4:2 B4:2 D5:3 E5:1 D5:2 B4:2 | A4:2 F#4:2 A4:2 D5:2 C5:2 B4:2 A4:4 | G4:2 B4:2 E5:4 D5:2 B4:2 G4:2 B4:2 | C5:3 B4:1 A4:2 G4:2 E4:4 .:2 D4:2 |" +
                "D5:2 B4:2 G4:2 B4:2 D5:3 E5:1 G5:2 E5:2 | F#5:4 E5:2 D5:2 A4:4 .:2 A4:2 | G4:2 A4:2 C5:2 E5:2 D5:2 C5:2 A4:2 C5:2 | B4:4 A4:2 F#4:2 A4:8 |" +
                "B4:4 E5:4 G5:4 F#5:2 E5:2 | E5:4 D5:2 C5:2 G4:8 | B4:2 D5:2 G5:4 F#5:2 G5:2 A5:4 | F#5:6 E5:2 D5:8 |" +
                "B4:4 E5:4 G5:4 A5:2 G5:2 | E5:4 G5:4 C6:4 B5:2 A5:2 | A5:4 G5:2 E5:2 C5:4 E5:4 | D5:2 F#5:2 A5:4 F#5:2 E5:2 D5:4" },
            new() { Name = "arp", Instrument = Instruments.Pluck, Register = 55, Volume = -5, Reverb = 0.2, Notes = "R:2 5:2 8:2 5:2 3':2 5:2 8:2 5:2" },
            new() { Name = "strings", Instrument = Instruments.Strings, Register = 55, Volume = -11, Reverb = 0.3, Play = "........xxxxxxxx", Notes = "*:16" },
            new() { Name = "bass", Instrument = Instruments.SawBass, Register = 31, Notes = "R:2 8:2 R:2 8:2 R:2 8:2 5:2 8:2" },
            new() { Name = "kick", Instrument = Drums.Kick, Volume = -3, Hits = "x.......x.x....." },
            new() { Name = "snare", Instrument = Drums.Snare, Volume = -6, Reverb = 0.15, Hits = Times(7, "....x.......x...") + " | ....x...x.x.rrrr" },
            new() { Name = "hat", Instrument = Drums.HatClosed, Volume = -10, Hits = "x.x.X.x.x.x.X.x." },
            new() { Name = "crash", Instrument = Drums.Crash, Volume = -8, Play = "x.......", Hits = "X..............." },
        ],
    };

    /// <summary>Breezy and on the move: syncopated marimba over an organ, D mixolydian.</summary>
    public static Song Episode2 { get; } = new()
    {
        Name = "episode2",
        Bpm = 112,
        Bars = 16,
        Chords = "D C G D | D C G A | Bm G D A | Bm G Em A",
        Tracks =
        [
            new() { Name = "lead", Instrument = Instruments.Marimba, Volume = -2, Reverb = 0.2, Echo = 0.2, Notes =
                "F#5:3 E5:3 D5:2 A4:3 B4:3 D5:2 | E5:3 D5:3 C5:2 G4:6 .:2 | B4:3 D5:3 G5:2 F#5:2 E5:2 D5:4 | A4:8 .:4 A4:2 C5:2 |" +
                "F#5:3 E5:3 D5:2 A4:3 B4:3 D5:2 | G5:3 E5:3 C5:2 E5:3 G5:3 E5:2 | D5:3 B4:3 G4:2 B4:2 C5:2 D5:4 | E5:6 C#5:2 A4:8 |" +
                "D5:4 F#5:4 B5:6 A5:2 | G5:4 F#5:2 E5:2 D5:8 | F#5:3 A5:3 F#5:2 D5:4 E5:2 F#5:2 | E5:6 C#5:2 A4:6 .:2 |" +
                "B4:2 D5:2 F#5:4 E5:2 D5:2 B4:4 | D5:3 B4:3 G4:2 B4:2 D5:2 G5:4 | G5:4 F#5:2 E5:2 B4:4 D5:4 | C#5:4 E5:4 A5:6 G5:2" },
            new() { Name = "double", Instrument = Instruments.Flute, Volume = -18, Reverb = 0.3, Play = "........xxxxxxxx", Notes =
                "D5:16 | D5:16 | D5:16 | C#5:16 | D5:16 | B4:16 | A4:16 | A4:16" },
            new() { Name = "organ", Instrument = Instruments.Organ, Register = 54, Volume = -11, Reverb = 0.2, Notes = "*:6 *:6 *:4" },
            new() { Name = "bass", Instrument = Instruments.RoundBass, Register = 33, Volume = -5, Notes = "R:3 R:3 R:2 5:3 5:3 8:2" },
            new() { Name = "kick", Instrument = Drums.Kick, Volume = -4, Hits = "x..x..x...x....." },
            new() { Name = "snare", Instrument = Drums.Snare, Volume = -6, Reverb = 0.15, Hits = "....x.......x..." },
            new() { Name = "shaker", Instrument = Drums.Shaker, Volume = -13, Hits = "x.o.x.o.x.o.x.oo" },
            new() { Name = "toms", Instrument = Drums.TomHigh, Volume = -8, Play = ".......x", Hits = "..........x.x..." },
            new() { Name = "toms low", Instrument = Drums.TomLow, Volume = -7, Play = ".......x", Hits = "..............xx" },
        ],
    };

    /// <summary>Mysterious and floating: bells and a slow string line over a pad, A minor.</summary>
    public static Song Episode3 { get; } = new()
    {
        Name = "episode3",
        Bpm = 100,
        Bars = 16,
        Room = 0.85,
        EchoSteps = 6,
        Chords = "Am Fmaj7 C G | Am Fmaj7 Dm7 E7 | Fmaj7 G Em7 Am | Dm7 G Esus4 E",
        Tracks =
        [
            new() { Name = "lead", Instrument = Instruments.Strings, Volume = -3, Reverb = 0.4, Echo = 0.1, Notes =
                "E5:6 A5:2 G5:4 E5:4 | F5:6 E5:2 C5:8 | E5:4 G5:4 C6:4 B5:2 G5:2 | D5:12 .:4 |" +
                "E5:6 A5:2 B5:4 C6:4 | A5:6 G5:2 E5:4 C5:4 | D5:4 F5:4 A5:4 C6:2 A5:2 | G#5:8 B5:4 E5:4 |" +
                "A5:8 G5:4 F5:4 | D5:8 B4:4 D5:4 | E5:4 G5:4 B5:8 | A5:12 .:4 |" +
                "F5:6 E5:2 D5:4 A4:4 | B4:6 C5:2 D5:8 | A4:8 B4:8 | G#4:12 .:4" },
            new() { Name = "bells", Instrument = Instruments.Bell, Register = 64, Volume = -11, Reverb = 0.4, Echo = 0.3, Notes = "R:2 5:2 9:2 5:2 3':4 5:2 8:2" },
            new() { Name = "pad", Instrument = Instruments.Pad, Register = 52, Volume = -14, Reverb = 0.5, Notes = "*:16" },
            new() { Name = "bass", Instrument = Instruments.RoundBass, Register = 33, Volume = -6, Notes = "R:10 R:2 5:4" },
            new() { Name = "kick", Instrument = Drums.Kick, Volume = -6, Play = "....xxxxxxxxxxxx", Hits = "x.........x....." },
            new() { Name = "rim", Instrument = Drums.Rim, Volume = -9, Reverb = 0.4, Play = "....xxxxxxxxxxxx", Hits = "........x......." },
            new() { Name = "shaker", Instrument = Drums.Shaker, Volume = -14, Hits = "..x...x...x...xo" },
        ],
    };

    /// <summary>Driving and loud: saw lead, pumping bass, four on the floor, a build-up into the loop, E minor.</summary>
    public static Song Episode4 { get; } = new()
    {
        Name = "episode4",
        Bpm = 136,
        Bars = 24,
        Chords = "Em Cmaj7 D Bm | Em C Am B",
        Tracks =
        [
            new() { Name = "lead", Instrument = Instruments.SawLead, Volume = -4, Reverb = 0.2, Echo = 0.2, Play = "xxxxxxxxxxxxxxxx........", Notes =
                "B4:2 E5:2 G5:2 B5:4 A5:2 G5:2 F#5:2 | E5:6 G5:2 E5:2 D5:2 C5:2 B4:2 | A4:2 D5:2 F#5:2 A5:4 G5:2 F#5:2 D5:2 | F#5:6 D5:2 B4:8 |" +
                "B4:2 E5:2 G5:2 B5:4 C6:2 B5:2 G5:2 | E5:4 G5:2 C6:6 B5:2 A5:2 | C6:4 B5:2 A5:2 E5:4 A5:4 | F#5:4 D#5:4 B4:4 F#5:4 |" +
                "G5:4 F#5:2 E5:2 B5:8 | C6:4 B5:2 A5:2 G5:8 | F#5:4 E5:2 D5:2 A5:8 | B5:4 A5:2 F#5:2 D5:8 |" +
                "E5:2 G5:2 B5:2 E6:6 D6:2 B5:2 | C6:4 B5:2 G5:2 E5:4 G5:4 | A5:4 C6:4 E6:4 C6:4 | D#6:8 B5:4 F#5:4" },
            new() { Name = "arp", Instrument = Instruments.Pluck, Register = 64, Volume = -6, Reverb = 0.2, Echo = 0.15, Notes = "R 3 5 8 5 3 R 3 5 8 5 3 R 3 5 8" },
            new() { Name = "riff", Instrument = Instruments.SawLead, Register = 64, Volume = -7, Reverb = 0.2, Echo = 0.25, Play = "................xxxxxxxx", Notes = "R:2 R:1 5:1 .:1 8:2 R:1 .:2 5:2 3':2 8:2" },
            new() { Name = "strings", Instrument = Instruments.Strings, Register = 52, Volume = -13, Reverb = 0.3, Notes = "*:16" },
            new() { Name = "bass", Instrument = Instruments.SawBass, Register = 28, Volume = -4, Notes = "R:2 R:2 8:2 R:2 R:2 8:2 R:2 8:2" },
            new() { Name = "kick", Instrument = Drums.Kick, Volume = -5, Duck = 0.4, Hits = "x...x...x...x..." },
            new() { Name = "clap", Instrument = Drums.Clap, Volume = -11, Reverb = 0.2, Play = "xxxxxxxxxxxxxxxx........", Hits = "....x.......x..." },
            new() { Name = "build", Instrument = Drums.Snare, Volume = -11, Reverb = 0.2, Play = "....................xxxx", Hits =
                "x...x...x...x... | x.x.x.x.x.x.x.x. | x.x.x.x.xxxxxxxx | XXXXXXXXrrrrrrrr" },
            new() { Name = "open hat", Instrument = Drums.HatOpen, Volume = -13, Hits = "..x...x...x...x." },
            new() { Name = "hat", Instrument = Drums.HatClosed, Volume = -13, Hits = "xoxoxoxoxoxoxoxo" },
            new() { Name = "crash", Instrument = Drums.Crash, Volume = -8, Play = "x.......x.......", Hits = "X..............." },
        ],
    };

    /// <summary>The last episode, tense and grand: brass over galloping bass and strings, D minor.</summary>
    public static Song Episode5 { get; } = new()
    {
        Name = "episode5",
        Bpm = 118,
        Bars = 16,
        Room = 0.75,
        Chords = "Dm Bb C A | Dm Bb Gm A | Dm F C Bb | Gm Dm Em7b5 A7",
        Tracks =
        [
            new() { Name = "lead", Instrument = Instruments.Brass, Volume = -3, Reverb = 0.3, Notes =
                "D5:4 F5:4 A5:6 G5:2 | F5:4 D5:4 Bb4:8 | C5:4 E5:4 G5:6 F5:2 | E5:8 C#5:8 |" +
                "D5:4 F5:4 A5:4 D6:4 | D6:6 C6:2 Bb5:4 F5:4 | G5:4 Bb5:4 D6:4 C6:2 Bb5:2 | A5:12 .:4 |" +
                "A5:2 D6:2 A5:2 F5:2 D5:4 F5:4 | C6:6 A5:2 F5:8 | G5:2 C6:2 G5:2 E5:2 C5:4 E5:4 | D6:6 C6:2 Bb5:8 |" +
                "Bb5:4 A5:2 G5:2 D5:4 G5:4 | F5:4 E5:2 D5:2 A4:8 | G5:4 Bb5:4 D6:4 E5:4 | C#6:8 A5:4 E5:4" },
            new() { Name = "strings", Instrument = Instruments.Strings, Register = 50, Volume = -10, Reverb = 0.4, Notes = "*:16" },
            new() { Name = "gallop", Instrument = Instruments.SawBass, Register = 38, Volume = -3, Notes = "R:2 R R R:2 R R R:2 R R R:2 R R" },
            new() { Name = "low", Instrument = Instruments.RoundBass, Register = 26, Volume = -6, Notes = "R:8 R:8" },
            new() { Name = "kick", Instrument = Drums.Kick, Volume = -4, Hits = "x.......x......." },
            new() { Name = "snare", Instrument = Drums.Snare, Volume = -6, Reverb = 0.25, Hits = "....x.......x..." },
            new() { Name = "hat", Instrument = Drums.HatClosed, Volume = -8, Hits = "x.x.x.x.x.x.x.x." },
            new() { Name = "toms", Instrument = Drums.TomLow, Volume = -9, Reverb = 0.3, Play = ".......x", Hits = "........x.x.xxxx" },
            new() { Name = "crash", Instrument = Drums.Crash, Volume = -7, Play = "x.......", Hits = "X..............." },
        ],
    };

    /// <summary>First bonus level: a swung funk groove, clavinet and organ, F major.</summary>
    public static Song BonusEpisode1 { get; } = new()
    {
        Name = "bonus_episode1",
        Bpm = 104,
        Bars = 16,
        Swing = 0.3,
        Room = 0.5,
        Chords = "Fmaj7 Dm7 Gm7 C7 | Fmaj7 Dm7 Gm7 C7 | Bbmaj7 Am7 Gm7 C7 | Bbmaj7 Am7 Gm7 C7",
        Tracks =
        [
            new() { Name = "lead", Instrument = Instruments.Organ, Volume = -2, Reverb = 0.2, Echo = 0.1, Notes =
                "C5:2 A4:2 C5:2 E5:4 D5:2 C5:2 A4:2 | .:2 F5:2 E5:2 D5:2 C5:4 A4:4 | Bb4:2 D5:2 F5:4 E5:2 F5:2 D5:4 | E5:6 C5:2 Bb4:4 G4:4 |" +
                "C5:2 A4:2 C5:2 E5:4 F5:2 G5:2 A5:2 | A5:4 G5:2 F5:2 D5:8 | Bb5:2 A5:2 G5:2 F5:2 D5:2 F5:2 G5:4 | E5:12 .:4 |" +
                "D5:2 F5:2 A5:4 G5:2 F5:2 D5:4 | C5:2 E5:2 G5:4 E5:2 C5:2 A4:4 | Bb4:2 D5:2 F5:2 A5:6 G5:4 | E5:4 G5:2 Bb5:6 A5:2 G5:2 |" +
                "F5:4 D5:2 F5:2 A5:8 | G5:4 E5:2 C5:2 E5:8 | D5:2 F5:2 Bb5:4 A5:2 G5:2 F5:4 | E5:4 G5:2 E5:2 C5:4 .:4" },
            new() { Name = "clav", Instrument = Instruments.Clav, Register = 53, Volume = -8, Notes = "* . * .:3 * . *:2 .:2 * .:3" },
            new() { Name = "bass", Instrument = Instruments.RoundBass, Register = 29, Volume = -3, Notes = "R:3 R .:2 8:2 .:2 7:2 5:2 R:2" },
            new() { Name = "kick", Instrument = Drums.Kick, Volume = -4, Hits = "x.....x.x.....x." },
            new() { Name = "snare", Instrument = Drums.Snare, Volume = -6, Reverb = 0.15, Hits = "..o.x..o.o..x.o." },
            new() { Name = "hat", Instrument = Drums.HatClosed, Volume = -11, Hits = "xoxoxoxoxoxoxoxo" },
            new() { Name = "open hat", Instrument = Drums.HatOpen, Volume = -12, Play = "...x", Hits = "..............x." },
        ],
    };

    /// <summary>Second bonus level: slow and dreamy, bells and a wide pad, E-flat major.</summary>
    public static Song BonusEpisode2 { get; } = new()
    {
        Name = "bonus_episode2",
        Bpm = 84,
        Bars = 16,
        Room = 0.85,
        EchoSteps = 3,
        EchoFeedback = 0.45,
        Chords = "Ebmaj7 Cm7 Abmaj7 Bb | Ebmaj7 Gm7 Abmaj7 Bb7sus4 | Cm7 Gm7 Abmaj7 Ebmaj7 | Fm7 Bb Abmaj7 Bb",
        Tracks =
        [
            new() { Name = "lead", Instrument = Instruments.Bell, Volume = -5, Reverb = 0.35, Echo = 0.3, Notes =
                "G5:4 Bb5:4 D6:8 | Eb6:4 D6:2 C6:2 G5:8 | C6:4 Eb6:4 G5:8 | F5:8 D5:4 F5:4 |" +
                "G5:4 Bb5:4 Eb6:4 F6:4 | G6:6 F6:2 D6:8 | Eb6:4 C6:4 Ab5:4 G5:4 | F5:12 .:4 |" +
                "G5:4 C6:4 Eb6:6 D6:2 | D6:4 Bb5:4 F5:8 | C6:4 Ab5:4 Eb5:4 G5:4 | Bb5:12 .:4 |" +
                "Ab5:4 C6:4 Eb6:4 F6:4 | D6:8 Bb5:8 | C6:4 Bb5:2 Ab5:2 G5:4 Eb5:4 | F5:8 D5:4 .:4" },
            new() { Name = "keys", Instrument = Instruments.EPiano, Register = 51, Volume = -11, Reverb = 0.4, Notes = "R:2 5:2 7:2 3':2 5':4 3':4" },
            new() { Name = "pad", Instrument = Instruments.Pad, Register = 51, Volume = -12, Reverb = 0.5, Notes = "*:16" },
            new() { Name = "bass", Instrument = Instruments.RoundBass, Register = 27, Volume = -5, Notes = "R:6 R:2 5:8" },
            new() { Name = "kick", Instrument = Drums.Kick, Volume = -6, Hits = "x.........x....." },
            new() { Name = "rim", Instrument = Drums.Rim, Volume = -9, Reverb = 0.4, Hits = "........x......." },
            new() { Name = "shaker", Instrument = Drums.Shaker, Volume = -13, Hits = "..x...x...x...x." },
        ],
    };

    /// <summary>Third bonus level: fast chip-tune, square waves and console noise drums, C minor.</summary>
    public static Song BonusEpisode3 { get; } = new()
    {
        Name = "bonus_episode3",
        Bpm = 150,
        Bars = 24,
        Room = 0.3,
        Chords = "Cm Ab Bb G | Cm Ab Fm G | Ab Bb Eb Cm | Ab Bb G G",
        Tracks =
        [
            new() { Name = "lead", Instrument = Instruments.ChipLead, Volume = -2, Reverb = 0.1, Echo = 0.15, Notes =
                "G5:2 C6:2 Eb6:2 D6:2 C6:2 G5:2 Eb5:2 G5:2 | Ab5:4 C6:2 Ab5:2 Eb5:4 C5:4 | D5:2 F5:2 Bb5:2 D6:2 C6:2 Bb5:2 F5:4 | G5:4 B5:4 D6:4 B5:2 G5:2 |" +
                "G5:2 C6:2 Eb6:2 D6:2 C6:2 G5:2 Eb6:2 F6:2 | Ab6:4 G6:2 F6:2 Eb6:8 | Ab5:2 C6:2 F6:4 Eb6:2 D6:2 C6:4 | B5:8 D6:4 G5:4 |" +
                "C6:4 Eb6:4 Ab6:4 G6:2 F6:2 | F6:4 D6:2 Bb5:2 F5:4 Bb5:4 | G5:2 Bb5:2 Eb6:4 D6:2 Eb6:2 G6:4 | G6:6 F6:2 Eb6:4 C6:4 |" +
                "C6:2 Eb6:2 Ab6:2 G6:2 F6:2 Eb6:2 C6:4 | D6:4 F6:4 Bb6:4 Ab6:2 F6:2 | G6:4 F6:2 D6:2 B5:4 D6:4 | G5:2 B5:2 D6:2 F6:2 G6:4 .:4" },
            new() { Name = "arp", Instrument = Instruments.ChipArp, Register = 60, Volume = -3, Notes = "R 3 5 8 R 3 5 8 R 3 5 8 R 3 5 8" },
            new() { Name = "bass", Instrument = Instruments.ChipBass, Register = 36, Volume = -4, Notes = "R:2 8:2 R:2 8:2 R:2 8:2 R:2 8:2" },
            new() { Name = "kick", Instrument = Drums.ChipKick, Volume = 3, Hits = "x.......x.x....." },
            new() { Name = "snare", Instrument = Drums.ChipNoise, Hits = Times(7, "....x.......x...") + " | ....x...x.x.xxxx" },
            new() { Name = "hat", Instrument = Drums.HatClosed, Volume = -9, Hits = "..x...x...x...x." },
        ],
    };

    /// <summary>
    /// Joins the copies with " | " between them and none at either end, so a caller that appends
    /// another bar must bring its own separator. Times(7, groove) + " | fill" gives an eight-bar
    /// pattern with the fill as its eighth bar; repeated over the song, the fill lands on bars 8
    /// and 16 of Episode1 and on 8, 16 and 24 of BonusEpisode3. A count of zero gives an empty
    /// string, and a negative one makes Enumerable.Repeat throw. It reads no static state, so the
    /// property initialisers above can call it while the class is still being initialised.
    /// </summary>
    private static string Times(int count, string bar) => string.Join(" | ", Enumerable.Repeat(bar, count));
}
