namespace Engine;

/// <summary>
/// Curves over time that drive members of objects below an animated one, and named method calls at set times.
/// Content path "animation/Bump" finds content/animation/Bump.clip.json (format: <see cref="AnimationFiles"/>).
/// Loaded once and shared; immutable.
/// </summary>
public sealed class AnimationClip
{
    internal AnimationClip(string name, float length, bool loop, ClipCurve[] curves, ClipEvent[] events)
    {
        Name = name;
        Length = length;
        Loop = loop;
        Curves = curves;
        Events = events;
    }

    public string Name { get; }

    /// <summary>Seconds.</summary>
    public float Length { get; }

    /// <summary>Whether it repeats unless the state playing it says otherwise.</summary>
    public bool Loop { get; }

    internal ClipCurve[] Curves { get; }

    /// <summary>In time order.</summary>
    internal ClipEvent[] Events { get; }

    /// <summary>The clip time at playback time <paramref name="seconds"/>: wrapped when looping, else held at the end.</summary>
    internal float TimeAt(double seconds, bool loop)
    {
        if (Length <= 0f)
            return 0f;
        if (loop)
            return (float)(seconds % Length);
        return (float)Math.Min(seconds, Length);
    }

    public override string ToString() => $"{Name} ({Length:0.###} s{(Loop ? ", loop" : "")})";
}
