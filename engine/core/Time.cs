namespace Engine;

/// <summary>
/// Frame and physics time. Scaled time drives updates, fixed steps and scaled waits; unscaled time
/// follows the host's clock (the wall clock in the window, the fixed step of a headless run).
/// Inside a fixed step <see cref="DeltaTime"/> reads the fixed step, as update code written for both expects.
/// </summary>
public static class Time
{
    private static float timeScale = 1f;
    private static float deltaTime;
    private static float fixedDeltaTime = 0.02f;
    private static float maximumDeltaTime = 1f / 3f;

    /// <summary>Seconds of scaled time this frame (the fixed step inside a fixed step).</summary>
    public static float DeltaTime => InFixedStep ? FixedDeltaTime : deltaTime;

    public static float UnscaledDeltaTime { get; private set; }

    /// <summary>Seconds of one physics step; above 0, or a frame would owe fixed steps without end.</summary>
    public static float FixedDeltaTime
    {
        get => fixedDeltaTime;
        set => fixedDeltaTime = Positive(value, nameof(FixedDeltaTime));
    }

    /// <summary>The longest scaled frame that fixed steps catch up on; slower frames lose the rest.</summary>
    public static float MaximumDeltaTime
    {
        get => maximumDeltaTime;
        set => maximumDeltaTime = Positive(value, nameof(MaximumDeltaTime));
    }

    public static float TimeScale
    {
        get => timeScale;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "time scale must be a finite number of at least 0");
            timeScale = value;
        }
    }

    /// <summary>Scaled seconds since start-up, at the start of this frame (the step's time inside a fixed step).</summary>
    public static float TimeSinceStart => InFixedStep ? FixedTime : (float)ScaledTime;

    public static float UnscaledTime { get; private set; }

    /// <summary>Seconds of the host's clock since start-up.</summary>
    public static float RealtimeSinceStartup => Runtime.Clock();

    public static float TimeSinceLevelLoad => (float)(ScaledTime - LevelLoadTime);

    public static float FixedTime { get; private set; }

    public static int FrameCount { get; private set; }

    /// <summary>Frames per second the window host aims for; -1 means as fast as the display allows.</summary>
    public static int TargetFrameRate { get; set; } = 60;

    public static bool InFixedStep { get; internal set; }

    /// <summary>
    /// Scaled seconds since start, in double: at the paused time scale of 1e-6 a frame adds about 1.7e-8 s,
    /// which a float of a minute's play would round away, so waits scheduled in scaled time would never move.
    /// </summary>
    internal static double ScaledTime { get; private set; }

    internal static double LevelLoadTime { get; set; }

    internal static float Accumulator { get; private set; }

    internal static void Reset()
    {
        timeScale = 1f;
        deltaTime = 0f;
        UnscaledDeltaTime = 0f;
        FixedDeltaTime = 0.02f;
        MaximumDeltaTime = 1f / 3f;
        UnscaledTime = 0f;
        ScaledTime = 0f;
        FixedTime = 0f;
        FrameCount = 0;
        TargetFrameRate = 60;
        LevelLoadTime = 0f;
        Accumulator = 0f;
        InFixedStep = false;
    }

    /// <summary>Starts a frame of <paramref name="unscaledSeconds"/> on the host's clock; returns the fixed steps it owes.</summary>
    internal static int BeginFrame(float unscaledSeconds)
    {
        FrameCount++;
        UnscaledDeltaTime = unscaledSeconds;
        UnscaledTime += unscaledSeconds;
        deltaTime = MathF.Min(unscaledSeconds, MaximumDeltaTime) * timeScale;
        ScaledTime += deltaTime;
        Accumulator += deltaTime;
        var steps = 0;
        while (Accumulator >= FixedDeltaTime - 1e-7f)
        {
            Accumulator -= FixedDeltaTime;
            steps++;
        }
        return steps;
    }

    private static float Positive(float value, string name) =>
        value > 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(name, value, "must be a finite number of seconds above 0");

    internal static void AdvanceFixed() => FixedTime += FixedDeltaTime;
}
