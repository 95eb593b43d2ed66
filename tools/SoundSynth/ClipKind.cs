namespace SoundSynth;

public enum ClipKind
{
    /// <summary>A one-shot sound, levelled by its loudest moment.</summary>
    Effect,

    /// <summary>A seamless music loop, levelled over its whole length.</summary>
    Music,
}
