/*
 * Builds each sound effect from a few oscillator, noise and FM layers, given their own pitch
 * curve, filter, envelope and gain and then mixed into one Signal. The public methods take no
 * arguments and the class has no fields, so they can be called in any order. Private builders near
 * the end, such as CoinDing, Woodblock and Sparkles, supply the sounds that several effects share.
 * Times are in seconds, and many belong together: a layer's length, its envelope's last point, its
 * delay and the closing fade have to be changed as a set.
 */
using static SoundSynth.Synth;

namespace SoundSynth;

/// <summary>
/// The game's sound effects, unlevelled (mastering sets the loudness). Shapes stand for themselves: the cube is square
/// waves in steps, the molecule bubbles, the star twinkles; left turns sweep down and right turns up.
/// </summary>
public static class Effects
{
    // The ball.

    public static Signal BallJump() => Signal.Mix(
        Osc(Wave.Triangle, 0.22, Envelope.Points((0, 260), (0.11, 720), (0.22, 640))).Shape(Envelope.Perc(0.003, 0.22)),
        Osc(Wave.Square, 0.22, Envelope.Points((0, 260), (0.11, 720), (0.22, 640)), duty: 0.3).LowPass(2400).Shape(Envelope.Perc(0.003, 0.15)).Gain(0.35),
        Noise(0.06, 11).BandPass(1800, 0.8).Shape(Envelope.Perc(0.002, 0.05)).Gain(0.25));

    /// <summary>
    /// The thump falls from 150 Hz to about 40.7 Hz by 0.25 s, since Drop then has e^-5 of the 110
    /// Hz gap left. Drive follows the mix and so works on thump and noise together.
    /// </summary>
    public static Signal BallSmash() => Signal.Mix(
        Osc(Wave.Sine, 0.4, Curves.Drop(150, 40, 0.25)).Shape(Envelope.Perc(0.002, 0.4)),
        Noise(0.3, 12).LowPass(Curves.Glide(2200, 200, 0.25), 1.2).Shape(Envelope.Perc(0.002, 0.22)).Gain(0.7))
        .Drive(2);

    /// <summary>
    /// The whistle falls three octaves at an even pace, one every 0.4 s: 1200, 600, 300, then 150
    /// Hz. The noise band sinks alongside, and a single envelope after the mix keeps both layers
    /// fading as one.
    /// </summary>
    public static Signal BallFalling() => Signal.Mix(
        Osc(Wave.Sine, 1.2, Curves.Vibrato(Curves.Glide(1200, 150, 1.2), 7, 0.3)),
        Noise(1.2, 13).BandPass(Curves.Glide(2500, 400, 1.2), 2).Gain(0.5))
        .Shape(Envelope.Points((0, 0), (0.02, 1), (0.85, 0.7), (1.2, 0)));

    public static Signal BallHitGround() => Signal.Mix(
        Osc(Wave.Sine, 0.18, Curves.Drop(110, 50, 0.08)).Shape(Envelope.Perc(0.001, 0.16)),
        Noise(0.04, 14).LowPass(1500).Shape(Envelope.Perc(0.0005, 0.03)).Gain(0.4));

    // Pick-ups, breaking and exploding.

    public static Signal CoinExplode() => Signal.Mix(
        Noise(0.2, 15).BandPass(2500, 0.9).Shape(Envelope.Perc(0.001, 0.15)),
        Osc(Wave.Sine, 0.25, Curves.Drop(120, 50, 0.15)).Shape(Envelope.Perc(0.001, 0.22)).Gain(0.8),
        Sparkles(0.5, count: 7, lowest: 2000, highest: 4500, seed: 15).Gain(0.5));

    public static Signal CubeExplode() => Signal.Mix(
        Noise(0.45, 16).LowPass(Curves.Glide(5000, 300, 0.35)).Shape(Envelope.Perc(0.001, 0.35)),
        Osc(Wave.Sine, 0.3, Curves.Drop(90, 45, 0.15)).Shape(Envelope.Perc(0.001, 0.28)).Gain(0.8),
        Crackle(0.4, count: 10, seed: 16).Gain(0.5))
        .Drive(2);

