namespace SoundSynth;

/// <summary>Renders one note, release tail included (the sequencer mixes it in at the note's start).</summary>
public delegate Signal Instrument(Note note);
