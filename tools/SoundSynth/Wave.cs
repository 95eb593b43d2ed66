/*
 * Selects the waveform that an oscillator call such as Osc(Wave.Sine, ...) generates.
 */
namespace SoundSynth;

public enum Wave
{
    Sine,
    Triangle,
    Saw,
    Square,
}