    /// <summary>
    /// The cut-off climbs with the pitch, from 4 times it (800 over 200) to 3.75 times (6000 over
    /// 1600), so the tone stays about equally bright on the way up. Glide holds its end value,
    /// which covers the last 0.1 s.
    /// </summary>
    public static Signal PowerUpSpeedUp() => Signal.Mix(
        Unison(Wave.Saw, 0.45, Curves.Glide(200, 1600, 0.35), 3, 12).LowPass(Curves.Glide(800, 6000, 0.35)).Gain(0.6),
        Noise(0.45, 17).HighPass(Curves.Glide(500, 5000, 0.4)).Gain(0.35))
        .Shape(Envelope.Points((0, 0), (0.02, 0.6), (0.3, 1), (0.45, 0)));

    /// <summary>A tape slowing down: the pitch sinks while a wobble gets slower.</summary>
    public static Signal PowerUpSpeedDown() =>
        Osc(Wave.Square, 0.55, Curves.Glide(700, 110, 0.5), duty: 0.4)
            .LowPass(Curves.Glide(3000, 500, 0.5))
            .Shape(t => 1 - 0.45 * (0.5 + 0.5 * Math.Cos(2 * Math.PI * (14 * t - 6 * t * t))))
            .Shape(Envelope.Points((0, 0), (0.01, 1), (0.4, 0.8), (0.55, 0)));

    /// <summary>
    /// Two voices a fifth apart slide up a fourth together, E3 and B3 to A3 and E4, in 0.3 s. They
    /// are mixed before Drive so that they distort as one chord, and the low-pass comes after it to
    /// take off the harshness it adds.
    /// </summary>
    public static Signal PowerUpDestroy() => Signal.Mix(
        Signal.Mix(
                Unison(Wave.Saw, 0.6, Curves.Glide(Hz("E3"), Hz("A3"), 0.3), 3, 15),
                Unison(Wave.Saw, 0.6, Curves.Glide(Hz("B3"), Hz("E4"), 0.3), 3, 15).Gain(0.7))
            .Drive(3).LowPass(2500).Shape(Envelope.Adsr(0.005, 0.2, 0.6, 0.25, 0.3)),
        Fm(0.4, 600, 1.41, t => 5 * Math.Exp(-t / 0.05)).Shape(Envelope.Perc(0.001, 0.3)).Gain(0.5),
        Osc(Wave.Sine, 0.6, 55).Shape(Envelope.Perc(0.01, 0.55)).Gain(0.6));

    /// <summary>
    /// The first ding lasts 0.07 + 0.02 = 0.09 s, so it still sounds for 0.02 s when the second
    /// starts.
    /// </summary>
    public static Signal PowerUpCoin() => Signal.Mix(
        CoinDing("A5", 0.07),
        CoinDing("E6", 0.3).Delayed(0.07));

    /// <summary>
    /// C5 sounds up to 0.05 s and G5 up to 0.1 s; C6 then holds to the end, because Steps keeps its
    /// last value.
    /// </summary>
    public static Signal PowerUpCoinCube() => Signal.Mix(
        Osc(Wave.Square, 0.35, Curves.Steps(0.05, Hz("C5"), Hz("G5"), Hz("C6"))).LowPass(3000)
            .Shape(Envelope.Points((0, 0), (0.002, 1), (0.15, 0.8), (0.35, 0))),
        Woodblock(900, 18).Gain(0.6));

    /// <summary>
    /// Bubbles start 0.08 s apart and the first two last 0.09 s, so each runs slightly into the
    /// next. The FM tone enters with the third and highest one.
    /// </summary>
    public static Signal PowerUpCoinMolecule() => Signal.Mix(
        Bubble(600, 0.09),
        Bubble(800, 0.09).Delayed(0.08),
        Bubble(1050, 0.16).Delayed(0.16),
        Fm(0.38, Hz("E6"), 2, t => Math.Exp(-t / 0.1)).Shape(Envelope.Perc(0.002, 0.2)).Delayed(0.16).Gain(0.25));

    /// <summary>
    /// Each note starts 0.045 s later and is 0.05 s shorter than the one before, so the four end
    /// almost together, between 0.485 and 0.5 s. Tremolo follows the mix to make them flicker in
    /// step.
    /// </summary>
    public static Signal PowerUpCoinStar() => Signal.Mix(
            Twinkle("E6", 0.5),
            Twinkle("G#6", 0.45).Delayed(0.045),
            Twinkle("B6", 0.4).Delayed(0.09),
            Twinkle("E7", 0.35).Delayed(0.135))
        .Tremolo(12, 0.3);

