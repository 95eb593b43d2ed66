/*
 * Names the filter response that callers pass to Biquad.Set.
 */
namespace SoundSynth;

public enum FilterKind
{
    LowPass,
    HighPass,
    BandPass,
    HighShelf,
}
