namespace Engine;

/// <summary>
/// Plays clips by name on its object without a state machine: <see cref="Play(string)"/> starts a clip from its
/// beginning in place of the one playing; a clip that does not loop stops at its end and leaves its last pose.
/// Clip events call methods by name on the object's behaviours. Advanced in the animation phase, on scaled time
/// unless <see cref="UpdateMode"/> says otherwise.
/// </summary>
public sealed class Animation : Behaviour, IAnimated
{
    private AnimationClip? playing;
    private double time;
    private bool justStarted;
    private int generation;
    private BindingTable? table;
    private EventReceivers? receivers;
    private readonly ChannelBuffer pose = new();
    private HashSet<string>? reported;

    /// <summary>The clip that <see cref="Play()"/> and <see cref="PlayAutomatically"/> play.</summary>
    public AnimationClip? Clip { get; set; }

    /// <summary>The other clips it can play by name.</summary>
    public List<AnimationClip> Clips { get; } = new();

    /// <summary>Play <see cref="Clip"/> whenever the component is switched on.</summary>
    public bool PlayAutomatically { get; set; } = true;

    public AnimationUpdateMode UpdateMode { get; set; }

    public bool IsPlaying => playing is not null;

    /// <summary>Plays the default clip; false (reported once) when there is none.</summary>
    public bool Play()
    {
        if (Clip is null)
        {
            Report("has no default clip to play");
            return false;
        }
        Start(Clip);
        return true;
    }

    /// <summary>Plays the clip of that name (the default clip or one of <see cref="Clips"/>); false (reported once) when there is none.</summary>
    public bool Play(string name)
    {
        var clip = Clip?.Name == name ? Clip : null;
        for (var i = 0; clip is null && i < Clips.Count; i++)
            if (Clips[i].Name == name)
                clip = Clips[i];
        if (clip is null)
        {
            Report($"has no clip '{name}'");
            return false;
        }
        Start(clip);
        return true;
    }

    public void Stop()
    {
        playing = null;
        // An event that stops the clip ends this frame's events and pose too.
        generation++;
    }

    private void Start(AnimationClip clip)
    {
        playing = clip;
        time = 0;
        justStarted = true;
        generation++;
    }

    void IAnimated.Advance(float scaledSeconds, float unscaledSeconds)
    {
        if (playing is not { } clip)
            return;
        table ??= new BindingTable(SceneObject);
        receivers ??= new EventReceivers(SceneObject);
        var before = time;
        time += UpdateMode == AnimationUpdateMode.UnscaledTime ? unscaledSeconds : scaledSeconds;
        var included = justStarted;
        justStarted = false;
        var sink = new Sink(this, generation);
        if (!ClipTimeline.Fire(clip, clip.Loop, before, time, included, ref sink) && !ReferenceEquals(playing, clip))
        {
            if (!IsActiveAndEnabled || playing is null)
                return;
            clip = playing;
        }
        var channels = table.Channels(clip);
        table.BeginFrame();
        pose.Begin(table.ChannelCount);
        pose.Sample(clip, channels, clip.TimeAt(time, clip.Loop));
        for (var i = 0; i < pose.Count; i++)
        {
            var ch = pose.ChannelAt(i);
            table.Set(ch, pose[ch]);
        }
        table.Write();
        if (!clip.Loop && time >= clip.Length && ReferenceEquals(playing, clip))
            playing = null;
    }

    protected override void OnEnable()
    {
        Runtime.GetSystem<AnimationSystem>().Add(this);
        if (PlayAutomatically && Clip is not null)
            Start(Clip);
    }

    protected override void OnDisable()
    {
        Runtime.FindSystem<AnimationSystem>()?.Remove(this);
        playing = null;
    }

    private void Report(string problem)
    {
        reported ??= new HashSet<string>();
        if (reported.Add(problem))
            Log.Warning($"Animation on '{SceneObject.Name}' {problem}");
    }

    private readonly struct Sink(Animation animation, int generation) : IEventSink
    {
        public bool Fire(AnimationClip clip, ClipEvent e)
        {
            animation.receivers!.Fire(clip, e);
            return animation.IsActiveAndEnabled && animation.generation == generation;
        }
    }
}