    /// <summary>
    /// Delay and Fit are paired: 0.18 + 0.37 and 0.24 + 0.31 both come to 0.55 s, so the two bells
    /// stop together.
    /// </summary>
    public static Signal PowerUpTime() => Signal.Mix(
        Woodblock(1800, 19),
        Woodblock(1250, 20).Delayed(0.09),
        Instruments.Bell(new Note(Hz("G6"), 0.1, 1, 21)).Fit(0.37).Delayed(0.18),
        Instruments.Bell(new Note(Hz("D7"), 0.1, 0.8, 22)).Fit(0.31).Delayed(0.24));

    /// <summary>
    /// A step is a quarter of a beat, here 60 / 375 / 4 = 0.04 s, so the five short notes take 0.2
    /// s and the bell joins exactly on the final G6. Fit and FadeOut share the length 0.6, so the
    /// reverb tail reaches 0 at the end instead of being cut off with a click.
    /// </summary>
    public static Signal Puzzle() =>
        Signal.Mix(
                Sequencer.Phrase(Instruments.Pluck, 375, "G5 A5 B5 D6 E6 G6:4", seed: 23),
                Instruments.Bell(new Note(Hz("G6"), 0.2, 0.8, 24)).Delayed(0.2))
            .Reverb(0.25, 0.7, 0.2).Fit(0.6).Shape(FadeOut(0.6, 0.2));

    public static Signal Ramp() => Signal.Mix(
            Osc(Wave.Sine, 0.45, Curves.Glide(300, 900, 0.4)).Gain(0.7),
            Noise(0.45, 25).BandPass(Curves.Glide(600, 3500, 0.4), 1.5))
        .Shape(Envelope.Points((0, 0), (0.05, 1), (0.3, 0.8), (0.45, 0)));

    /// <summary>Nitro: a roar that opens up, over a rumble, flickering like a flame.</summary>
    public static Signal Booster()
    {
        var rng = new Rng(26);
        // Fixed in an array so that a level is held for about 0.03 s rather than drawn afresh per
        // sample. At 33 levels a second the end of the sound, 1.2 s, gives 39.6 and so index 39,
        // the last of the forty.
        var flicker = Enumerable.Range(0, 40).Select(_ => 0.7 + 0.3 * rng.NextDouble()).ToArray();
        // The 6000 Hz low-pass comes after the flicker because the level jumps from step to step,
        // and the filter softens those edges.
        return Signal.Mix(
                Noise(1.2, 26).LowPass(Envelope.Points((0, 400), (0.25, 3500), (1.2, 2000)), 1.1),
                Osc(Wave.Saw, 1.2, Curves.Glide(45, 70, 0.4)).LowPass(300).Drive(2).Gain(0.7))
            .Shape(t => flicker[Math.Min(flicker.Length - 1, (int)(t * 33))])
            .LowPass(6000)
            .Shape(Envelope.Points((0, 0), (0.04, 1), (0.8, 0.7), (1.2, 0)));
    }

    // Turns and shapes.

    public static Signal PlatformLeft() => Turn(2200, 700, 27);

    /// <summary>
    /// Swaps the two frequencies of PlatformLeft, so the same sweep rises instead of falling.
    /// </summary>
    public static Signal PlatformRight() => Turn(700, 2200, 28);

    /// <summary>
    /// Two low buzzes, the second a major third down. The first ends at 0.1 s and the second starts
    /// at 0.11, a short gap that keeps them apart.
    /// </summary>
    public static Signal RotationBlocked() => Signal.Mix(
        Osc(Wave.Square, 0.1, Hz("E3"), duty: 0.5).LowPass(1200).Shape(Envelope.Adsr(0.002, 0.05, 0.8, 0.02, 0.08)),
        Osc(Wave.Square, 0.18, Hz("C3"), duty: 0.5).LowPass(1200).Shape(Envelope.Adsr(0.002, 0.05, 0.8, 0.05, 0.13)).Delayed(0.11),
        Osc(Wave.Sine, 0.15, Curves.Drop(100, 50, 0.08)).Shape(Envelope.Perc(0.001, 0.14)).Gain(0.7));

