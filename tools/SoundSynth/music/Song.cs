namespace SoundSynth;

/// <summary>A music loop in 4/4: its tempo, one chord per bar and its tracks. Everything repeats to fill <see cref="Bars"/>.</summary>
public sealed class Song
{
    public required string Name { get; init; }

    /// <summary>Quarter notes per minute.</summary>
    public required double Bpm { get; init; }

    public required int Bars { get; init; }

    /// <summary>Chord symbols, one per bar, separated by spaces or bar lines; they repeat when fewer than the bars.</summary>
    public required string Chords { get; init; }

    public required IReadOnlyList<Track> Tracks { get; init; }

    /// <summary>How late every second sixteenth comes, as a share of a step: 0 straight, 0.33 a triplet shuffle.</summary>
    public double Swing { get; init; }

    /// <summary>Size of the reverb room, 0..1.</summary>
    public double Room { get; init; } = 0.6;

    /// <summary>Echo delay in sixteenths (3 = a dotted eighth) and how much each repeat keeps.</summary>
    public int EchoSteps { get; init; } = 3;

    public double EchoFeedback { get; init; } = 0.35;

    public double StepSeconds => 60 / Bpm / 4;

    public double Seconds => Bars * Pattern.StepsPerBar * StepSeconds;

    public IReadOnlyList<Chord> ChordsByBar()
    {
        var symbols = Chords.Split([' ', '|'], StringSplitOptions.RemoveEmptyEntries);
        if (symbols.Length == 0)
            throw new FormatException($"{Name}: no chords");
        return Enumerable.Range(0, Bars).Select(b => Parse(symbols[b % symbols.Length])).ToList();
    }

    private Chord Parse(string symbol)
    {
        try
        {
            return Chord.Parse(symbol);
        }
        catch (FormatException e)
        {
            throw new FormatException($"{Name}: {e.Message}", e);
        }
    }
}
