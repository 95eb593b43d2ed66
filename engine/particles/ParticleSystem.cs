using System.Numerics;

namespace Engine;

/// <summary>
/// An emitter of camera-facing particles. While playing it emits at <see cref="ParticleEmission.RateOverTime"/>
/// and in bursts for <see cref="Duration"/> seconds (over and over when <see cref="Loop"/>); each particle
/// starts with a lifetime, speed, size and colour from the Start values, falls by <see cref="GravityModifier"/>
/// times 9.81 units/s² and fades along <see cref="ColorOverLifetime"/>. Systems advance on scaled time every
/// frame; <see cref="Simulate"/> advances them by any time on demand (real time while the game is paused).
/// The "withChildren" calls reach the systems on child objects too. Deactivating the object stops and clears it;
/// activating it plays it again when <see cref="PlayOnAwake"/>.
/// </summary>
public sealed class ParticleSystem : Component
{
    private const float MaxStep = 0.05f;
    private const int MaxWrapsPerStep = 1000;
    private static int seeds;

    // Its own generator, as systems may be created off the main thread (background scene builds); seeded by creation
    // order, counted afresh with the engine, so a run's particles fly the same in every process.
    private readonly Random random = new(Interlocked.Increment(ref seeds) * 7919);
    private Particle[] particles = new Particle[16];
    private int count;
    private bool playing;
    private bool cycleDone;
    private float time;
    private float rateCarry;
    private int[] burstsFired = [];
    private int maxParticles = 1000;
    private float duration = 5f;

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration
    {
        get => duration;
        set => duration = value > 0f && !float.IsInfinity(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "the duration is a number of seconds above 0");
    }

    public bool Loop { get; set; } = true;

    public bool PlayOnAwake { get; set; } = true;

    public FloatRange StartLifetime { get; set; } = 5f;

    public FloatRange StartSpeed { get; set; } = 5f;

    public FloatRange StartSize { get; set; } = 1f;

    public Color StartColor { get; set; } = Color.White;

    public float GravityModifier { get; set; }

    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.Local;

