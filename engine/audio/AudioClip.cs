namespace Engine;

/// <summary>
/// A sound from content: "sounds/jump" finds content/sounds/jump.wav. Its format and length come from the file
/// header when the asset loads, on any thread; the sample data is read by <see cref="LoadAudioData"/> (or on the
/// first play), and goes to the audio device, when there is one, on the main thread.
/// </summary>
public sealed class AudioClip
{
    private readonly object gate = new();
    private byte[]? data;
    private AudioDataLoadState loadState;

    private AudioClip(string name, string file, WavInfo info)
    {
        Name = name;
        File = file;
        Info = info;
    }

    public string Name { get; }

    /// <summary>The WAV file it comes from.</summary>
    public string File { get; }

    /// <summary>Seconds at pitch 1.</summary>
    public float Length => Info.Seconds;

    /// <summary>Sample frames (one sample per channel).</summary>
    public long Samples => Info.Frames;

    public int Channels => Info.Channels;

    public int Frequency => Info.SampleRate;

    public AudioDataLoadState LoadState
    {
        get { lock (gate) return loadState; }
    }

    internal WavInfo Info { get; }

    /// <summary>Reads the sample data now, so that the first play does not wait for the disk; false when it cannot be read (logged).</summary>
    public bool LoadAudioData() => Data() is not null;

    /// <summary>The whole file, read once; null after a failed read.</summary>
    internal byte[]? Data()
    {
        lock (gate)
        {
            if (loadState == AudioDataLoadState.Loaded)
                return data;
            if (loadState == AudioDataLoadState.Failed)
                return null;
            loadState = AudioDataLoadState.Loading;
        }
        byte[]? bytes = null;
        try
        {
            bytes = System.IO.File.ReadAllBytes(File);
            using var check = new MemoryStream(bytes, writable: false);
            if (WavInfo.Read(check) != Info)
                throw new FormatException("the file changed since its header was read");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            Log.Exception(e, $"Audio clip {File} could not be read");
            bytes = null;
        }
        lock (gate)
        {
            data = bytes;
            loadState = bytes is null ? AudioDataLoadState.Failed : AudioDataLoadState.Loaded;
            return data;
        }
    }

    internal static AudioClip Load(string path)
    {
        var file = Resources.FullPath(path.EndsWith(".wav", StringComparison.OrdinalIgnoreCase) ? path : path + ".wav")
                   ?? throw new AssetException($"audio clip '{path}' not found under {AppPaths.ContentRoot}");
        try
        {
            using var stream = System.IO.File.OpenRead(file);
            return new AudioClip(Path.GetFileNameWithoutExtension(file), file, WavInfo.Read(stream));
        }
        catch (FormatException e)
        {
            throw new AssetException($"audio clip '{path}' ({file}): {e.Message}", e);
        }
    }

    public override string ToString() => $"{Name} ({Length:0.###} s)";
}
