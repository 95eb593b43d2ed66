namespace SoundSynth;

/// <summary>One instrument's part in a <see cref="Song"/>. Set exactly one of <see cref="Notes"/> and <see cref="Hits"/> (syntax in Pattern).</summary>
public sealed class Track
{
    public required string Name { get; init; }

    public required Instrument Instrument { get; init; }

    /// <summary>Melodic part; its bars repeat over the song.</summary>
    public string? Notes { get; init; }

    /// <summary>Drum part, one character per sixteenth; its bars repeat over the song.</summary>
    public string? Hits { get; init; }

    /// <summary>MIDI note from which chord tones and chords are placed upwards (48 = C3).</summary>
    public int Register { get; init; } = 48;

    /// <summary>Which song bars the track plays: one character per bar, x plays, anything else rests; repeats when shorter.</summary>
    public string Play { get; init; } = "x";

    /// <summary>Level in dB.</summary>
    public double Volume { get; init; }

    /// <summary>Share sent to the song's room, 0..1.</summary>
    public double Reverb { get; init; }

    /// <summary>Share sent to the song's tempo echo, 0..1.</summary>
    public double Echo { get; init; }

    /// <summary>How far the other tracks dip under this one's hits, 0..1: the pumping of dance music, keyed by the kick.</summary>
    public double Duck { get; init; }

    public bool PlaysBar(int bar)
    {
        string mask = Play.Replace(" ", "");
        return mask[bar % mask.Length] == 'x';
    }
}
