using static SoundSynth.Synth;

namespace SoundSynth;

/// <summary>The melodic instruments of the music (and of the fanfares). Each renders its release tail too.</summary>
public static class Instruments
{
    /// <summary>Hollow square lead with late vibrato: the cheerful voice.</summary>
    public static Signal SquareLead(Note n)
    {
        double length = n.Seconds + 0.12;
        return Osc(Wave.Square, length, Curves.Vibrato(Curves.Const(n.Frequency), 5.5, 0.18, delay: 0.18), duty: 0.3)
            .LowPass(3200)
            .Shape(Envelope.Adsr(0.006, 0.12, 0.7, 0.1, n.Seconds))
            .Gain(0.5 * n.Velocity);
    }

    /// <summary>Breathy round lead, for calm tunes.</summary>
    public static Signal Flute(Note n)
    {
        double length = n.Seconds + 0.15;
        var pitch = Curves.Vibrato(Curves.Const(n.Frequency), 4.8, 0.22, delay: 0.2);
        var body = Signal.Mix(Osc(Wave.Triangle, length, pitch), Osc(Wave.Sine, length, t => pitch(t) * 2).Gain(0.18));
        var breath = Noise(length, n.Seed).BandPass(n.Frequency * 2, 2).Gain(0.12);
        return Signal.Mix(body, breath)
            .Shape(Envelope.Adsr(0.045, 0.2, 0.8, 0.12, n.Seconds))
            .Gain(0.7 * n.Velocity);
    }

    /// <summary>Bright detuned saws with a filter that opens on each note: the big, driving lead.</summary>
    public static Signal SawLead(Note n)
    {
        double length = n.Seconds + 0.15;
        var pitch = Curves.Vibrato(Curves.Const(n.Frequency), 5.8, 0.12, delay: 0.25);
        return Unison(Wave.Saw, length, pitch, 3, 9)
            .LowPass(t => 1800 + 3200 * Math.Exp(-t / 0.18), 1.1)
            .Shape(Envelope.Adsr(0.008, 0.2, 0.75, 0.12, n.Seconds))
            .Gain(0.4 * n.Velocity);
    }

    /// <summary>Brass-like swell: the filter opens after the attack.</summary>
    public static Signal Brass(Note n)
    {
        double length = n.Seconds + 0.18;
        var pitch = Curves.Vibrato(Curves.Const(n.Frequency), 5.2, 0.1, delay: 0.3);
        return Unison(Wave.Saw, length, pitch, 2, 6)
            .LowPass(Envelope.Points((0, 500), (0.07, 3200), (0.3, 2000)), 0.9)
            .Shape(Envelope.Adsr(0.03, 0.25, 0.8, 0.15, n.Seconds))
            .Gain(0.45 * n.Velocity);
    }

    /// <summary>Struck metal: an odd frequency ratio gives the inharmonic shimmer of a bell.</summary>
    public static Signal Bell(Note n)
    {
        double length = Math.Max(n.Seconds, 0.2) + 1.2;
        return Fm(length, n.Frequency, 3.5, t => 2.2 * Math.Exp(-t / 0.35) + 0.2)
            .Shape(Envelope.Perc(0.002, 1.4))
            .Gain(0.38 * n.Velocity);
    }

    /// <summary>Soft electric piano: a sine whose brightness falls after the hammer, with a faint metallic tine.</summary>
    public static Signal EPiano(Note n)
    {
        double length = n.Seconds + 0.35;
        var tone = Fm(length, n.Frequency, 1, t => 1.6 * Math.Exp(-t / 0.25) + 0.15);
        var tine = Fm(length, n.Frequency * 7, 2, _ => 0.5).Shape(Envelope.Perc(0.001, 0.08)).Gain(0.12);
        return Signal.Mix(tone, tine)
            .Shape(Envelope.Adsr(0.002, 1.2, 0.35, 0.3, n.Seconds))
            .Gain(0.4 * n.Velocity);
    }

    /// <summary>Wooden bar: the fundamental plus the fourth-harmonic partial that dies quickly.</summary>
    public static Signal Marimba(Note n)
    {
        double length = 0.8;
        var body = Osc(Wave.Sine, length, n.Frequency).Shape(Envelope.Perc(0.002, 0.7));
        var partial = Osc(Wave.Sine, length, n.Frequency * 3.93).Shape(Envelope.Perc(0.001, 0.12)).Gain(0.35);
        return Signal.Mix(body, partial).Gain(0.5 * n.Velocity);
    }

    public static Signal Pluck(Note n)
    {
        double length = n.Seconds + 0.5;
        return Synth.Pluck(length, n.Frequency, 0.45 + 0.4 * n.Velocity, 1.1, n.Seed)
            .LowPass(4500)
            .Shape(Envelope.Adsr(0.001, 1, 1, 0.25, n.Seconds + 0.2))
            .Gain(0.55 * n.Velocity);
    }