    /// <summary>
    /// The notes change every 0.05 s and G5 holds from 0.15 s on. The woodblock is delayed to 0.2
    /// s, where the envelope peaks.
    /// </summary>
    public static Signal MorphButtonCube() => Signal.Mix(
        Osc(Wave.Square, 0.3, Curves.Steps(0.05, Hz("C4"), Hz("G4"), Hz("C5"), Hz("G5"))).LowPass(2800)
            .Shape(Envelope.Points((0, 0), (0.003, 0.8), (0.2, 1), (0.3, 0))),
        Woodblock(600, 29).Delayed(0.2).Gain(0.5));

    /// <summary>
    /// The vibrato swings two semitones each way 18 times a second, a factor between about 0.89 and
    /// 1.12, on top of the rising glide; that wide, quick wobble gives the bubbling.
    /// </summary>
    public static Signal MorphButtonMolecule() =>
        Osc(Wave.Sine, 0.32, Curves.Vibrato(Curves.Glide(300, 1100, 0.28), 18, 2))
            .Shape(Envelope.Points((0, 0), (0.01, 1), (0.22, 0.9), (0.32, 0)))
            .Drive(1.5);

    public static Signal MorphButtonStar() => Signal.Mix(
        Osc(Wave.Triangle, 0.3, Curves.Glide(600, 2400, 0.22)).Shape(Envelope.Points((0, 0), (0.01, 0.8), (0.2, 1), (0.3, 0))),
        Sparkles(0.32, count: 4, lowest: 3000, highest: 5000, seed: 30).Delayed(0.12).Gain(0.6));

    /// <summary>
    /// Plays the four notes of MorphButtonCube in reverse order. The pop comes in at 0.2 s, under
    /// the last 0.04 s of the tone.
    /// </summary>
    public static Signal MorphExitCube() => Signal.Mix(
        Osc(Wave.Square, 0.24, Curves.Steps(0.05, Hz("G5"), Hz("C5"), Hz("G4"), Hz("C4"))).LowPass(2800)
            .Shape(Envelope.Points((0, 0), (0.003, 1), (0.16, 0.8), (0.24, 0))),
        Pop(31).Delayed(0.2));

    public static Signal MorphExitStar() => Signal.Mix(
        Osc(Wave.Triangle, 0.26, Curves.Glide(2400, 600, 0.22)).Shape(Envelope.Points((0, 0), (0.005, 1), (0.26, 0))),
        Sparkles(0.2, count: 3, lowest: 2500, highest: 4000, seed: 32).Gain(0.5),
        Pop(33).Delayed(0.2));

    /// <summary>
    /// Runs MorphButtonMolecule's glide downwards. Drive sits inside the mix here, so it colours
    /// the tone and leaves the pop alone.
    /// </summary>
    public static Signal MorphExitMolecule() => Signal.Mix(
        Osc(Wave.Sine, 0.24, Curves.Vibrato(Curves.Glide(1100, 300, 0.22), 18, 2))
            .Shape(Envelope.Points((0, 0), (0.005, 1), (0.24, 0))).Drive(1.5),
        Pop(34).Delayed(0.2));

    // Timer and level end.

    public static Signal TimerStart() => Signal.Mix(
        Beep("E5", 0.12),
        Beep("E6", 0.3).Delayed(0.2));

    /// <summary>
    /// Ten seconds of countdown: a tick at each whole second (playback position p is p seconds into the last ten),
    /// more urgent beeps for the last three, and the time-up buzzer at ten. The level moves the playback position when
    /// it adds time, so the ticks must stay on the second.
    /// </summary>
    public static Signal TimerEnd()
    {
        // The buzzer is 0.55 s long and starts at 10, so the clip runs on to about 10.55 s.
        var parts = new List<Signal> { Buzzer().Gain(0.8).Delayed(10) };
        // Seconds 0 to 6 get a woodblock, 2000 Hz on even and 1600 Hz on odd ones, with seeds 40
        // to 46; seconds 7, 8 and 9 get the beep.
        for (int second = 0; second < 10; second++)
            parts.Add((second < 7 ? Woodblock(second % 2 == 0 ? 2000 : 1600, 40 + (ulong)second).Gain(1.6) : Beep("E6", 0.12)).Delayed(second));
        return Signal.Mix([.. parts]);
    }

