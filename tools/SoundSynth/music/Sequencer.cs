namespace SoundSynth;

/// <summary>
/// Plays a <see cref="Song"/> into a loop. Time wraps: a note still sounding at the end, and the tails of the echo and
/// the room, continue at the start, so the loop repeats without a seam.
/// </summary>
public static class Sequencer
{
    /// <summary>Level of the room and echo returns: with a send of 1 the tail is about as loud as the dry part.</summary>
    private const double RoomReturn = 1.6, EchoReturn = 0.8;

    /// <summary>
    /// Long enough for the room and the echo to fall below hearing (-60 dB and more): running them over the loop's last
    /// seconds first gives the start of the loop the tail it has when the loop comes round.
    /// </summary>
    private const double WarmUpSeconds = 6;

    public static Signal Render(Song song)
    {
        int loop = Signal.ToSamples(song.Seconds);
        var chords = song.ChordsByBar();
        var parts = song.Tracks.Select((t, i) => RenderTrack(song, t, chords, loop, Rng.SeedOf(song.Name) + (ulong)i * 7919)).ToList();

        // Ducking: every track dips under the hits of the tracks that ask for it.
        var duck = Enumerable.Repeat(1.0, loop).ToArray();
        foreach (var (track, _, onsets) in parts.Where(p => p.Track.Duck > 0))
            foreach (int onset in onsets)
                for (int i = 0, n = Signal.ToSamples(0.3); i < n; i++)
                {
                    double t = i / (double)Signal.SampleRate;
                    double dip = track.Duck * (t < 0.005 ? t / 0.005 : Math.Exp(-(t - 0.005) / 0.08));
                    int at = (onset + i) % loop;
                    duck[at] = Math.Min(duck[at], 1 - dip);
                }

        var dry = new double[loop];
        var roomSend = new double[loop];
        var echoSend = new double[loop];
        foreach (var (track, samples, _) in parts)
        {
            bool dips = track.Duck == 0;
            double gain = Math.Pow(10, track.Volume / 20);
            for (int i = 0; i < loop; i++)
            {
                double s = samples[i] * gain * (dips ? duck[i] : 1);
                dry[i] += s;
                roomSend[i] += s * track.Reverb;
                echoSend[i] += s * track.Echo;
            }
        }

        var room = CyclicRoom(roomSend, song.Room);
        var echo = CyclicEcho(echoSend, Signal.ToSamples(song.EchoSteps * song.StepSeconds), song.EchoFeedback);
        var result = new Signal(loop);
        for (int i = 0; i < loop; i++)
            result.Samples[i] = (float)(dry[i] + room[i] * RoomReturn + echo[i] * EchoReturn);
        return result;
    }

    /// <summary>A line of named notes (pattern syntax, last bar open) played once, not looped: for fanfares and jingles.</summary>
    public static Signal Phrase(Instrument instrument, double bpm, string notes, ulong seed = 1)
    {
        var pattern = Pattern.ParseNotes(notes, "phrase", openEnd: true);
        double step = 60 / bpm / 4;
        var rng = new Rng(seed);
        var parts = new List<Signal> { Signal.Silence(0) };
        foreach (var note in pattern.Notes)
        {
            if (note.Kind != PitchKind.Absolute)
                throw new FormatException($"phrase \"{notes}\": chord tones need a song's chords; name the notes");
            var sound = instrument(new Note(Note.FrequencyOf(note.Midi), note.Length * step, note.Velocity, rng.Next()));
            parts.Add(sound.Delayed(note.Step * step));
        }
        return Signal.Mix([.. parts]);
    }

    private static (Track Track, double[] Samples, List<int> Onsets) RenderTrack(Song song, Track track, IReadOnlyList<Chord> chords, int loop, ulong seed)
    {
        string where = $"{song.Name}/{track.Name}";
        if ((track.Notes is null) == (track.Hits is null))
            throw new FormatException($"{where}: set exactly one of Notes and Hits");
        var pattern = track.Notes is not null ? Pattern.ParseNotes(track.Notes, where) : Pattern.ParseHits(track.Hits!, where);
        var rng = new Rng(seed);
        var samples = new double[loop];
        var onsets = new List<int>();
        // Like a sampler: each distinct note is rendered once and replayed, which also keeps rendering fast.
        var rendered = new Dictionary<(int Midi, int Length, double Velocity), Signal>();
        for (int bar = 0; bar < song.Bars; bar++)
        {
            if (!track.PlaysBar(bar))
                continue;
            int patternBar = bar % pattern.Bars;
            foreach (var note in pattern.Notes.Where(n => n.Bar == patternBar))
            {
                double step = bar * Pattern.StepsPerBar + (note.Step - patternBar * Pattern.StepsPerBar);
                if ((int)Math.Floor(step) % 2 == 1)
                    step += song.Swing;
                int start = Signal.ToSamples(step * song.StepSeconds);
                onsets.Add(start);
                // A touch of unevenness in how hard notes are played keeps repeats from sounding pasted.
                double gain = 0.94 + 0.06 * rng.NextDouble();
                foreach (int midi in Pitches(note, chords[bar], track.Register))
                {
                    var key = (midi, note.Length, note.Velocity);
                    if (!rendered.TryGetValue(key, out var sound))
                    {
                        var frequency = track.Hits is null ? Note.FrequencyOf(midi) : 0;
                        ulong noteSeed = seed ^ Rng.SeedOf($"{midi}/{note.Length}/{note.Velocity}");
                        rendered[key] = sound = track.Instrument(new Note(frequency, note.Length * song.StepSeconds, note.Velocity, noteSeed));
                    }
                    for (int i = 0; i < sound.Length; i++)
                        samples[(start + i) % loop] += sound.Samples[i] * gain;
                }
            }
        }
        return (track, samples, onsets);
    }

    private static IEnumerable<int> Pitches(PatternNote note, Chord chord, int register) => note.Kind switch
    {
        PitchKind.Absolute => [note.Midi],
        PitchKind.ChordTone => [chord.RootAtOrAbove(register) + chord.ToneInterval(note.Tone) + 12 * note.Octave],
        _ => chord.Voicing(register).Select(m => m + 12 * note.Octave),
    };

    private static IEnumerable<int> WarmUpThenLoop(int length)
    {
        int warm = Math.Min(length, Signal.ToSamples(WarmUpSeconds));
        for (int i = length - warm; i < length; i++)
            yield return i;
        for (int i = 0; i < length; i++)
            yield return i;
    }

    private static double[] CyclicRoom(double[] send, double size)
    {
        var reverb = new Reverb(size, damping: 0.5);
        var result = new double[send.Length];
        foreach (int i in WarmUpThenLoop(send.Length))
            result[i] = reverb.Process(send[i]);
        return result;
    }

    /// <summary>Repeats only (the dry part is mixed elsewhere), each a little darker, wrapping round the loop.</summary>
    private static double[] CyclicEcho(double[] send, int delay, double feedback)
    {
        var repeats = new double[send.Length];
        double dark = 0;
        foreach (int i in WarmUpThenLoop(send.Length))
        {
            int from = ((i - delay) % send.Length + send.Length) % send.Length;
            double input = send[from] + repeats[from];
            dark += (input - dark) * 0.45;
            repeats[i] = dark * feedback;
        }
        return repeats;
    }
}