    /// <summary>Warm wide pad: five slightly detuned saws behind a slowly breathing filter.</summary>
    public static Signal Pad(Note n)
    {
        double length = n.Seconds + 0.7;
        return Unison(Wave.Saw, length, Curves.Const(n.Frequency), 5, 14)
            .LowPass(t => 1100 + 350 * Math.Sin(2 * Math.PI * 0.4 * t), 0.8)
            .Shape(Envelope.Adsr(0.3, 0.6, 0.8, 0.6, n.Seconds))
            .Gain(0.22 * n.Velocity);
    }

    /// <summary>String section: like the pad, quicker to speak and with vibrato.</summary>
    public static Signal Strings(Note n)
    {
        double length = n.Seconds + 0.5;
        return Unison(Wave.Saw, length, Curves.Vibrato(Curves.Const(n.Frequency), 5, 0.08), 4, 10)
            .LowPass(2400, 0.7)
            .Shape(Envelope.Adsr(0.12, 0.4, 0.85, 0.4, n.Seconds))
            .Gain(0.22 * n.Velocity);
    }

    /// <summary>Drawbar organ (fundamental, octave, twelfth, two octaves) with a rotating-speaker wobble.</summary>
    public static Signal Organ(Note n)
    {
        double length = n.Seconds + 0.08;
        var f = n.Frequency;
        return Signal.Mix(
                Osc(Wave.Sine, length, f),
                Osc(Wave.Sine, length, f * 2).Gain(0.6),
                Osc(Wave.Sine, length, f * 3).Gain(0.35),
                Osc(Wave.Sine, length, f * 4).Gain(0.2))
            .Tremolo(6.2, 0.15)
            .Shape(Envelope.Adsr(0.008, 0.1, 0.9, 0.06, n.Seconds))
            .Gain(0.25 * n.Velocity);
    }

    /// <summary>Funky clavinet: a thin pulse with a snapping filter.</summary>
    public static Signal Clav(Note n)
    {
        double length = n.Seconds + 0.06;
        return Osc(Wave.Square, length, n.Frequency, duty: 0.18)
            .LowPass(t => 900 + 3500 * Math.Exp(-t / 0.05), 1.6)
            .Shape(Envelope.Adsr(0.002, 0.3, 0.4, 0.05, n.Seconds))
            .Gain(0.4 * n.Velocity);
    }

    /// <summary>Round bass: sine with a little triangle, slightly driven so it carries on small speakers.</summary>
    public static Signal RoundBass(Note n)
    {
        double length = n.Seconds + 0.06;
        return Signal.Mix(Osc(Wave.Sine, length, n.Frequency), Osc(Wave.Triangle, length, n.Frequency * 2).Gain(0.22))
            .Drive(1.6)
            .Shape(Envelope.Adsr(0.004, 0.3, 0.7, 0.05, n.Seconds))
            .Gain(0.6 * n.Velocity);
    }

    /// <summary>Filtered saw bass with a plucky envelope.</summary>
    public static Signal SawBass(Note n)
    {
        double length = n.Seconds + 0.05;
        var saw = Osc(Wave.Saw, length, n.Frequency);
        var sub = Osc(Wave.Sine, length, n.Frequency).Gain(0.5);
        return Signal.Mix(saw.LowPass(t => 350 + 1700 * Math.Exp(-t / 0.08), 1.3), sub)
            .Shape(Envelope.Adsr(0.003, 0.2, 0.65, 0.04, n.Seconds))
            .Gain(0.5 * n.Velocity);
    }

    /// <summary>The triangle bass of old game consoles.</summary>
    public static Signal ChipBass(Note n)
    {
        double length = n.Seconds + 0.02;
        return Osc(Wave.Triangle, length, n.Frequency)
            .Shape(Envelope.Adsr(0.002, 0.05, 0.9, 0.02, n.Seconds))
            .Gain(0.65 * n.Velocity);
    }

    /// <summary>Unfiltered narrow square, the chip-tune lead.</summary>
    public static Signal ChipLead(Note n)
    {
        double length = n.Seconds + 0.04;
        return Osc(Wave.Square, length, Curves.Vibrato(Curves.Const(n.Frequency), 6, 0.2, delay: 0.15), duty: 0.25)
            .LowPass(6000)
            .Shape(Envelope.Adsr(0.002, 0.1, 0.75, 0.04, n.Seconds))
            .Gain(0.33 * n.Velocity);
    }

    /// <summary>Short square blip for fast arpeggios.</summary>
    public static Signal ChipArp(Note n)
    {
        double length = n.Seconds + 0.02;
        return Osc(Wave.Square, length, n.Frequency, duty: 0.5)
            .LowPass(5000)
            .Shape(Envelope.Adsr(0.001, n.Seconds * 0.8, 0.3, 0.02, n.Seconds))
            .Gain(0.25 * n.Velocity);
    }
}
