/*
 * Makes the sound output follow the state of the audio sources. Once per frame Sync drops voices
 * that no longer match their source, starts missing ones and pushes pause, volume and pitch to the
 * rest. Start chooses among a shared sound, a cut copy and a stream, drawing on a DeviceClip that
 * is loaded once per clip and cached. Voices borrow memory from those clips, so they have to be
 * unloaded before the clips are, and the clips before the device closes.
 */
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine;

/// <summary>
/// The open audio device. Each clip is decoded once into a wave and a sound on first play; loops stream from a
/// copy of the WAV file in native memory. All of it lives until the device closes. Streams are refilled once
/// per frame, so their buffers hold about 0.2 s to ride out slow frames. Main thread only.
/// </summary>
internal sealed unsafe class AudioDevice
{
    /// <summary>
    /// Counted in sample frames: at 44,100 per second, 8192 last about 0.19 s.
    /// </summary>
    private const int StreamFrames = 8192;
    /// <summary>
    /// Clips that failed to load are kept too, with Playable false, so they are not decoded again.
    /// </summary>
    private readonly Dictionary<AudioClip, DeviceClip> clips = new();
    private readonly List<AudioVoice> voices = new();

    private AudioDevice()
    {
    }

    internal IReadOnlyList<AudioVoice> Voices => voices;

