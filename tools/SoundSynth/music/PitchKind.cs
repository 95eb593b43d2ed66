namespace SoundSynth;

internal enum PitchKind
{
    /// <summary>A named note such as "C#5".</summary>
    Absolute,

    /// <summary>A tone of the bar's chord (R, 3, 5, 7, 8, 9), placed from the track's register.</summary>
    ChordTone,

    /// <summary>The bar's whole chord, voiced within the octave above the track's register.</summary>
    WholeChord,
}
