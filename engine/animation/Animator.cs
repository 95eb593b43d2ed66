namespace Engine;

/// <summary>
/// Runs a controller's state machines on its object: parameters set by code pick transitions, states play clips
/// that drive members of the object and its children, and clip events call methods by name on the object's
/// behaviours. Advanced once per frame in the animation phase, on scaled time unless <see cref="UpdateMode"/>
/// says otherwise, times <see cref="Speed"/>. Switching it off (or its object) puts every layer back in its
/// default state and every parameter to its default; the driven members keep their last values. A name that
/// the controller lacks is reported once per animator and otherwise ignored.
/// </summary>
public sealed class Animator : Behaviour, IAnimated
{
    private AnimatorController? controller;
    private float speed = 1f;
    private double[] parameters = [];
    private LayerState[] layers = [];
    private BindingTable? table;
    private EventReceivers? receivers;
    private readonly ChannelBuffer from = new();
    private readonly ChannelBuffer to = new();
    private readonly ChannelBuffer mix = new();
    private HashSet<string>? reported;

    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            if (ReferenceEquals(controller, value))
                return;
            controller = value;
            table = null;
            ResetState();
        }
    }

    /// <summary>Multiplies the time every layer advances by; 0 holds the animator still.</summary>
    public float Speed
    {
        get => speed;
        set => speed = value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "speed is a finite number of at least 0");
    }

    public AnimationUpdateMode UpdateMode { get; set; }

    public int LayerCount => controller?.LayerCount ?? 0;

    /// <summary>A stable number for a state or parameter name, for code that keeps names as numbers.</summary>
    public static int StringToHash(string name)
    {
        // FNV-1a over the UTF-16 code units: the same in every run, unlike string.GetHashCode.
        var hash = 2166136261u;
        foreach (var c in name)
        {
            hash ^= c;
            hash *= 16777619u;
        }
        return (int)hash;
    }

    public void SetTrigger(string name) => Set(Find(name), name, AnimatorParameterType.Trigger, 1);

    public void SetTrigger(int hash) => Set(Find(hash), hash, AnimatorParameterType.Trigger, 1);

    public void ResetTrigger(string name) => Set(Find(name), name, AnimatorParameterType.Trigger, 0);

    public void ResetTrigger(int hash) => Set(Find(hash), hash, AnimatorParameterType.Trigger, 0);

    public void SetBool(string name, bool value) => Set(Find(name), name, AnimatorParameterType.Bool, value ? 1 : 0);

    public void SetBool(int hash, bool value) => Set(Find(hash), hash, AnimatorParameterType.Bool, value ? 1 : 0);

    public bool GetBool(string name) => Get(Find(name), name, AnimatorParameterType.Bool) != 0;

    public bool GetBool(int hash) => Get(Find(hash), hash, AnimatorParameterType.Bool) != 0;

    public void SetInteger(string name, int value) => Set(Find(name), name, AnimatorParameterType.Int, value);

    public void SetInteger(int hash, int value) => Set(Find(hash), hash, AnimatorParameterType.Int, value);

    public int GetInteger(string name) => (int)Get(Find(name), name, AnimatorParameterType.Int);

    public int GetInteger(int hash) => (int)Get(Find(hash), hash, AnimatorParameterType.Int);

    public void SetFloat(string name, float value) => Set(Find(name), name, AnimatorParameterType.Float, value);

    public void SetFloat(int hash, float value) => Set(Find(hash), hash, AnimatorParameterType.Float, value);

    public float GetFloat(string name) => (float)Get(Find(name), name, AnimatorParameterType.Float);

    public float GetFloat(int hash) => (float)Get(Find(hash), hash, AnimatorParameterType.Float);

    /// <summary>The layer's current state; normalized time counts cycles (1.5 = halfway through the second).</summary>
    public AnimatorStateInfo GetCurrentStateInfo(int layer)
    {
        if (controller is null)
        {
            Report("has no controller");
            return new AnimatorStateInfo("", 0, "", 0f, 0f, 0f, false);
        }
        if ((uint)layer >= (uint)layers.Length)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, $"controller '{controller.Name}' has {layers.Length} layers");
        var l = controller.Layers[layer];
        var s = l.States[layers[layer].State];
        return new AnimatorStateInfo(s.Name, s.Hash, l.Name, (float)(layers[layer].Time / s.CycleLength), s.Clip?.Length ?? 0f, s.Speed, s.Loop);
    }

    /// <summary>
    /// Switches a layer (-1: the first that has the state) to the state at once, at <paramref name="normalizedTime"/>
    /// cycles; without a time, a state that is already current plays on and another starts from its beginning.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Play(layer, normalizedTime, stateName, static (l, name) => l.Find(name));

    public void Play(int stateHash, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Play(layer, normalizedTime, stateHash, static (l, hash) => l.Find(hash));

    private void Play<TKey>(int layer, float normalizedTime, TKey key, Func<ControllerLayer, TKey, int> find)
    {
        if (controller is null)
        {
            Report("has no controller");
            return;
        }
        CheckLayer(layer);
        var state = -1;
        for (var l = Math.Max(layer, 0); l < controller.Layers.Length && state < 0 && (layer < 0 || l == layer); l++)
            if ((state = find(controller.Layers[l], key)) >= 0)
                layer = l;
        PlayAt(layer, state, normalizedTime, key is int hash ? "#" + hash : key!.ToString()!);
    }

    private void CheckLayer(int layer)
    {
        if (layer >= controller!.Layers.Length)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, $"controller '{controller.Name}' has {controller.Layers.Length} layers");
    }

    private void PlayAt(int layer, int state, float normalizedTime, string name)
    {
        if (state < 0)
        {
            Report($"has no state '{name}' in controller '{controller!.Name}'");
            return;
        }
        var rt = layers[layer];
        if (float.IsNegativeInfinity(normalizedTime))
        {
            if (rt.State == state && rt.Next < 0)
                return;
            normalizedTime = 0f;
        }
        if (!float.IsFinite(normalizedTime))
            throw new ArgumentOutOfRangeException(nameof(normalizedTime), normalizedTime, "normalized time is a finite number of cycles");
        rt.Enter(state, normalizedTime * controller!.Layers[layer].States[state].CycleLength);
        rt.Generation++;
    }

    void IAnimated.Advance(float scaledSeconds, float unscaledSeconds)
    {
        if (controller is null)
            return;
        var seconds = (UpdateMode == AnimationUpdateMode.UnscaledTime ? unscaledSeconds : scaledSeconds) * speed;
        var c = controller;
        if (table is null)
        {
            table = new BindingTable(SceneObject);
            receivers ??= new EventReceivers(SceneObject);
            foreach (var l in c.Layers)
                foreach (var s in l.States)
                    if (s.Clip is not null)
                        table.Channels(s.Clip);
        }
        table.BeginFrame();
        for (var i = 0; i < layers.Length; i++)
        {
            if (!Step(c, i, seconds))
                return;
            Pose(c, i);
        }
        table.Write();
    }

    /// <summary>
    /// Moves one playing state's time on by <paramref name="seconds"/> at its speed and fires its clip's events
    /// passed on the way; false when an event stopped the rest of the frame.
    /// </summary>
    private bool Advance(AnimatorController c, ControllerState state, LayerState rt, int generation, float seconds, ref double time, ref bool justEntered, out double before, out bool included)
    {
        before = time;
        time += seconds * state.Speed;
        included = justEntered;
        justEntered = false;
        if (state.Clip is not { } clip)
            return true;
        var sink = new Sink(this, rt, generation);
        return ClipTimeline.Fire(clip, state.Loop, before, time, included, ref sink);
    }

    /// <summary>Advances one layer, fires its events and takes a transition; false when an event switched the animator off or changed its controller.</summary>
    private bool Step(AnimatorController c, int index, float seconds)
    {
        var layer = c.Layers[index];
        var rt = layers[index];
        var generation = rt.Generation;
        if (!Advance(c, layer.States[rt.State], rt, generation, seconds, ref rt.Time, ref rt.JustEntered, out var before, out var included))
            return IsActiveAndEnabled && ReferenceEquals(controller, c);

        var checkedBefore = before;
        var checkedEntered = included;
        if (rt.Next >= 0)
        {
            if (!Advance(c, layer.States[rt.Next], rt, generation, seconds, ref rt.NextTime, ref rt.NextJustEntered, out var nextBefore, out var nextIncluded))
                return IsActiveAndEnabled && ReferenceEquals(controller, c);
            rt.Elapsed += seconds;
            if (rt.Elapsed < rt.Duration)
                return true;
            rt.State = rt.Next;
            rt.Time = rt.NextTime;
            rt.Next = -1;
            checkedBefore = nextBefore;
            checkedEntered = nextIncluded;
        }

        var current = layer.States[rt.State];
        var transition = Choose(layer, current, rt.State, checkedBefore / current.CycleLength, rt.Time / current.CycleLength, checkedEntered);
        if (transition is null)
            return true;
        foreach (var condition in transition.Conditions)
            if (c.Parameters[condition.Parameter].Type == AnimatorParameterType.Trigger)
                parameters[condition.Parameter] = 0;
        var start = transition.Offset * layer.States[transition.Destination].CycleLength;
        if (transition.Duration <= 0f)
        {
            // The state left keeps this frame's pose where the new one drives nothing (an exit at the clip's end shows its last key).
            var (left, leftTime) = (rt.State, rt.Time);
            rt.Enter(transition.Destination, start);
            rt.Left = left;
            rt.LeftTime = leftTime;
            return true;
        }
        rt.Next = transition.Destination;
        rt.NextTime = start;
        rt.NextJustEntered = true;
        rt.Elapsed = 0f;
        rt.Duration = transition.Duration;
        return true;
    }

    private ControllerTransition? Choose(ControllerLayer layer, ControllerState state, int stateIndex, double before, double now, bool entered)
    {
        foreach (var t in layer.AnyState)
            if ((t.ToSelf || t.Destination != stateIndex) && Holds(t, state, before, now, entered))
                return t;
        foreach (var t in state.Transitions)
            if (Holds(t, state, before, now, entered))
                return t;
        return null;
    }

    private bool Holds(ControllerTransition t, ControllerState state, double before, double now, bool entered)
    {
        if (t.HasExitTime)
        {
            // A looping state below one cycle offers its exit once per cycle, as playback passes it; entering
            // right on the exit point counts as passing it, as an event there fires on entry.
            var cycle = before - t.ExitTime;
            var passed = state.Loop && t.ExitTime < 1f
                ? Math.Floor(now - t.ExitTime) > Math.Floor(cycle) || (entered && cycle == Math.Floor(cycle))
                : now >= t.ExitTime;
            if (!passed)
                return false;
        }
        foreach (var condition in t.Conditions)
            if (!condition.Holds(parameters[condition.Parameter]))
                return false;
        return true;
    }

    /// <summary>Samples the layer's clip (or both sides of its transition) and lays the result over the layers below.</summary>
    private void Pose(AnimatorController c, int index)
    {
        var layer = c.Layers[index];
        var rt = layers[index];
        var t = table!;
        var state = layer.States[rt.State];
        mix.Begin(t.ChannelCount);
        if (rt.Left >= 0)
        {
            var left = layer.States[rt.Left];
            if (left.Clip is { } leftClip)
                mix.Sample(leftClip, t.Channels(leftClip), leftClip.TimeAt(rt.LeftTime, left.Loop));
            rt.Left = -1;
        }
        if (rt.Next < 0)
        {
            if (state.Clip is { } clip)
                mix.Sample(clip, t.Channels(clip), clip.TimeAt(rt.Time, state.Loop));
        }
        else
        {
            var next = layer.States[rt.Next];
            from.Begin(t.ChannelCount);
            to.Begin(t.ChannelCount);
            if (state.Clip is { } a)
                from.Sample(a, t.Channels(a), a.TimeAt(rt.Time, state.Loop));
            if (next.Clip is { } b)
                to.Sample(b, t.Channels(b), b.TimeAt(rt.NextTime, next.Loop));
            var w = Math.Clamp(rt.Elapsed / rt.Duration, 0f, 1f);
            for (var i = 0; i < from.Count; i++)
            {
                var ch = from.ChannelAt(i);
                var target = to.Has(ch) ? to[ch] : t.Base(ch);
                mix.Set(ch, from[ch] + (target - from[ch]) * w);
            }
            for (var i = 0; i < to.Count; i++)
            {
                var ch = to.ChannelAt(i);
                if (!from.Has(ch))
                    mix.Set(ch, t.Base(ch) + (to[ch] - t.Base(ch)) * w);
            }
        }
        var weight = index == 0 ? 1f : layer.Weight;
        for (var i = 0; i < mix.Count; i++)
        {
            var ch = mix.ChannelAt(i);
            t.Set(ch, weight >= 1f ? mix[ch] : t.Base(ch) + (mix[ch] - t.Base(ch)) * weight);
        }
    }

    private int Find(string name) => controller?.FindParameter(name) ?? -1;

    private int Find(int hash) => controller?.FindParameter(hash) ?? -1;

    private void Set<TName>(int index, TName name, AnimatorParameterType type, double value) where TName : notnull
    {
        if (Check(index, name, type))
            parameters[index] = value;
    }

    private double Get<TName>(int index, TName name, AnimatorParameterType type) where TName : notnull =>
        Check(index, name, type) ? parameters[index] : 0;

    private bool Check<TName>(int index, TName name, AnimatorParameterType type) where TName : notnull
    {
        if (controller is null)
        {
            Report("has no controller");
            return false;
        }
        if (index < 0)
        {
            Report($"has no parameter '{(name is int hash ? "#" + hash : name)}' in controller '{controller.Name}'");
            return false;
        }
        var actual = controller.Parameters[index].Type;
        if (actual != type)
        {
            Report($"parameter '{controller.Parameters[index].Name}' of controller '{controller.Name}' is a {actual.ToString().ToLowerInvariant()}, not a {type.ToString().ToLowerInvariant()}");
            return false;
        }
        return true;
    }

    private void Report(string problem)
    {
        reported ??= new HashSet<string>();
        if (reported.Add(problem))
            Log.Warning($"Animator on '{SceneObject.Name}' {problem}");
    }

    private void ResetState()
    {
        if (controller is null)
        {
            parameters = [];
            layers = [];
            return;
        }
        if (parameters.Length != controller.Parameters.Length)
            parameters = new double[controller.Parameters.Length];
        for (var i = 0; i < parameters.Length; i++)
            parameters[i] = controller.Parameters[i].Default;
        if (layers.Length != controller.Layers.Length)
        {
            layers = new LayerState[controller.Layers.Length];
            for (var i = 0; i < layers.Length; i++)
                layers[i] = new LayerState();
        }
        for (var i = 0; i < layers.Length; i++)
        {
            layers[i].Enter(controller.Layers[i].DefaultState, 0);
            layers[i].Generation++;
        }
    }

    protected override void OnEnable() => Runtime.GetSystem<AnimationSystem>().Add(this);

    protected override void OnDisable()
    {
        Runtime.FindSystem<AnimationSystem>()?.Remove(this);
        ResetState();
    }

    protected override void CopyRuntimeStateFrom(Component original)
    {
        // A copy starts like a freshly loaded animator; only the member values came across.
        ResetState();
    }

    /// <summary>Where one layer is: its state and playback seconds, and the state a transition leads to.</summary>
    private sealed class LayerState
    {
        public int State;
        public double Time;
        public bool JustEntered;
        public int Next = -1;
        public double NextTime;
        public bool NextJustEntered;
        public float Elapsed;
        public float Duration;
        public int Left = -1;
        public double LeftTime;

        /// <summary>Bumped by <see cref="Animator.Play(string, int, float)"/>; events of a state left that way stop.</summary>
        public int Generation;

        public void Enter(int state, double time)
        {
            State = state;
            Time = time;
            JustEntered = true;
            Next = -1;
            Left = -1;
        }
    }

    private readonly struct Sink(Animator animator, LayerState layer, int generation) : IEventSink
    {
        public bool Fire(AnimationClip clip, ClipEvent e)
        {
            animator.receivers!.Fire(clip, e);
            return animator.IsActiveAndEnabled && layer.Generation == generation && animator.table is not null;
        }
    }
}