    /// <summary>More particles than this are not emitted.</summary>
    public int MaxParticles
    {
        get => maxParticles;
        set => maxParticles = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "the particle limit is 0 or more");
    }

    public ParticleEmission Emission { get; set; } = new();

    public ParticleShape Shape { get; set; } = new();

    /// <summary>Multiplies the start colour over each particle's life (0 at birth, 1 at death); null leaves it as it started.</summary>
    public Gradient? ColorOverLifetime { get; set; }

    /// <summary>The texture and tint of the particles; null draws soft white spots.</summary>
    public Material? Material { get; set; }

    /// <summary>Adds light instead of blending over what is behind (fire, sparks).</summary>
    public bool Additive { get; set; }

    public bool IsPlaying => playing;

    /// <summary>Playing, with emission switched on and the cycle not yet over.</summary>
    public bool IsEmitting => playing && Emission.Enabled && !cycleDone;

    /// <summary>Not playing and no particle left.</summary>
    public bool IsStopped => !playing && count == 0;

    public int ParticleCount => count;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => time;

    internal ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    /// <summary>Playing, or with particles still out (on this system or, with children, below it).</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (!withChildren)
            return playing || count > 0;
        foreach (var s in Family(true))
            if (s.playing || s.count > 0)
                return true;
        return false;
    }

    /// <summary>Starts emitting from the beginning of a cycle; a system that is already playing goes on as it was, and one on an inactive object stays stopped.</summary>
    public void Play(bool withChildren = true)
    {
        foreach (var s in Family(withChildren))
            s.StartPlaying();
    }

    public void Stop(bool withChildren = true, ParticleStopBehavior behavior = ParticleStopBehavior.StopEmitting)
    {
        foreach (var s in Family(withChildren))
        {
            s.playing = false;
            if (behavior == ParticleStopBehavior.StopEmittingAndClear)
                s.count = 0;
        }
    }

    /// <summary>Removes every particle that is out; playing goes on.</summary>
    public void Clear(bool withChildren = true)
    {
        foreach (var s in Family(withChildren))
            s.count = 0;
    }

    /// <summary>Emits <paramref name="particleCount"/> particles from the shape now, playing or not.</summary>
    public void Emit(int particleCount)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(particleCount);
        for (var i = 0; i < particleCount; i++)
            Spawn(null, null);
    }

    /// <summary>Makes room for <see cref="MaxParticles"/> now: a system emitted from during play then allocates nothing there.</summary>
    public void ReserveRoom()
    {
        if (particles.Length < maxParticles)
            Array.Resize(ref particles, maxParticles);
    }

    /// <summary>Emits one particle at a world position with its own start size; the rest as the Start values say.</summary>
    public void Emit(Vector3 worldPosition, float startSize) => Spawn(worldPosition, startSize);

    /// <summary>
    /// Advances by <paramref name="seconds"/> whatever the time scale: particles age and move, and a playing
    /// system emits. Unlike a pause, this leaves the system playing; <paramref name="restart"/> first clears it
    /// and starts it from the beginning.
    /// </summary>
    public void Simulate(float seconds, bool withChildren = true, bool restart = false)
    {
        if (!(seconds >= 0f) || float.IsInfinity(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a simulation step is a number of seconds of at least 0");
        foreach (var s in Family(withChildren))
        {
            if (restart)
            {
                s.count = 0;
                s.playing = false;
                s.StartPlaying();
            }
            s.Advance(seconds);
        }
    }

    /// <summary>One frame's worth of emission and motion, in steps short enough that bursts and cycle ends fall in place.</summary>
    internal void Advance(float seconds)
    {
        while (seconds > 0f)
        {
            var h = MathF.Min(seconds, MaxStep);
            Step(h);
            seconds -= h;
        }
    }

    protected override void OnEnable()
    {
        Runtime.GetSystem<RenderSystem>().Add(this);
        if (PlayOnAwake)
            Play(withChildren: false);
    }

    protected override void OnDisable()
    {
        Runtime.FindSystem<RenderSystem>()?.Remove(this);
        playing = false;
        count = 0;
    }

    private void StartPlaying()
    {
        // An inactive object's system cannot play; it starts when the object wakes, if it plays on awake.
        if (playing || !SceneObject.ActiveInHierarchy || IsDestroyed)
            return;
        playing = true;
        cycleDone = false;
        time = 0f;
        rateCarry = 0f;
        Array.Clear(burstsFired);
    }

    private void Step(float h)
    {
        Age(h);
        if (!playing)
            return;
        var end = time + h;
        // A cycle may be shorter than the step: each whole one in it still gets its emission and bursts.
        var wraps = 0;
        while (end >= duration)
        {
            Emit(time, duration);
            if (!Loop)
            {
                cycleDone = true;
                end = duration;
                break;
            }
            time = 0f;
            Array.Clear(burstsFired);
            // A cycle so short that the subtraction no longer moves: drop the rest of the whole cycles.
            end = ++wraps < MaxWrapsPerStep ? end - duration : end % duration;
        }
        if (!cycleDone)
            Emit(time, end);
        time = end;
        if (cycleDone && count == 0)
            playing = false;
    }

    /// <summary>Emission for the part of a cycle from <paramref name="from"/> to <paramref name="to"/>.</summary>
    private void Emit(float from, float to)
    {
        if (cycleDone || !Emission.Enabled)
            return;
        var share = QualitySettings.ParticleShare;
        rateCarry += MathF.Max(0f, Emission.RateOverTime) * (to - from) * share;
        var n = (int)rateCarry;
        rateCarry -= n;
        for (var i = 0; i < n; i++)
            Spawn(null, null);

        var bursts = Emission.Bursts;
        if (burstsFired.Length != bursts.Count)
            Array.Resize(ref burstsFired, bursts.Count);
        for (var b = 0; b < bursts.Count; b++)
        {
            var burst = bursts[b];
            var interval = MathF.Max(burst.Interval, 0.001f);
            while (burst.Cycles <= 0 || burstsFired[b] < burst.Cycles)
            {
                var at = burst.Time + burstsFired[b] * interval;
                if (at > to || at >= duration)
                    break;
                burstsFired[b]++;
                var c = burst.Count <= 0 ? 0 : Math.Max(1, (int)MathF.Round(burst.Count * share));
                for (var i = 0; i < c; i++)
                    Spawn(null, null);
            }
        }
    }

    private void Age(float h)
    {
        if (count == 0)
            return;
        var gravity = new Vector3(0f, -9.81f * GravityModifier * h, 0f);
        if (SimulationSpace == ParticleSimulationSpace.Local && GravityModifier != 0f)
            gravity = Transform.InverseTransformDirection(gravity);
        for (var i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.Age += h;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--count];
                i--;
                continue;
            }
            p.Velocity += gravity;
            p.Position += p.Velocity * h;
        }
    }

    private void Spawn(Vector3? worldPosition, float? size)
    {
        if (count >= maxParticles)
            return;
        var (position, direction) = Shape.Sample(random);
        var world = SimulationSpace == ParticleSimulationSpace.World;
        if (worldPosition is { } at)
            position = world ? at : Transform.InverseTransformPoint(at);
        else if (world)
            position = Transform.TransformPoint(position);
        if (world)
            direction = Transform.TransformDirection(direction);
        if (count == particles.Length)
            Array.Resize(ref particles, Math.Min(Math.Max(16, count * 2), Math.Max(maxParticles, 16)));
        particles[count++] = new Particle
        {
            Position = position,
            Velocity = direction * StartSpeed.Sample(random),
            Lifetime = MathF.Max(1e-4f, StartLifetime.Sample(random)),
            Size = size ?? StartSize.Sample(random),
            Color = StartColor,
        };
    }

    /// <summary>The colour of a particle now.</summary>
    internal Color ColorOf(in Particle p)
    {
        var c = p.Color;
        if (ColorOverLifetime is { } gradient)
            c *= gradient.Evaluate(p.Age / p.Lifetime);
        if (Material is { } m)
            c *= m.Color;
        return c;
    }

    internal Vector3 WorldPosition(in Particle p) =>
        SimulationSpace == ParticleSimulationSpace.World ? p.Position : Transform.TransformPoint(p.Position);

    // The system alone is a span over this field, so that playing or stopping systems one by one (a pooled
    // effect's, a pick-up's on its first use) allocates nothing.
    private ParticleSystem? self;

    /// <summary>This system, and with children the systems on active objects below it.</summary>
    private ReadOnlySpan<ParticleSystem> Family(bool withChildren)
    {
        if (!withChildren || !SceneObject.ActiveInHierarchy)
        {
            self = this;
            return new ReadOnlySpan<ParticleSystem>(ref self);
        }
        return SceneObject.GetComponentsInChildren<ParticleSystem>();
    }

    internal static void ResetSeeds() => Interlocked.Exchange(ref seeds, 0);
}