    public static Signal Goal()
    {
        const double bpm = 160;
        // Start of the final chord: eight steps of a quarter beat, 8 * 60 / 160 / 4 = 0.75 s. Tom
        // and crash are delayed by it. The phrases below each spend eight steps before their long
        // note, so a changed lead-in needs a new number here as well, while a new bpm carries over
        // by itself.
        double final = 8 * 60 / bpm / 4;
        return Signal.Mix(
                Sequencer.Phrase(Instruments.Brass, bpm, "G4:2 C5:2 E5:2 G5:2 C6:8!", seed: 50),
                Sequencer.Phrase(Instruments.Brass, bpm, ".:8 E5:8", seed: 51).Gain(0.6),
                Sequencer.Phrase(Instruments.Brass, bpm, ".:8 G4:8", seed: 52).Gain(0.6),
                Sequencer.Phrase(Instruments.RoundBass, bpm, "C3:2 .:6 C3:8", seed: 53),
                Sequencer.Phrase(Instruments.Bell, bpm, ".:8 C6 E6 G6 C7:5", seed: 54).Gain(0.6),
                Drums.TomLow(new Note(0, 0.1, 1, 55)).Delayed(final),
                Drums.Crash(new Note(0, 0.1, 0.8, 56)).Delayed(final))
            .Reverb(0.2, 0.7, 0.5).Fit(2.4).Shape(FadeOut(2.4, 0.5));
    }

    /// <summary>A lock clicks open, a harp runs up two octaves and a bright chord rings out.</summary>
    public static Signal EpisodeUnlock()
    {
        var chord = Signal.Mix([.. new[] { "C5", "E5", "G5", "B5", "D6" }.Select(n => Instruments.Strings(new Note(Hz(n), 1.1, 0.8, 60)))]);
        // The third Note argument drops with each higher bell: 0.9, 0.75, 0.6.
        var bells = Signal.Mix([.. new[] { "C6", "G6", "E7" }.Select((n, i) => Instruments.Bell(new Note(Hz(n), 0.3, 0.9 - 0.15 * i, 61)))]);
        // The two lock clicks fall at 0 and 0.11 s and the harp starts at 0.22. Its steps last 60
        // / 272 / 4, about 0.055 s, so the last note, D6, begins near 0.66 s and is still held
        // when chord and bells enter at 0.75. A new tempo means new delays for those two.
        return Signal.Mix(
                Lock(62),
                Lock(63).Delayed(0.11).Gain(0.8),
                Sequencer.Phrase(Instruments.Pluck, 272, "C4 E4 G4 B4 D5 E5 G5 B5 D6:4", seed: 64).Delayed(0.22),
                chord.Delayed(0.75),
                bells.Delayed(0.75))
            .Reverb(0.25, 0.75, 0.6).Fit(2.5).Shape(FadeOut(2.5, 0.6));
    }

    /// <summary>
    /// The sparkles end at 0.04 + 0.5 = 0.54 s, just inside the 0.55 s that the bell and the fade
    /// share.
    /// </summary>
    public static Signal StarRating() => Signal.Mix(
        Instruments.Bell(new Note(Hz("E6"), 0.2, 1, 70)).Fit(0.55),
        Sparkles(0.5, count: 4, lowest: 4000, highest: 6500, seed: 71).Delayed(0.04).Gain(0.35),
        Osc(Wave.Sine, 0.25, Curves.Drop(220, 110, 0.1)).Shape(Envelope.Perc(0.002, 0.2)).Gain(0.5))
        .Shape(FadeOut(0.55, 0.2));

    /// <summary>
    /// The dings start at 0, 0.065, 0.13, 0.195 and 0.26 s, and only the last rings long. It ends
    /// at 0.26 + 0.52 = 0.78 s and the sparkles at 0.8, both before the cut at 0.85.
    /// </summary>
    public static Signal CoinHunter() =>
        Signal.Mix(
                Signal.Mix([.. new[] { "A5", "C#6", "E6", "F#6", "A6" }.Select((n, i) => CoinDing(n, i == 4 ? 0.5 : 0.12).Delayed(i * 0.065))]),
                Sparkles(0.5, count: 6, lowest: 3500, highest: 6000, seed: 72).Delayed(0.3).Gain(0.4))
            .Fit(0.85).Shape(FadeOut(0.85, 0.25));

    // Menus and panels.

    public static Signal MenuButton() => Signal.Mix(
        Osc(Wave.Sine, 0.09, Curves.Glide(1400, 900, 0.03)).Shape(Envelope.Perc(0.001, 0.07)),
        Noise(0.01, 80).HighPass(3000).Shape(Envelope.Perc(0.0005, 0.006)).Gain(0.3));

