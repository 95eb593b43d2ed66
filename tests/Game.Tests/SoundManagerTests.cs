/*
 * Checks the sound manager through its static calls: effects borrow entries from a pool that
 * starts with six sources, music holds an entry of its own, and fades move the music's volume over
 * game time. Nothing advances by itself. A test issues calls, runs hosted frames with Step or
 * StepSeconds, then reads the pool lists, so an ended or stopped effect shows as returned only
 * after a frame. Most cases load the main menu, which brings up the manager; others build a bare
 * one without clips. The manager instance and the sound switches are static and thus shared by
 * whatever runs in the process.
 */
using System.Numerics;
using Engine;
using Game.Core;
using static Game.Core.SoundManager;

namespace Game.Tests;

public class SoundManagerTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each test, so a test gets its own world, and Dispose
    /// ends it before the next test of this class begins.
    /// </summary>
    private readonly GameWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Reads Instance afresh on each use. The null-forgiving mark only silences the compiler:
    /// without a manager this yields null and the first member access throws.
    /// </summary>
    private SoundManager Sound => Instance!;

    [Fact]
    public void Every_named_sound_plays_its_clip_from_scene_one()
    {
        // Pins the enum's size and ends: 39 values, 0 to 38. Without Unknown and Music the loop
        // below covers 37 effects, so a new target needs these numbers changed and a clip that
        // plays.
        Assert.Equal(39, Enum.GetValues<SFXTarget>().Length);
        Assert.Equal((0, 1, 38), ((int)SFXTarget.Unknown, (int)SFXTarget.Music, (int)SFXTarget.StarRating));
        world.LoadMainMenu();
        Assert.Equal(6, GetAudioSourcePoolSize());

        // No frame runs inside the loop, so earlier effects stay in use and the newest entry is
        // the last in PoolInUse. With 37 effects on six sources the pool also has to grow on the
        // way.
        foreach (var target in Enum.GetValues<SFXTarget>().Where(t => t is not (SFXTarget.Unknown or SFXTarget.Music)))
        {
            PlaySFX(Vector3.Zero, target);
            var entry = Sound.PoolInUse[^1];
            Assert.Equal(target, entry.Target);
            Assert.True(entry.Source!.IsPlaying, $"{target} plays");
            Assert.Equal(1f, entry.Source.Volume);
            Assert.False(entry.Source.Loop);
        }
        PlaySFX(Vector3.Zero, SFXTarget.Music);
        Assert.Equal("menu", Sound.PoolInUse[^1].Source!.Clip!.Name);
    }

    [Fact]
    public void With_sound_off_an_effect_takes_no_source()
    {
        world.LoadMainMenu();
        // Switched off only after the menu has loaded, so the test shows that the switch is read
        // when an effect is requested.
        Globals.IsSoundOn = false;
        PlaySFX(Vector3.Zero, SFXTarget.BallJump);
        Assert.Empty(Sound.PoolInUse);
        Assert.False(CanPreload());
    }

    [Fact]
    public void The_pool_grows_only_when_every_source_is_busy_and_takes_them_back_after_they_end()
    {
        world.LoadMainMenu();
        // Seven requests against six sources: the seventh finds none free, and the pool grows by
        // exactly one.
        for (var i = 0; i < 7; i++)
            PlaySFX(Vector3.Zero, SFXTarget.BallJump);
        Assert.Equal((7, 0, 7), (Sound.PoolInUse.Count, Sound.PoolAvailable.Count, GetAudioSourcePoolSize()));

        // One frame is too short for the clip to end, so nothing comes back yet; a further quarter
        // of a second is enough for all seven.
        world.Host.Step();
        Assert.Equal(7, Sound.PoolInUse.Count);
        world.Host.StepSeconds(0.25f);

        Assert.Equal((0, 7), (Sound.PoolInUse.Count, Sound.PoolAvailable.Count));
        // A returned entry is wiped: target Unknown, source disabled, clip dropped. The extra
        // source is kept, so Goal reuses one of the seven and the size stays 7.
        Assert.All(Sound.PoolAvailable, e => Assert.Equal((SFXTarget.Unknown, false, (AudioClip?)null), (e.Target, e.Source!.Enabled, e.Source.Clip)));
        PlaySFX(Vector3.Zero, SFXTarget.Goal);
        Assert.Equal(7, GetAudioSourcePoolSize());
    }

    [Fact]
    public void A_target_without_a_clip_takes_a_source_plays_nothing_and_gives_it_back_after_the_frame()
    {
        var manager = BareManager();
        // The request takes an entry even though there is no clip to play. Its source never
        // starts, so the next frame collects it like an ended effect and six entries are free
        // again.
        PlaySFX(Vector3.Zero, SFXTarget.BallJump);
        Assert.Single(manager.PoolInUse);
        Assert.False(manager.PoolInUse[0].Source!.IsPlaying);

        world.Host.Step();

        Assert.Empty(manager.PoolInUse);
        Assert.Equal(6, manager.PoolAvailable.Count);
    }

    /// <summary>
    /// Episode and level are zero-based. The rows for episodes 0 to 2 agree with track = level % 5
    /// + 1, for example level 7 gives 2 + 1 = 3 and level 19 gives 4 + 1 = 5. In episode 3 the
    /// level itself picks the bonus track. The menu flag wins over both.
    /// </summary>
    [Theory]
    [InlineData(true, 0, 0, "menu")]
    [InlineData(false, 0, 0, "episode1")]
    [InlineData(false, 0, 7, "episode3")]
    [InlineData(false, 1, 3, "episode4")]
    [InlineData(false, 2, 19, "episode5")]
    [InlineData(false, 3, 0, "bonus_episode1")]
    [InlineData(false, 3, 1, "bonus_episode2")]
    [InlineData(false, 3, 2, "bonus_episode3")]
    public void The_music_follows_the_menu_the_episode_and_the_level(bool menu, int episode, int level, string clip)
    {
        world.LoadMainMenu().SetCurrentLevel(episode, level);
        PlayMusic(menu);
        Assert.Equal(clip, Sound.MusicAudioSource!.Clip!.Name);
        Assert.True(Sound.MusicAudioSource.IsPlaying);
        Assert.True(Sound.MusicAudioSource.Loop);
        Assert.Equal(0.6f, Sound.MusicAudioSource.Volume);
    }

    [Fact]
    public void A_bonus_level_without_its_own_music_takes_the_next_one_set()
    {
        world.LoadMainMenu().SetCurrentLevel(3, 1);
        // Level 1 of episode 3 would normally take the second bonus clip. With the first two gone,
        // the third is the only one left to fall back on.
        Sound.MusicClipBonusEpisode1 = null;
        Sound.MusicClipBonusEpisode2 = null;
        PlayMusic(false);
        Assert.Equal("bonus_episode3", Sound.MusicAudioSource!.Clip!.Name);
    }

    [Fact]
    public void Level_music_without_a_current_level_is_logged_and_falls_back_to_the_first_episodes()
    {
        world.LoadMainMenu();
        using var log = Log.Capture();
        // The menu is loaded but no level has been chosen, so the lookup has nothing to go by. It
        // must report an error and still return a playable clip, not null.
        PlayMusic(false);
        Assert.Equal("episode1", Sound.MusicAudioSource!.Clip!.Name);
        Assert.True(log.Contains("GetMusicClip failed: there is no current level", LogLevel.Error));
    }

    [Fact]
    public void A_playing_track_goes_on_and_a_paused_one_gives_way_from_the_start()
    {
        world.LoadMainMenu().SetCurrentLevel(0, 1);
        PlayMusic(true);
        world.Host.StepSeconds(1f);
        // Asking for level music while the menu track plays changes nothing: same clip, and the
        // position is still near the one second stepped, with 0.9 leaving room for frame rounding.
        PlayMusic(false);
        Assert.Equal("menu", Sound.MusicAudioSource!.Clip!.Name);
        Assert.True(Sound.MusicAudioSource.PlayPosition > 0.9f);

        // Pausing is what allows the change. The next request then picks the track of level 1 and
        // starts it at 0, without inheriting the old position.
        PauseMusic();
        PlayMusic(false);
        Assert.Equal("episode2", Sound.MusicAudioSource.Clip!.Name);
        Assert.Equal(0f, Sound.MusicAudioSource.PlayPosition);
        Assert.True(Sound.MusicAudioSource.IsPlaying);
    }

    [Fact]
    public void With_music_off_no_music_starts_or_resumes()
    {
        world.LoadMainMenu();
        Globals.IsMusicOn = false;
        PlayMusic(true);
        Assert.Null(Sound.MusicAudioSource);
        // Resuming is a second way to start music, so it has to respect the switch too; no music
        // source may be created by it.
        SwitchSoundPause(false);
        Assert.Null(Sound.MusicAudioSource);
    }

    [Fact]
    public void Ducking_runs_at_a_tenth_per_second_down_to_a_fifth_and_back()
    {
        world.LoadMainMenu();
        PlayMusic(true);
        var music = Sound.MusicAudioSource!;
        FadeDownMusic = true;

        // Volume starts at 0.6 and falls by 0.1 per second: 0.6 - 2 × 0.1 = 0.4, then 0.2 after
        // two more seconds. The next three seconds show that it stops at that floor.
        world.Host.StepSeconds(2f);
        Assert.Equal(0.4f, music.Volume, 0.01f);
        world.Host.StepSeconds(2f);
        Assert.Equal(0.2f, music.Volume, 0.001f);
        world.Host.StepSeconds(3f);
        Assert.Equal(0.2f, music.Volume);

        // Clearing the flag raises the volume at the same rate, 0.2 + 4 × 0.1 = 0.6. The extra
        // second shows that it does not climb past the normal level.
        FadeDownMusic = false;
        world.Host.StepSeconds(4f);
        Assert.Equal(0.6f, music.Volume, 0.001f);
        world.Host.StepSeconds(1f);
        Assert.Equal(0.6f, music.Volume);
        Assert.True(music.IsPlaying);

        // Scaled time: at half speed two seconds duck by a tenth.
        Time.TimeScale = 0.5f;
        FadeDownMusic = true;
        world.Host.StepSeconds(2f);
        Assert.Equal(0.5f, music.Volume, 0.01f);
    }

    [Fact]
    public void A_fade_out_stops_the_music_below_a_tenth_and_at_once_while_time_is_stopped()
    {
        world.LoadMainMenu();
        PlayMusic(true);
        var music = Sound.MusicAudioSource!;
        FadeOutMusic = true;

        // The fade loses 0.75 per second, so 0.6 s leaves 0.6 - 0.45 = 0.15, still above the
        // stopping level of 0.1. Another 0.2 s goes below it, which stops the source and clears
        // the flag.
        world.Host.StepSeconds(0.6f);
        Assert.True(music.IsPlaying);
        Assert.Equal(0.6f - 0.75f * 0.6f, music.Volume, 0.02f);
        world.Host.StepSeconds(0.2f);
        Assert.False(music.IsPlaying);
        Assert.False(FadeOutMusic);

        // Volume and playback are set by hand so that the second fade starts from a known state.
        music.Volume = 0.6f;
        music.Play();
        FadeOutMusic = true;
        // At this scale a frame takes almost nothing off the volume, so a fade driven by scaled
        // time would practically never end. The music must therefore stop in the first frame, with
        // its volume left at 0.6.
        Time.TimeScale = 1e-6f;
        world.Host.Step();
        Assert.False(music.IsPlaying);
        Assert.Equal(0.6f, music.Volume);
    }

    [Fact]
    public void A_scene_load_and_a_resume_clear_the_fades()
    {
        world.LoadMainMenu();
        FadeOutMusic = true;
        FadeDownMusic = true;
        Scenes.Load("Episode01_Level01");
        // The load request is carried out by the frame, so the flags are read only after a step.
        world.Host.Step();
        Assert.False(FadeOutMusic || FadeDownMusic);

        FadeOutMusic = true;
        // The pausing call is enough to clear the fade-out; ResetFadingFlags is checked separately
        // on the ducking flag.
        SwitchSoundPause(true);
        Assert.False(FadeOutMusic);
        FadeDownMusic = true;
        ResetFadingFlags();
        Assert.False(FadeDownMusic);
    }

    [Fact]
    public void A_paused_effect_stays_taken_until_it_is_resumed_or_stopped()
    {
        world.LoadMainMenu();
        PlayMusic(true);
        PlaySFX(Vector3.Zero, SFXTarget.TimerEnd);
        PlaySFX(Vector3.Zero, SFXTarget.BallJump);

        SwitchSoundPause(true);
        // A second is longer than BallJump lasts, yet its entry is not collected: a paused source
        // is silent like an ended one, and only the entry's Pause mark tells them apart.
        world.Host.StepSeconds(1f);

        Assert.Equal(3, Sound.PoolInUse.Count);
        Assert.False(Sound.MusicAudioSource!.IsPlaying);
        Assert.All(Sound.PoolInUse, e => Assert.False(e.Source!.IsPlaying));
        // With sound off, resuming the effects must leave them marked as paused, or the next frame
        // would take their silent sources for ended ones.
        Globals.IsSoundOn = false;
        UnpauseAllSFX();
        Assert.All(Sound.PoolInUse.Where(e => e.Target != SFXTarget.Music), e => Assert.True(e.Pause));

        Globals.IsSoundOn = true;
        SwitchSoundPause(false);
        // After the resume BallJump plays out within 0.3 s and is returned, while the longer
        // TimerEnd goes on. The list keeps the order in which entries were taken, music first.
        world.Host.StepSeconds(0.3f);
        Assert.True(Sound.MusicAudioSource.IsPlaying);
        Assert.Equal([SFXTarget.Music, SFXTarget.TimerEnd], Sound.PoolInUse.Select(e => e.Target));

        // Stopping an effect that is paused must also lift the pause, otherwise its entry would
        // never be freed. StopSFX ignores the Music target, so that entry stays and keeps playing.
        PauseSFX(SFXTarget.TimerEnd);
        StopSFX(SFXTarget.TimerEnd);
        StopSFX(SFXTarget.Music);
        world.Host.Step();
        Assert.Equal([SFXTarget.Music], Sound.PoolInUse.Select(e => e.Target));
        Assert.True(Sound.MusicAudioSource.IsPlaying);
    }

    [Fact]
    public void Stopping_all_effects_spares_the_music()
    {
        world.LoadMainMenu();
        PlayMusic(true);
        PlaySFX(Vector3.Zero, SFXTarget.TimerEnd);
        // Pausing first covers the harder case: the stop has to release paused entries as well,
        // and neither call may touch the music.
        PauseAllSFX();
        StopAllSFX();
        world.Host.Step();
        Assert.Equal([SFXTarget.Music], Sound.PoolInUse.Select(e => e.Target));
        Assert.True(Sound.MusicAudioSource!.IsPlaying);
    }

    [Fact]
    public void Setting_effects_to_a_time_restarts_them_there_unless_the_clip_is_shorter()
    {
        world.LoadMainMenu();
        PlaySFX(Vector3.Zero, SFXTarget.TimerEnd);
        var source = Sound.PoolInUse[0].Source!;
        world.Host.StepSeconds(1f);

        SetPlayingSFXToTime(SFXTarget.TimerEnd, 4f);
        Assert.Equal(4f, source.PlayPosition, 0.001f);
        Assert.True(source.IsPlaying);

        // A time beyond the clip's end is ignored, so the position stays at the 4 s set before and
        // is not clamped to the end.
        SetPlayingSFXToTime(SFXTarget.TimerEnd, 60f);
        Assert.Equal(4f, source.PlayPosition, 0.001f);
    }

    [Fact]
    public void Clearing_shrinks_the_pool_to_its_first_size_and_a_full_clearing_releases_the_music_entry()
    {
        world.LoadMainMenu();
        PlayMusic(true);
        for (var i = 0; i < 8; i++)
            PlaySFX(Vector3.Zero, SFXTarget.TimerEnd);
        Assert.Equal(9, GetAudioSourcePoolSize());

        // Nine sources are one for music and eight for effects. A partial clearing keeps the
        // playing music on top of the six basic sources, hence 7; the full clearing gives that one
        // up too.
        ClearAudioSourcePool(false);
        world.Host.Step();
        Assert.Equal(7, GetAudioSourcePoolSize());
        Assert.True(Sound.MusicAudioSource!.IsPlaying);

        ClearAudioSourcePool(true);
        world.Host.Step();
        Assert.Equal(6, GetAudioSourcePoolSize());
        Assert.Null(Sound.MusicAudioSource);
        Assert.DoesNotContain(Sound.PoolInUse, e => e.Target == SFXTarget.Music);
        Assert.Equal(6, Sound.PoolInUse.Count + Sound.PoolAvailable.Count);

        // Effects that survived the clearing are returned first, so the music finds a free source
        // and the pool need not grow beyond six.
        StopAllSFX();
        world.Host.Step();
        PlayMusic(true);
        Assert.True(Sound.MusicAudioSource!.IsPlaying);
        Assert.Equal(6, GetAudioSourcePoolSize());
    }

    [Fact]
    public void Preloading_resets_the_pool_and_reads_every_effects_data()
    {
        world.LoadMainMenu();
        for (var i = 0; i < 9; i++)
            PlaySFX(Vector3.Zero, SFXTarget.BallJump);

        // Nine busy sources beforehand make the reset visible: the size falls back to six even
        // though effects were still playing. A single clip then stands for the preloaded data.
        Preload();
        world.Host.Step();

        Assert.Equal(6, GetAudioSourcePoolSize());
        var clip = Assets.Load<AudioClip>("sounds/star_rating");
        Assert.Equal(AudioDataLoadState.Loaded, clip.LoadState);
    }

    [Fact]
    public void The_pool_lives_across_scene_loads()
    {
        world.LoadMainMenu().LoadLevelByIndex(0, 0);
        // The pool object is fetched before the frame that completes the scene change, then
        // compared by reference, so a destroyed and rebuilt pool of the same name would fail.
        var pool = SceneObject.Find("Audio Pool")!;
        PlaySFX(Vector3.Zero, SFXTarget.BallJump);
        world.Host.Step();

        Assert.Equal("Episode01_Level01", Scenes.Active!.Name);
        Assert.True(pool.IsAlive());
        Assert.Same(pool, SceneObject.Find("Audio Pool"));
        Assert.Equal(6, GetAudioSourcePoolSize());
    }

    [Fact]
    public void Without_a_live_manager_every_operation_does_nothing()
    {
        // No scene is loaded yet, so there is no manager to hold the flag: the setter drops the
        // value and the getter answers false.
        FadeOutMusic = true;
        Assert.False(FadeOutMusic);
        PlaySFX(Vector3.Zero, SFXTarget.BallJump);
        PlayMusic(true);
        Preload();
        SwitchSoundPause(false);
        ClearAudioSourcePool(true);
        Assert.Equal(0, GetAudioSourcePoolSize());
        Assert.False(CanPreload());

        // The second half repeats the check after a manager has existed. Destruction takes effect
        // with the frame, after which the static calls must treat the dead instance as none.
        var manager = BareManager();
        SceneObject.Destroy(manager.SceneObject);
        world.Host.Step();
        PlaySFX(Vector3.Zero, SFXTarget.BallJump);
        Assert.Equal(0, GetAudioSourcePoolSize());
    }

    [Fact]
    public void A_sound_wrapper_plays_its_target_when_the_scene_calls_it()
    {
        world.LoadMainMenu();
        var wrapper = new SceneObject("Button").AddComponent<SFXWrapper>();
        // The private field is set by reflection because no scene file fills it here. Renaming it
        // compiles but makes GetField return null, and the test fails at SetValue.
        typeof(SFXWrapper).GetField("target", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
            .SetValue(wrapper, SFXTarget.MenuButton);

        wrapper.PlaySFX();

        Assert.Equal(SFXTarget.MenuButton, Sound.PoolInUse.Single().Target);
        Assert.Equal("menu_button", Sound.PoolInUse[0].Source!.Clip!.Name);
    }

    /// <summary>A manager with no clips, initialised outside scene 1.</summary>
    private static SoundManager BareManager()
    {
        // Initialize is called by hand and makes this manager the static Instance, which the
        // static calls then work on.
        var manager = new SceneObject("Sound").AddComponent<SoundManager>();
        manager.Initialize();
        Assert.Same(manager, Instance);
        return manager;
    }
}
