/*
 * Checks AudioSource playback without an audio device, where the play position advances with the
 * host's steps. Each step is 0.02 seconds, so the expected positions are step counts times 0.02
 * times the pitch. The constructor writes a short and a long clip into the world; most tests then
 * call Source, which loads a scene with one speaker and returns its component. The voice limit
 * test builds its own sources, because it needs as many as the limit allows and a few more.
 */
namespace Engine.Tests;

public class AudioSourceTests : IDisposable
{
    private readonly TestWorld world = new();

    public AudioSourceTests()
    {
        WavFile.WriteClip(world, "beep", 0.5f);
        WavFile.WriteClip(world, "long", 4f);
    }

    public void Dispose() => world.Dispose();

    private AudioSource Source(string clip = "beep", bool playOnAwake = false)
    {
        // The flag is spelled out because a C# bool would be inserted as "True", which is not
        // JSON.
        world.WriteScene("Sound", $$"""
            { "objects": [ { "name": "Speaker", "components": [
                { "type": "AudioSource", "Clip": { "asset": "sounds/{{clip}}" }, "PlayOnAwake": {{(playOnAwake ? "true" : "false")}}, "Volume": 0.5 } ] } ] }
            """);
        world.Host.LoadScene("Sound");
        return SceneObject.Find("Speaker")!.GetComponent<AudioSource>()!;
    }

    [Fact]
    public void Without_a_device_a_source_plays_until_its_clip_length_has_passed()
    {
        var source = Source();
        Assert.False(Runtime.GetSystem<AudioSystem>().HasDevice);
        Assert.Equal(0.5f, source.Volume);

        // 24 steps make 0.48 seconds, just short of the 0.5 second clip. The 25th reaches the end,
        // which stops the source and puts the position back to 0.
        source.Play();
        world.Host.Step(24);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.48f, source.PlayPosition, 4);

