namespace SoundSynth;

/// <param name="Target">The SoundManager.SFXTarget member the clip serves, or null for music chosen by the music rule alone.</param>
/// <param name="Field">The sound manager's clip field that references it.</param>
/// <param name="File">Path below the content folder, with "/" separators.</param>
/// <param name="Source">The unlevelled sound; <see cref="Render"/> adds the mastering.</param>
public sealed record CatalogEntry(string? Target, string Field, string File, ClipKind Kind, Func<Signal> Source)
{
    public Signal Render() => Kind == ClipKind.Music ? Mastering.Loop(Source()) : Mastering.Effect(Source());
}
