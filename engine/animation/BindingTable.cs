namespace Engine;

/// <summary>
/// The values that an animator's (or a legacy animation's) clips drive below its object, bound once per clip:
/// each curve is resolved to a live component member and given float channels. A channel keeps the value its
/// member had when first bound (its rest value), which transitions blend from when only one side drives it.
/// A target that cannot be found is reported once and its curves are skipped. Main thread only.
/// </summary>
internal sealed class BindingTable(SceneObject root)
{
    private readonly List<PropertyBinding> bindings = new();
    private readonly Dictionary<(object Target, string Key), PropertyBinding> byTarget = new();
    private readonly Dictionary<AnimationClip, ClipChannels> clips = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<string> reported = new();
    private float[] rest = new float[16];
    private float[] values = new float[16];
    private int[] stamps = new int[16];
    private int stamp = 1;

    public int ChannelCount { get; private set; }

    public ClipChannels Channels(AnimationClip clip)
    {
        if (clips.TryGetValue(clip, out var found))
            return found;
        var first = new int[clip.Curves.Length];
        var count = new int[clip.Curves.Length];
        for (var i = 0; i < clip.Curves.Length; i++)
        {
            var curve = clip.Curves[i];
            var binding = Bind(clip, curve);
            if (binding is null)
                continue;
            var part = curve.Member.Part;
            first[i] = binding.First + Math.Max(part, 0);
            count[i] = part < 0 ? binding.Width : 1;
        }
        var channels = new ClipChannels(first, count);
        clips[clip] = channels;
        return channels;
    }

    /// <summary>Starts a frame: no channel is driven yet.</summary>
    public void BeginFrame() => stamp++;

    public bool Driven(int channel) => stamps[channel] == stamp;

    /// <summary>The value a layer blends over: what lower layers drove this frame, else the rest value.</summary>
    public float Base(int channel) => stamps[channel] == stamp ? values[channel] : rest[channel];

    public void Set(int channel, float value)
    {
        values[channel] = value;
        stamps[channel] = stamp;
    }

    /// <summary>Writes every value that a channel drove this frame to its member.</summary>
    public void Write()
    {
        foreach (var b in bindings)
        {
            var mask = 0;
            for (var i = 0; i < b.Width; i++)
                if (stamps[b.First + i] == stamp)
                    mask |= 1 << i;
            if (mask != 0 && b.Alive)
                b.Write(values.AsSpan(b.First, b.Width), mask);
        }
    }

    private PropertyBinding? Bind(AnimationClip clip, ClipCurve curve)
    {
        var target = curve.Path.Length == 0 ? root : root.Transform.Find(curve.Path)?.SceneObject;
        if (target is null)
        {
            Report($"'{root.Name}' has no child '{curve.Path}' for the curve {curve.Member} of clip '{clip.Name}'");
            return null;
        }
        object owner = target;
        Component? component = null;
        if (curve.Member.Kind != AnimatedKind.Active)
        {
            component = target.GetComponent(curve.Member.ComponentType);
            if (component is null)
            {
                Report($"'{target.Transform.Path}' has no {curve.Member.ComponentType.Name} for the curve {curve.Member} of clip '{clip.Name}'");
                return null;
            }
            owner = component;
        }
        if (byTarget.TryGetValue((owner, curve.Member.Key), out var existing))
            return existing;
        var binding = PropertyBinding.Create(curve.Member, target, component);
        binding.First = ChannelCount;
        ChannelCount += binding.Width;
        if (ChannelCount > rest.Length)
        {
            var size = Math.Max(ChannelCount, rest.Length * 2);
            Array.Resize(ref rest, size);
            Array.Resize(ref values, size);
            Array.Resize(ref stamps, size);
        }
        binding.Read(rest.AsSpan(binding.First, binding.Width));
        bindings.Add(binding);
        byTarget[(owner, curve.Member.Key)] = binding;
        return binding;
    }

    private void Report(string problem)
    {
        if (reported.Add(problem))
            Log.Warning("Animation: " + problem);
    }
}