        world.Host.Step();
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.PlayPosition);
    }

    [Fact]
    public void Seeking_moves_the_play_position_and_play_goes_on_from_there()
    {
        var source = Source("long");
        source.PlayPosition = 3f;
        source.Play();
        world.Host.Step(10);
        Assert.Equal(3.2f, source.PlayPosition, 4);

        source.PlayPosition = 1f;
        world.Host.Step();
        Assert.Equal(1.02f, source.PlayPosition, 4);

        // One step of 0.02 from here would reach 4.01, past the 4 second clip, so the source
        // stops.
        source.PlayPosition = 3.99f;
        world.Host.Step();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Pitch_scales_the_advance_and_time_scale_does_not()
    {
        var source = Source("long");
        // With time almost standing still, ten steps at pitch 2 still advance 10 * 0.02 * 2 = 0.4
        // seconds: audio runs on unscaled time.
        Time.TimeScale = 1e-6f;
        source.Pitch = 2f;
        source.Play();
        world.Host.Step(10);
        Assert.Equal(0.4f, source.PlayPosition, 4);
    }

    [Fact]
    public void Pause_holds_the_position_and_resume_goes_on()
    {
        var source = Source("long");
        source.Play();
        world.Host.Step(5);
        source.Pause();
        Assert.False(source.IsPlaying);
        // A whole second passes while paused, yet the position stays at the 0.1 reached in the
        // first five steps.
        world.Host.Step(50);
        Assert.Equal(0.1f, source.PlayPosition, 4);

        source.Resume();
        Assert.True(source.IsPlaying);
        world.Host.Step(5);
        Assert.Equal(0.2f, source.PlayPosition, 4);

        source.Stop();
        Assert.Equal((false, 0f), (source.IsPlaying, source.PlayPosition));
        // Resume continues only a paused source; after Stop it does nothing.
        source.Resume();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_looping_source_wraps_and_a_muted_one_still_plays()
    {
        var source = Source();
        source.Loop = true;
        source.Mute = true;
        source.Play();
        // 30 steps are 0.6 seconds, which wraps around the 0.5 second clip to 0.1.
        world.Host.Step(30);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.1f, source.PlayPosition, 4);
    }

    [Fact]
    public void Play_while_playing_starts_over_and_a_new_clip_stops_the_source()
    {
        var source = Source("long");
        source.Play();
        world.Host.Step(10);
        source.Play();
        Assert.Equal(0f, source.PlayPosition);

        world.Host.Step(10);
        // Assigning another clip stops the source and resets the position at once, without a step.
        source.Clip = Assets.Load<AudioClip>("sounds/beep");
        Assert.Equal((false, 0f), (source.IsPlaying, source.PlayPosition));
    }

    [Fact]
    public void Play_on_creation_starts_with_the_scene_and_switching_off_stops()
    {
        // The source is already playing when the scene has loaded, with its samples read, before
        // any step has run.
        var source = Source(playOnAwake: true);
        Assert.True(source.IsPlaying);
        Assert.Equal(AudioDataLoadState.Loaded, source.Clip!.LoadState);

        source.Enabled = false;
        Assert.False(source.IsPlaying);

        using var log = Log.Capture();
        // Playing a disabled source is not an exception: the call leaves it stopped and logs a
        // warning.
        source.Play();
        Assert.False(source.IsPlaying);
        Assert.True(log.Contains("cannot play a disabled or inactive audio source", LogLevel.Warning));
    }

    [Fact]
    public void A_copy_of_a_playing_source_starts_its_clip_from_the_beginning()
    {
        var source = Source("long", playOnAwake: true);
        world.Host.Step(50);
        // The copy takes over the settings, including PlayOnAwake, but not the position: the
        // original is at 50 * 0.02 = 1 second while the copy begins at 0.
        var copy = SceneObject.Instantiate(source.SceneObject).GetComponent<AudioSource>()!;
        Assert.True(copy.IsPlaying);
        Assert.Equal(0f, copy.PlayPosition);
        Assert.Equal(1f, source.PlayPosition, 4);
    }

    [Fact]
    public void Out_of_range_settings_are_refused()
    {
        var source = Source();
        // The clip lasts 0.5 seconds, so 0.6 lies beyond its end. Volume differs from the other
        // settings: 1.3 is clamped to 1 instead of throwing.
        Assert.Throws<ArgumentOutOfRangeException>(() => source.PlayPosition = 0.6f);
        Assert.Throws<ArgumentOutOfRangeException>(() => source.PlayPosition = -0.1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => source.Priority = 257);
        Assert.Throws<ArgumentOutOfRangeException>(() => source.Pitch = -1f);
        source.Volume = 1.3f;
        Assert.Equal(1f, source.Volume);

        // Without a clip there is no length to seek in, so 0 is accepted and 0.1 is refused.
        source.Clip = null;
        source.PlayPosition = 0f;
        Assert.Throws<ArgumentOutOfRangeException>(() => source.PlayPosition = 0.1f);
    }

    [Fact]
    public void Past_the_voice_limit_the_lowest_priority_is_stopped_and_ties_drop_the_oldest()
    {
        var clip = Assets.Load<AudioClip>("sounds/long");
        var holder = new SceneObject("Holder");
        var sources = new List<AudioSource>();
        for (var i = 0; i < AudioSystem.VoiceLimit; i++)
        {
            var s = holder.AddComponent<AudioSource>();
            s.Clip = clip;
            // A larger number means a lower priority, so the sixth source is the first to go. The
            // index needs a VoiceLimit of at least 6.
            s.Priority = i == 5 ? 200 : 128;
            s.Play();
            sources.Add(s);
        }
        Assert.All(sources, s => Assert.True(s.IsPlaying));

        var music = holder.AddComponent<AudioSource>();
        music.Clip = clip;
        music.Priority = 0;
        // The limit is reached, and Play makes room at once, without a step.
        music.Play();
        Assert.True(music.IsPlaying);
        Assert.False(sources[5].IsPlaying);

        // The source at 200 is already out, so the tie among the remaining ones decides and the
        // oldest, sources[0], is dropped.
        var effect = holder.AddComponent<AudioSource>();
        effect.Clip = clip;
        effect.Play();
        Assert.True(effect.IsPlaying);
        Assert.False(sources[0].IsPlaying);
        Assert.True(sources[1].IsPlaying);

        // A paused source gives up its place, which sources[5] can then take. Resuming claims a
        // place again and applies the same limit as Play.
        sources[1].Pause();
        sources[5].Play();
        sources[1].Resume();
        Assert.True(sources[1].IsPlaying);
        Assert.False(sources[5].IsPlaying, "the resumed source pushed out the lowest priority again");
    }
}