    /// <summary>
    /// Both bells stop at 0.5 s (0.06 + 0.44 and 0.1 + 0.4), the length given to FadeOut.
    /// </summary>
    public static Signal BadgeAppears() => Signal.Mix(
        Osc(Wave.Sine, 0.08, Curves.Glide(400, 1200, 0.06)).Shape(Envelope.Points((0, 0), (0.005, 1), (0.08, 0))),
        Instruments.Bell(new Note(Hz("C6"), 0.2, 0.9, 81)).Fit(0.44).Delayed(0.06),
        Instruments.Bell(new Note(Hz("G6"), 0.2, 0.6, 82)).Fit(0.4).Delayed(0.1))
        .Shape(FadeOut(0.5, 0.15));

    /// <summary>The drawer: a clack and a ratchet, then the bright double bell.</summary>
    public static Signal CashRegister() => Signal.Mix(
        Noise(0.04, 83).BandPass(3000, 1.2).Shape(Envelope.Perc(0.001, 0.035)),
        Crackle(0.12, count: 5, seed: 84).Gain(0.6),
        Fm(0.5, Hz("C7"), 3.5, t => 1.5 * Math.Exp(-t / 0.15)).Shape(Envelope.Perc(0.001, 0.45)).Tremolo(25, 0.3).Delayed(0.1).Gain(0.7),
        Fm(0.5, Hz("E7"), 3.5, t => 1.5 * Math.Exp(-t / 0.15)).Shape(Envelope.Perc(0.001, 0.45)).Tremolo(25, 0.3).Delayed(0.1).Gain(0.5))
        .Fit(0.6).Shape(FadeOut(0.6, 0.1));

    public static Signal PanelSwooshIn() => Swoosh(500, 4000, rising: true, 85);

    public static Signal PanelSwooshOut() => Swoosh(4000, 500, rising: false, 86);

    // Building blocks shared by several effects.

    private static double Hz(string note) => Note.FrequencyOf(Pattern.Midi(note));

    /// <summary>Amplitude 1 until <paramref name="fade"/> before the end, then down to 0.</summary>
    private static Func<double, double> FadeOut(double length, double fade) => Envelope.Points((length - fade, 1), (length, 0));

    /// <summary>
    /// The modulation is strongest at the strike, 1.2, and is down to about 0.44 after 0.08 s, so
    /// the ding starts bright and rings on purer.
    /// </summary>
    private static Signal CoinDing(string note, double decay) =>
        Fm(decay + 0.02, Hz(note), 2, t => 1.2 * Math.Exp(-t / 0.08)).Shape(Envelope.Perc(0.001, decay + 0.02));

    private static Signal Twinkle(string note, double decay) =>
        Fm(decay, Hz(note), 3.5, t => 1.2 * Math.Exp(-t / 0.1)).Shape(Envelope.Perc(0.001, decay)).Gain(0.5);

    /// <summary>
    /// The pitch rises to 1.8 times its start over the whole length, for example 600 to 1080 Hz.
    /// </summary>
    private static Signal Bubble(double from, double length) =>
        Osc(Wave.Sine, length, Curves.Glide(from, from * 1.8, length)).Shape(Envelope.Points((0, 0), (0.004, 1), (length, 0)));

    /// <summary>
    /// Hold and release add up to the length (0.08 + 0.04 for a beep of 0.12 s), so the tone has
    /// faded out when the oscillator stops. The length must therefore exceed 0.04.
    /// </summary>
    private static Signal Beep(string note, double length) =>
        Signal.Mix(Osc(Wave.Square, length, Hz(note), duty: 0.5).LowPass(3500).Gain(0.6), Osc(Wave.Sine, length, Hz(note)))
            .Shape(Envelope.Adsr(0.002, 0.05, 0.8, 0.04, length - 0.04));

    /// <summary>
    /// The second oscillator is an octave lower and dies sooner, giving the knock its body. The
    /// seed affects only the short noise click.
    /// </summary>
    private static Signal Woodblock(double frequency, ulong seed) => Signal.Mix(
        Osc(Wave.Sine, 0.06, frequency).Shape(Envelope.Perc(0.0005, 0.05)),
        Osc(Wave.Triangle, 0.06, frequency / 2).Shape(Envelope.Perc(0.0005, 0.03)).Gain(0.5),
        Noise(0.01, seed).HighPass(2500).Shape(Envelope.Perc(0.0003, 0.008)).Gain(0.3));

