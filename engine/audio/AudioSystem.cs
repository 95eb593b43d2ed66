namespace Engine;

/// <summary>
/// Advances every playing source at the start of the frame and, when a device is open, brings the device's
/// voices in line with the sources at the end of it. The device opens only with a window, or when the
/// environment variable PRODUCT_AUDIO (the product name in capitals, TUMBLEWISE_AUDIO for this game) is "1";
/// headless runs and tests stay silent. Main thread only.
/// </summary>
internal sealed class AudioSystem : EngineSystem
{
    /// <summary>Sources that may sound at once; past it the lowest-priority one is stopped.</summary>
    public const int VoiceLimit = 32;

    private readonly List<AudioSource> active = new();
    private readonly AudioDevice? device;
    private long starts;

    public AudioSystem()
    {
        if (Screen.HasGraphics || DeviceRequested || Environment.GetEnvironmentVariable(AppInfo.ProductName.ToUpperInvariant() + "_AUDIO") == "1")
            device = AudioDevice.TryOpen();
    }

    /// <summary>Lets one test open the device without a window; cleared when the runtime resets.</summary>
    internal static bool DeviceRequested { get; set; }

    public bool HasDevice => device is not null;

    internal AudioDevice? Device => device;

    /// <summary>Playing and paused sources.</summary>
    internal IReadOnlyList<AudioSource> Active => active;

    public void Started(AudioSource source)
    {
        if (source.activeSlot < 0)
        {
            source.activeSlot = active.Count;
            active.Add(source);
            source.startOrder = ++starts;
        }
        else if (source.IsPlaying)
        {
            source.startOrder = ++starts;
        }
        EnforceVoiceLimit();
    }

    public void Stopped(AudioSource source) => Remove(source);

    public void Forget(AudioSource source)
    {
        Remove(source);
        device?.Release(source);
    }

    public override void BeginFrame()
    {
        var seconds = Time.UnscaledDeltaTime;
        for (var i = active.Count - 1; i >= 0; i--)
            if (!active[i].Advance(seconds))
                Remove(active[i]);
    }

    public override void EndFrame() => device?.Sync(active);

    public override void Shutdown()
    {
        foreach (var source in active)
            source.activeSlot = -1;
        active.Clear();
        device?.Close();
        DeviceRequested = false;
    }

    private void EnforceVoiceLimit()
    {
        var sounding = 0;
        foreach (var s in active)
            if (s.IsPlaying)
                sounding++;
        while (sounding > VoiceLimit)
        {
            AudioSource? victim = null;
            foreach (var s in active)
                if (s.IsPlaying && (victim is null || s.Priority > victim.Priority || (s.Priority == victim.Priority && s.startOrder < victim.startOrder)))
                    victim = s;
            victim!.Stop();
            sounding--;
        }
    }

    private void Remove(AudioSource source)
    {
        var slot = source.activeSlot;
        if (slot < 0)
            return;
        var last = active[^1];
        active[slot] = last;
        last.activeSlot = slot;
        active.RemoveAt(active.Count - 1);
        source.activeSlot = -1;
    }
}
