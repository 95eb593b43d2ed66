using Raylib_cs;

namespace Engine;

/// <summary>
/// What the device plays for one source: a sound that shares its clip's samples (a plain play from the start),
/// a cut copy of them (a play from a later position), or a stream (a loop, which a stream repeats without a gap).
/// A stream is never left to end by itself: the device's stream drops its last buffer when it does.
/// </summary>
internal sealed class AudioVoice
{
    private readonly Sound sound;
    private Music music;
    private readonly bool ownsSound;

    private AudioVoice(AudioSource source, AudioClip clip, int seekVersion, Sound sound, Music music, bool ownsSound, bool stream)
    {
        Source = source;
        Clip = clip;
        SeekVersion = seekVersion;
        this.sound = sound;
        this.music = music;
        this.ownsSound = ownsSound;
        IsStream = stream;
        Loop = stream;
    }

    public AudioSource Source { get; }

    public AudioClip Clip { get; }

    /// <summary>The source's seek count when this voice started; a new play or seek starts another voice.</summary>
    public int SeekVersion { get; }

    public bool IsStream { get; }

    /// <summary>Whether the voice repeats; a change of the source's loop flag starts another voice.</summary>
    public bool Loop { get; }

    public bool Paused { get; private set; }

    public float Volume { get; private set; } = -1f;

    public float Pitch { get; private set; } = -1f;

    public bool IsPlaying => IsStream ? Raylib.IsMusicStreamPlaying(music) : Raylib.IsSoundPlaying(sound);

    public static AudioVoice Alias(AudioSource source, AudioClip clip, Sound shared) =>
        new(source, clip, source.seekVersion, Raylib.LoadSoundAlias(shared), default, ownsSound: false, stream: false);

    public static AudioVoice Owned(AudioSource source, AudioClip clip, Sound own) =>
        new(source, clip, source.seekVersion, own, default, ownsSound: true, stream: false);

    public static AudioVoice Stream(AudioSource source, AudioClip clip, Music music)
    {
        music.Looping = true;
        return new AudioVoice(source, clip, source.seekVersion, default, music, ownsSound: false, stream: true);
    }

    public void Start(float position)
    {
        if (IsStream)
        {
            if (position > 0f)
                Raylib.SeekMusicStream(music, position);
            Raylib.PlayMusicStream(music);
        }
        else
        {
            Raylib.PlaySound(sound);
        }
    }

    public void SetPaused(bool paused)
    {
        if (Paused == paused)
            return;
        Paused = paused;
        if (IsStream)
        {
            if (paused) Raylib.PauseMusicStream(music); else Raylib.ResumeMusicStream(music);
        }
        else
        {
            if (paused) Raylib.PauseSound(sound); else Raylib.ResumeSound(sound);
        }
    }

    public void SetVolume(float volume)
    {
        if (Volume == volume)
            return;
        Volume = volume;
        if (IsStream) Raylib.SetMusicVolume(music, volume); else Raylib.SetSoundVolume(sound, volume);
    }

    public void SetPitch(float pitch)
    {
        if (Pitch == pitch)
            return;
        Pitch = pitch;
        if (IsStream) Raylib.SetMusicPitch(music, pitch); else Raylib.SetSoundPitch(sound, pitch);
    }

    /// <summary>Refills a stream's buffers; once per frame.</summary>
    public void Update()
    {
        if (IsStream)
            Raylib.UpdateMusicStream(music);
    }

    public void Unload()
    {
        if (IsStream)
        {
            Raylib.StopMusicStream(music);
            Raylib.UnloadMusicStream(music);
        }
        else
        {
            Raylib.StopSound(sound);
            if (ownsSound) Raylib.UnloadSound(sound); else Raylib.UnloadSoundAlias(sound);
        }
        if (Source.voice == this)
            Source.voice = null;
    }
}
