/*
 * Follows one AudioSource through play, pause, seek, loop and destroy, and compares it with the
 * voices of a real audio device. Changes are made on the source, and a host step comes before the
 * voices are inspected, so that the audio system can carry the changes over.
 */
namespace Engine.Tests;

public class AudioDeviceTests
{
    /// <summary>The null device takes samples as fast as they come, so only the voices' state is asserted, not how long they sound.</summary>
    [NullAudioFact]
    public void With_a_device_the_voices_follow_the_sources()
    {
        // Has to come before the device is opened, since ALSA finds its configuration through the
        // environment.
        NullAudioFactAttribute.UseNullDevice();
        using var world = new TestWorld();
        WavFile.WriteClip(world, "tone", 1f);
        AudioSystem.DeviceRequested = true;
        var source = new SceneObject("Speaker").AddComponent<AudioSource>();
        source.Clip = Assets.Load<AudioClip>("sounds/tone");

        source.Play();
        var device = Runtime.GetSystem<AudioSystem>().Device;
        Assert.NotNull(device);
        world.Host.Step();
        var plain = Assert.Single(device.Voices);
        Assert.Same(plain, source.voice);
        Assert.False(plain.IsStream);

        source.Pause();
        world.Host.Step();
        Assert.True(plain.Paused);
        Assert.False(device.IsSounding(source));

        source.Resume();
        // Seeking replaces the voice instead of moving it, hence the NotSame check below.
        source.PlayPosition = 0.5f;
        source.Pitch = 1.5f;
        source.Mute = true;
        world.Host.Step();
        var seeked = Assert.Single(device.Voices);
        Assert.NotSame(plain, seeked);
        Assert.Equal((false, 1.5f, 0f), (seeked.Paused, seeked.Pitch, seeked.Volume));

        // At pitch 1.5 the remaining half second lasts about 0.33 seconds, so 0.4 is past the end.
        world.Host.StepSeconds(0.4f);
        Assert.False(source.IsPlaying);
        Assert.Empty(device.Voices);

        source.Loop = true;
        source.Mute = false;
        source.Play();
        // Covers 2.25 seconds of a one-second clip, so the source must have looped.
        world.Host.StepSeconds(1.5f);
        Assert.True(source.voice!.IsStream);
        Assert.True(device.IsSounding(source), "a loop streams on");

        SceneObject.Destroy(source);
        world.Host.Step();
        Assert.Empty(device.Voices);
    }
}