    private static Signal Pop(ulong seed) => Signal.Mix(
        Osc(Wave.Sine, 0.07, Curves.Glide(900, 300, 0.05)).Shape(Envelope.Perc(0.001, 0.06)),
        Noise(0.02, seed).BandPass(2000, 1).Shape(Envelope.Perc(0.0005, 0.015)).Gain(0.4));

    /// <summary>
    /// The factor 1.06 is about a semitone: 220 against roughly 233 Hz, whose beating of some 13
    /// times a second makes the buzz rough.
    /// </summary>
    private static Signal Buzzer() =>
        Signal.Mix(Osc(Wave.Square, 0.55, Hz("A3")), Osc(Wave.Square, 0.55, Hz("A3") * 1.06))
            .LowPass(2000).Shape(Envelope.Adsr(0.005, 0.1, 0.85, 0.08, 0.45)).Gain(0.6);

    private static Signal Lock(ulong seed) => Signal.Mix(
        Noise(0.05, seed).BandPass(2500, 2).Shape(Envelope.Perc(0.0005, 0.04)),
        Fm(0.08, 1300, 1.41, _ => 2).Shape(Envelope.Perc(0.0005, 0.06)).Gain(0.5));

    /// <summary>Air rushing past as the course swings: two narrow noise bands gliding the way of the turn, over a low hum.</summary>
    private static Signal Turn(double from, double to, ulong seed) => Signal.Mix(
            Noise(0.32, seed).BandPass(Curves.Glide(from, to, 0.3), 4),
            Noise(0.32, seed + 1).BandPass(Curves.Glide(from * 2, to * 2, 0.3), 4).Gain(0.5),
            Osc(Wave.Sine, 0.32, Curves.Glide(from / 20, to / 20, 0.3)).Gain(0.3))
        .Shape(Envelope.Points((0, 0), (0.06, 1), (0.2, 0.8), (0.32, 0)));

    /// <summary>
    /// A rising swoosh peaks late, at 0.22 s, as if arriving; otherwise the peak is at 0.04 s and
    /// the rest dies away.
    /// </summary>
    private static Signal Swoosh(double from, double to, bool rising, ulong seed) =>
        Noise(0.3, seed).BandPass(Curves.Glide(from, to, 0.3), 2.5)
            .Shape(rising ? Envelope.Points((0, 0), (0.22, 1), (0.3, 0)) : Envelope.Points((0, 0), (0.04, 1), (0.3, 0)));

    /// <summary>High bell pings at scattered times: glitter.</summary>
    private static Signal Sparkles(double length, int count, double lowest, double highest, ulong seed)
    {
        var rng = new Rng(seed);
        var parts = new Signal[count];
        for (int i = 0; i < count; i++)
        {
            // Start times stay in the first 60 % of the length to leave room for the ring. Pitches
            // are spread evenly by ratio, not by hertz: halfway between 2000 and 4500 is 3000. The
            // time is drawn before the pitch, and swapping the draws changes the sound for the
            // same seed.
            double at = rng.NextDouble() * length * 0.6, f = lowest * Math.Pow(highest / lowest, rng.NextDouble());
            parts[i] = Fm(0.12, f, 2.5, t => Math.Exp(-t / 0.04)).Shape(Envelope.Perc(0.001, 0.12)).Delayed(at);
        }
        // A ping lasts 0.12 s, so with a length of 0.2 a late one, starting near 0.12, would
        // overrun; Fit holds the result to the length asked for.
        return Signal.Mix(parts).Fit(length);
    }

    /// <summary>Short clicks at scattered times: debris, a ratchet.</summary>
    private static Signal Crackle(double length, int count, ulong seed)
    {
        var rng = new Rng(seed);
        var parts = new Signal[count];
        // Each click draws its noise seed, its gain and its start time, in that order, from the
        // one generator, so the same seed repeats the same pattern. Starts stay within the first
        // 80 % of the length.
        for (int i = 0; i < count; i++)
            parts[i] = Noise(0.006, rng.Next()).HighPass(2000).Shape(Envelope.Perc(0.0003, 0.005)).Gain(0.5 + 0.5 * rng.NextDouble()).Delayed(rng.NextDouble() * length * 0.8);
        return Signal.Mix(parts).Fit(length);
    }
}
