namespace Engine;

/// <summary>
/// Plays one clip at a time. The play position is kept here and advances on the host's clock (unscaled time)
/// times the pitch, with or without an audio device, so game logic sees the same state either way; the device,
/// when there is one, follows that state at the end of each frame. Priority 0 is the highest, 256 the lowest:
/// past the voice limit the lowest-priority playing source is stopped. Sources are not positioned in space.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private AudioClip? clip;
    private float volume = 1f;
    private float pitch = 1f;
    private int priority = 128;
    private double position;
    private bool playing;
    private bool paused;

    internal int activeSlot = -1;
    internal long startOrder;
    internal int seekVersion;
    internal AudioVoice? voice;

    /// <summary>Setting another clip stops the source and rewinds it.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value))
                return;
            Stop();
            clip = value;
        }
    }

    /// <summary>0 to 1; values outside are clamped, as fades overshoot.</summary>
    public float Volume
    {
        get => volume;
        set => volume = float.IsNaN(value) ? throw new ArgumentOutOfRangeException(nameof(value), value, "volume is a number from 0 to 1") : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback rate: 1 is normal, 2 an octave up and twice as fast.</summary>
    public float Pitch
    {
        get => pitch;
        set => pitch = value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "pitch is a finite number of at least 0");
    }

    /// <summary>0 (highest) to 256 (lowest).</summary>
    public int Priority
    {
        get => priority;
        set => priority = value is >= 0 and <= 256 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "priority runs from 0 (highest) to 256 (lowest)");
    }

    public bool Loop { get; set; }

    /// <summary>Silences the source without stopping it.</summary>
    public bool Mute { get; set; }

    /// <summary>Play the clip whenever the source is switched on (the object activated or the component enabled).</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Seconds into the clip. Setting it seeks, also while playing; it must lie within the clip.</summary>
    public float PlayPosition
    {
        get => (float)position;
        set
        {
            var length = clip?.Length ?? 0f;
            if (!(value >= 0f) || value > length)
                throw new ArgumentOutOfRangeException(nameof(value), value, clip is null ? "a source without a clip stays at 0" : $"the clip '{clip.Name}' is {length} s long");
            position = value;
            seekVersion++;
        }
    }

    /// <summary>True from <see cref="Play"/> until the clip ends or the source is stopped; false while paused.</summary>
    public bool IsPlaying => playing && !paused;

    internal bool IsPaused => playing && paused;

    internal bool IsActive => playing;

    /// <summary>Starts from the play position (the start after a stop or the clip's end); a playing source starts over.</summary>
    public void Play()
    {
        if (clip is null)
        {
            Log.Warning($"{this}: Play without a clip");
            return;
        }
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"{this}: cannot play a disabled or inactive audio source");
            return;
        }
        if (playing && !paused)
            position = 0;
        clip.Data();
        playing = true;
        paused = false;
        seekVersion++;
        Runtime.GetSystem<AudioSystem>().Started(this);
    }

    /// <summary>Stops and rewinds to the start.</summary>
    public void Stop()
    {
        var wasActive = playing;
        playing = false;
        paused = false;
        position = 0;
        if (wasActive)
            Runtime.FindSystem<AudioSystem>()?.Stopped(this);
    }

    /// <summary>Holds the play position until <see cref="Resume"/>; a source that is not playing stays stopped.</summary>
    public void Pause()
    {
        if (playing)
            paused = true;
    }

    public void Resume()
    {
        if (!playing || !paused)
            return;
        paused = false;
        Runtime.GetSystem<AudioSystem>().Started(this);
    }

    /// <summary>One frame of <paramref name="seconds"/> on the host's clock; false once a clip without loop has ended.</summary>
    internal bool Advance(float seconds)
    {
        if (paused)
            return true;
        var length = clip?.Length ?? 0f;
        position += (double)seconds * pitch;
        // A tolerance below a sample keeps frame sums such as 25 x 0.02 s on the right side of the end.
        if (position < length - 1e-6)
            return true;
        if (Loop && length > 0f)
        {
            position %= length;
            if (position > length - 1e-6)
                position = 0;
            return true;
        }
        playing = false;
        paused = false;
        position = 0;
        return false;
    }

    protected override void OnEnable()
    {
        if (PlayOnAwake && clip is not null)
            Play();
    }

    protected override void OnDisable() => Stop();

    protected override void CopyRuntimeStateFrom(Component original)
    {
        // The copied play position is the original's progress, not a setting: a copy starts from the top.
        position = 0;
    }

    protected override void OnDestroy()
    {
        Stop();
        Runtime.FindSystem<AudioSystem>()?.Forget(this);
    }
}