    public static AudioDevice? TryOpen()
    {
        // Set before the device opens, so that it already applies to the messages of opening it.
        if (!Screen.HasGraphics)
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Info("No audio device could be opened: sounds stay silent");
            return null;
        }
        // A stream takes its buffer size when it is loaded, so this must precede the first
        // OpenStream.
        Raylib.SetAudioStreamBufferSizeDefault(StreamFrames);
        return new AudioDevice();
    }

    public void Sync(List<AudioSource> active)
    {
        // Runs backwards so that RemoveAt does not shift voices still to be visited.
        for (var i = voices.Count - 1; i >= 0; i--)
        {
            var voice = voices[i];
            var s = voice.Source;
            // A voice is stale once its source has stopped or been destroyed, or its clip, seek
            // count or loop flag has changed. Playing again raises the seek count, so a restart
            // within one frame is noticed although the source is active both before and after.
            var current = s.activeSlot >= 0 && !s.IsDestroyed && ReferenceEquals(s.Clip, voice.Clip) &&
                          voice.SeekVersion == s.seekVersion && voice.Loop == s.Loop;
            if (!current)
            {
                voice.Unload();
                voices.RemoveAt(i);
            }
        }
        foreach (var source in active)
        {
            // Unload has cleared source.voice for stale voices, so a source that seeked gets its
            // new voice in this same pass.
            var voice = source.voice ?? Start(source);
            if (voice is null)
                continue;
            // A new voice holds -1 for volume and pitch, which no source can have, so its first
            // settings do reach the device.
            voice.SetPaused(source.IsPaused);
            voice.SetVolume(source.Mute ? 0f : source.Volume);
            voice.SetPitch(source.Pitch);
            voice.Update();
        }
    }

    /// <summary>True while the device plays the source (tests look through it).</summary>
    internal bool IsSounding(AudioSource source) => source.voice is { Paused: false } v && v.IsPlaying;

    /// <summary>
    /// Drops the voice at once instead of at the next Sync; a source without one is left alone.
    /// </summary>
    public void Release(AudioSource source)
    {
        if (source.voice is not { } voice)
            return;
        voice.Unload();
        voices.Remove(voice);
    }

    public void Close()
    {
        // Streams read the clips' file copies and aliases share their samples, so voices go first.
        foreach (var voice in voices)
            voice.Unload();
        voices.Clear();
        foreach (var clip in clips.Values)
            clip.Unload();
        clips.Clear();
        Raylib.CloseAudioDevice();
    }

    private AudioVoice? Start(AudioSource source)
    {
        var clip = source.Clip!;
        if (!clips.TryGetValue(clip, out var data))
        {
            data = DeviceClip.Load(clip);
            clips[clip] = data;
        }
        // The source still advances on its own clock; it just makes no sound.
        if (!data.Playable)
            return null;
        // A loop seeks its stream to this position. Otherwise 0 plays the shared samples through
        // an alias, while a later position, such as 1.5 s, needs a sound cut to begin there.
        var position = source.PlayPosition;
        AudioVoice? voice;
        if (source.Loop)
        {
            var music = data.OpenStream();
            voice = music is { } m ? AudioVoice.Stream(source, clip, m) : null;
        }
        else if (position <= 0f)
        {
            voice = AudioVoice.Alias(source, clip, data.Sound);
        }
        else
        {
            voice = AudioVoice.Owned(source, clip, data.SoundFrom(position));
            // The cut already begins at the position, so there is nothing left to seek.
            position = 0f;
        }
        if (voice is null)
            return null;
        source.voice = voice;
        voices.Add(voice);
        voice.Start(position);
        return voice;
    }

    /// <summary>A clip's samples on the device.</summary>
    private sealed class DeviceClip
    {
        private readonly AudioClip clip;
        private Wave wave;
        private nint file;
        private int fileSize;

        private DeviceClip(AudioClip clip) => this.clip = clip;

        public bool Playable { get; private set; }

        public Sound Sound { get; private set; }

        public static DeviceClip Load(AudioClip clip)
        {
            var result = new DeviceClip(clip);
            var bytes = clip.Data();
            if (bytes is null)
                return result;
            result.wave = Raylib.LoadWaveFromMemory(".wav", bytes);
            if (!Raylib.IsWaveValid(result.wave))
            {
                Log.Error($"Audio clip {clip.File} could not be decoded for the audio device");
                return result;
            }
            result.Sound = Raylib.LoadSoundFromWave(result.wave);
            // The stream keeps a raw pointer to these bytes, and the garbage collector may move a
            // managed array, so they are copied to native memory.
            var copy = (byte*)NativeMemory.Alloc((nuint)bytes.Length);
            bytes.CopyTo(new Span<byte>(copy, bytes.Length));
            result.file = (nint)copy;
            result.fileSize = bytes.Length;
            // Set last, so that Unload frees only what a complete load has created.
            result.Playable = true;
            return result;
        }

        /// <summary>A sound of the samples from <paramref name="seconds"/> on; the caller unloads it.</summary>
        public Sound SoundFrom(float seconds)
        {
            var cut = Raylib.WaveCopy(wave);
            // At 44,100 Hz, 1.5 s gives frame 66,150. The cap at the last frame leaves at least
            // one to play when the position is the clip's very end.
            var first = (int)Math.Min((long)(seconds * wave.SampleRate), wave.SampleCount - 1);
            Raylib.WaveCrop(ref cut, first, (int)wave.SampleCount);
            var sound = Raylib.LoadSoundFromWave(cut);
            // The sound has its own copy of the samples, so the cut wave can go.
            Raylib.UnloadWave(cut);
            return sound;
        }

        /// <summary>A stream over the file copy, which must outlive it; null when it cannot be opened (logged).</summary>
        public Music? OpenStream()
        {
            Music music;
            // The type tells raylib which decoder to use and is read as a C string, hence the
            // closing zero.
            fixed (byte* type = ".wav\0"u8)
                music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, (byte*)file, fileSize);
            if (Raylib.IsMusicValid(music))
                return music;
            Log.Error($"Audio clip {clip.File} could not be streamed on the audio device");
            return null;
        }

        public void Unload()
        {
            // Covers failed loads and keeps a second call from freeing the memory twice.
            if (!Playable)
                return;
            Raylib.UnloadSound(Sound);
            Raylib.UnloadWave(wave);
            NativeMemory.Free((void*)file);
            Playable = false;
        }
    }
}
