namespace SoundSynth;

/// <param name="Step">Sixteenth steps from the start of the pattern (halves for drum rolls).</param>
/// <param name="Length">Sixteenth steps the key is held.</param>
/// <param name="Midi">For <see cref="PitchKind.Absolute"/> the note; otherwise unused.</param>
/// <param name="Tone">For <see cref="PitchKind.ChordTone"/> the token's character.</param>
/// <param name="Octave">Octaves up (positive) or down from the placed pitch.</param>
internal sealed record PatternNote(double Step, int Length, PitchKind Kind, int Midi, char Tone, int Octave, double Velocity)
{
    public int Bar => (int)(Step / Pattern.StepsPerBar);
}
