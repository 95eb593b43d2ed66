namespace Engine;

/// <summary>A state of a controller layer: the clip it plays (or none), at what speed, looping or not, and its ways out.</summary>
internal sealed class ControllerState(string name, AnimationClip? clip, float speed, bool loop)
{
    public string Name { get; } = name;

    public int Hash { get; } = Animator.StringToHash(name);

    public AnimationClip? Clip { get; } = clip;

    public float Speed { get; } = speed;

    public bool Loop { get; } = loop;

    public ControllerTransition[] Transitions { get; set; } = [];

    /// <summary>Seconds per cycle for normalized time; a state without a clip (or with an empty one) counts one second.</summary>
    public float CycleLength => Clip is { Length: > 0f } c ? c.Length : 1f;
}
