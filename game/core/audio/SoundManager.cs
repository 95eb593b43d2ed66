/*
 * Plays effects and music for static calls, which act through Live on the manager that Initialize
 * registered. PlaySFX and PlayMusic get a source from GetPooledAudioSource, which moves its entry
 * from the available list to the one in use; LateUpdate takes back effects that have stopped and
 * moves the music's volume as the fade flags ask. The music's entry comes from the same pool but
 * stays taken until ClearAudioSourcePool runs with forceAll. Initialize must run first, since it
 * sets Instance and builds the clip table. Starting, pausing and stopping sounds log their
 * exceptions, so that a sound failure does not break the caller.
 */
using System.Numerics;
using Engine;
using Framework;

namespace Game.Core;

/// <summary>
/// Music and sound effects. Effects play on audio sources from a pool that is created once, kept across scene
/// loads and grows only when every source is busy; a source goes back to the pool after the frame in which it
/// stopped. One pooled source plays the music, chosen by menu or level and faded on the level's signals.
/// Every operation is static and acts on the live manager; without one it does nothing. Main thread only.
/// </summary>
public class SoundManager : Behaviour
{
    /// <summary>
    /// Unknown marks an entry that has no effect assigned, and Music marks the one that effect
    /// operations pass over. A new effect also needs a line in BuildSoundDictionary, or PlaySFX
    /// finds no clip and stays silent.
    /// </summary>
    public enum SFXTarget
    {
        Unknown = 0,
        Music = 1,
        BallJump = 2,
        BallSmash = 3,
        BallFalling = 4,
        BallHitGround = 5,
        CoinExplode = 6,
        CubeExplode = 7,
        Goal = 8,
        PowerUpSpeedUp = 9,
        PowerUpSpeedDown = 10,
        PowerUpDestroy = 11,
        PowerUpCoin = 12,
        PowerUpCoinCube = 13,
        PowerUpCoinMolecule = 14,
        PowerUpCoinStar = 15,
        PowerUpTime = 16,
        PlatformLeft = 17,
        PlatformRight = 18,
        MorphButtonCube = 19,
        MorphButtonMolecule = 20,
        MorphButtonStar = 21,
        MenuButton = 22,
        TimerStart = 23,
        TimerEnd = 24,
        Puzzle = 25,
        Ramp = 26,
        MorphExitCube = 27,
        MorphExitStar = 28,
        MorphExitMolecule = 29,
        EpisodeUnlock = 30,
        Booster = 31,
        RotationBlocked = 32,
        BadgeAppeard = 33,
        CashReg = 34,
        CoinHunter = 35,
        PanelSwooshIn = 36,
        PanelSwooshOut = 37,
        StarRating = 38,
    }

    /// <summary>One pooled source and what it last played; a paused entry stays taken until resumed or stopped.</summary>
    public sealed class AudioSourcePoolItem
    {
        /// <summary>
        /// Becomes null when KeepOrDiscard drops the entry; the clearing then removes such entries
        /// from both lists.
        /// </summary>
        internal AudioSource? source;
        internal SFXTarget target;
        /// <summary>
        /// Keeps ReturnFinishedEntries from taking the entry back while its source is silent only
        /// because it is paused.
        /// </summary>
        internal bool pause;

        internal AudioSourcePoolItem(AudioSource source, SFXTarget target)
        {
            this.source = source;
            this.target = target;
        }

        public AudioSource? Source => source;

        public SFXTarget Target => target;

        public bool Pause => pause;
    }

    /// <summary>
    /// Used both to create the holder and to find it again, so a later manager can pick up the
    /// holder that outlived its scene.
    /// </summary>
    private const string poolName = "Audio Pool";

    [SceneField]
    private AudioClip? m_ClipJump = null;

    [SceneField]
    private AudioClip? m_ClipSmash = null;

    [SceneField]
    private AudioClip? m_ClipPitfall = null;

    [SceneField]
    private AudioClip? m_ClipLand = null;

    [SceneField]
    private AudioClip? m_ClipCoinExplosion = null;

    [SceneField]
    private AudioClip? m_ClipCubeExplosion = null;

    [SceneField]
    private AudioClip? m_ClipLevelEnd = null;

    [SceneField]
    private AudioClip? m_ClipPowerupSpeed = null;

    [SceneField]
    private AudioClip? m_ClipPowerupSlow = null;

    [SceneField]
    private AudioClip? m_ClipPowerupBreak = null;

    [SceneField]
    private AudioClip? m_ClipCollectableCoin = null;

    [SceneField]
    private AudioClip? m_ClipShapeCube = null;

    [SceneField]
    private AudioClip? m_ClipShapeMolekule = null;

    [SceneField]
    private AudioClip? m_ClipShapeStar = null;

    [SceneField]
    private AudioClip? m_ClipPowerUpTime = null;

    [SceneField]
    private AudioClip? m_ClipSwipeLeft = null;

    [SceneField]
    private AudioClip? m_ClipSwipeRight = null;

    [SceneField]
    private AudioClip? m_ClipButtonMorphCube = null;

    [SceneField]
    private AudioClip? m_ClipButtonMorphMolecule = null;

    [SceneField]
    private AudioClip? m_ClipButtonMorphStar = null;

    [SceneField]
    private AudioClip? m_ClipButtonMenu = null;

    [SceneField]
    private AudioClip? m_ClipTimerStart = null;

    [SceneField]
    private AudioClip? m_ClipTimerEnd = null;

    [SceneField]
    private AudioClip? m_ClipPuzzle = null;

    [SceneField]
    private AudioClip? m_ClipRamp = null;

    [SceneField]
    private AudioClip? m_ClipMorphOutCube = null;

    [SceneField]
    private AudioClip? m_ClipMorphOutStar = null;

    [SceneField]
    private AudioClip? m_ClipMorphOutMolecule = null;

    [SceneField]
    private AudioClip? m_ClipEpisodeUnlock = null;

    [SceneField]
    private AudioClip? m_ClipBooster = null;

    [SceneField]
    private AudioClip? m_ClipRotationBlocked = null;

    [SceneField]
    private AudioClip? m_ClipBadgeAppears = null;

    [SceneField]
    private AudioClip? m_ButtonSoundCashReg = null;

    [SceneField]
    private AudioClip? m_CoinHunter = null;

    [SceneField]
    private AudioClip? m_PanelSwooshIn = null;

    [SceneField]
    private AudioClip? m_PanelSwooshOut = null;

    [SceneField]
    private AudioClip? m_StarRating = null;

    /// <summary>
    /// GetMusicClip chooses among the episode clips by the level's index within its episode, not by
    /// the episode's own number. An empty MusicClipEpisode1 leaves the fallback without music.
    /// </summary>
    public AudioClip? MusicClipEpisode1;
    public AudioClip? MusicClipEpisode2;
    public AudioClip? MusicClipEpisode3;
    public AudioClip? MusicClipEpisode4;
    public AudioClip? MusicClipEpisode5;
    public AudioClip? MusicClipBonusEpisode1;
    public AudioClip? MusicClipBonusEpisode2;
    public AudioClip? MusicClipBonusEpisode3;
    public AudioClip? MusicClipMenu;

    /// <summary>The music's full volume, 0 to 1.</summary>
    public float MusicVolume = 0.6f;

    /// <summary>Every effect's volume, 0 to 1.</summary>
    public float SoundVolume = 1f;

    /// <summary>How many sources <see cref="Preload"/> tops the pool up to.</summary>
    [SceneField]
    private int audioSourcePoolInitSize = 6;

    /// <summary>How many sources the pool starts with, and how many survive a clearing.</summary>
    [SceneField]
    private int initSize = 6;

    /// <summary>
    /// Used as a queue: entries are taken from the front and returned at the end, so the one that
    /// has rested longest is played next.
    /// </summary>
    private readonly List<AudioSourcePoolItem> audioSourcePoolAvailable = new();
    /// <summary>
    /// Holds playing and paused effects and the music's entry, in the order they were taken.
    /// </summary>
    private readonly List<AudioSourcePoolItem> audioSourcePoolInUse = new();
    /// <summary>
    /// Scratch list for ReturnFinishedEntries, kept as a field so that the check in each frame does
    /// not allocate a new one.
    /// </summary>
    private readonly List<AudioSourcePoolItem> returning = new();
    /// <summary>
    /// Sources handed to Destroy that may still be listed on the holder; GetAudioSourcePoolSize
    /// leaves them out, and LateUpdate forgets them once they are no longer alive.
    /// </summary>
    private readonly HashSet<AudioSource> discarded = new();
    private SceneObject? audioSourcePool;
    /// <summary>
    /// Takes precedence over fadeDownMusic when both are set; FadeMusic clears it when the music
    /// has stopped.
    /// </summary>
    private bool fadeOutMusic;
    private bool fadeDownMusic;
    /// <summary>
    /// Built once by Initialize, so a clip field changed after that has no effect on PlaySFX.
    /// </summary>
    private Dictionary<SFXTarget, AudioClip?>? soundDict;

    /// <summary>
    /// Keeps pointing at a destroyed manager, so the static operations read it through Live, and
    /// Initialize replaces it once it is no longer alive.
    /// </summary>
    public static SoundManager? Instance { get; private set; }

    /// <summary>Fade the music out and stop it (the level's end or a fall).</summary>
    public static bool FadeOutMusic
    {
        get => Live?.fadeOutMusic ?? false;
        set
        {
            if (Live is { } manager)
                manager.fadeOutMusic = value;
        }
    }

    /// <summary>Duck the music (the countdown's last seconds).</summary>
    public static bool FadeDownMusic
    {
        get => Live?.fadeDownMusic ?? false;
        set
        {
            if (Live is { } manager)
                manager.fadeDownMusic = value;
        }
    }

    /// <summary>The pooled source that plays music; none until music first plays and after a full clearing.</summary>
    public AudioSource? MusicAudioSource { get; private set; }

    internal IReadOnlyList<AudioSourcePoolItem> PoolAvailable => audioSourcePoolAvailable;

    internal IReadOnlyList<AudioSourcePoolItem> PoolInUse => audioSourcePoolInUse;

    private static SoundManager? Live => Instance.IsAlive() ? Instance : null;

    /// <summary>Wired in the scene; runs before any sound plays.</summary>
    public void Initialize()
    {
        // The first living manager keeps the role; another one that initializes meanwhile does not
        // replace it.
        if (!Instance.IsAlive())
            Instance = this;
        soundDict ??= BuildSoundDictionary();
        // Removing the handler first keeps a repeated Initialize from subscribing twice.
        Scenes.SceneLoaded -= OnSceneLoaded;
        Scenes.SceneLoaded += OnSceneLoaded;
        if (!audioSourcePool.IsAlive())
            EnsurePoolHolder();
    }

    public static void PlaySFX(Vector3 position, SFXTarget target)
    {
        var manager = Live;
        if (manager is null || !Globals.IsSoundOn)
            return;
        try
        {
            // The entry counts as in use from here on, even if one of the returns below leaves it
            // silent.
            var entry = manager.GetPooledAudioSource(target);
            var source = entry?.source;
            if (entry is null || source is null)
                return;
            source.Pitch = 1f;
            source.Transform.Position = position;
            // The table is there whenever Live is, because Initialize builds it right after
            // setting Instance.
            if (source.Clip is null && manager.soundDict!.TryGetValue(target, out var clip) && clip is not null)
                source.Clip = clip;
            entry.target = target;
            // With no clip assigned nothing plays, and the next LateUpdate takes the idle entry
            // back into the pool.
            if (source.Clip is null)
                return;
            source.Priority = 128;
            source.PlayPosition = 0f;
            source.Mute = false;
            // Read at each start, so a change of SoundVolume reaches only effects started
            // afterwards.
            source.Volume = manager.SoundVolume;
            source.Loop = false;
            source.PlayOnAwake = false;
            source.Play();
        }
        catch (Exception e)
        {
            DebugHelper.LogFailure("PlaySFX Error = " + e.Message, e);
        }
    }

    public static void StopSFX(SFXTarget target)
    {
        if (target != SFXTarget.Music)
            ForEachEffect(target, Stop, "StopSFX Error, target=");
    }

    public static void StopAllSFX() => ForEachEffect(null, Stop, "StopAllSFX failed !");

    public static void PauseSFX(SFXTarget target)
    {
        if (target != SFXTarget.Music)
            ForEachEffect(target, Pause, "PauseSFX Error, target=");
    }

    public static void PauseAllSFX() => ForEachEffect(null, Pause, "PauseAllSFX failed !");

    /// <summary>
    /// Applies <paramref name="action"/> to the pooled effects (never the music) of <paramref name="only"/>, or all
    /// of them; a failure logs <paramref name="error"/> (followed by the target). Called every frame at times, so
    /// it allocates nothing unless it fails.
    /// </summary>
    private static void ForEachEffect(SFXTarget? only, Action<AudioSourcePoolItem> action, string error)
    {
        var manager = Live;
        if (manager is null)
            return;
        try
        {
            // The action must not add or remove entries, since changing the list during this loop
            // would throw. Stop and Pause only change the entry and its source; LateUpdate does
            // the moving.
            foreach (var entry in manager.audioSourcePoolInUse)
                if (entry.target != SFXTarget.Music && (only is null || entry.target == only))
                    action(entry);
        }
        catch (Exception e)
        {
            DebugHelper.LogFailure(only is { } target ? error + target : error, e);
        }
    }

    public static void UnpauseAllSFX()
    {
        var manager = Live;
        // With the sound switch off the entries stay paused, and so stay taken, until a later call
        // with the switch on or until they are stopped.
        if (manager is null || !Globals.IsSoundOn)
            return;
        try
        {
            foreach (var entry in manager.audioSourcePoolInUse)
            {
                if (entry.target == SFXTarget.Music)
                    continue;
                // Without clearing the flag, the entry would never be taken back after its effect
                // has ended.
                entry.pause = false;
                entry.source?.Resume();
            }
        }
        catch (Exception e)
        {
            DebugHelper.LogFailure("UnpauseAllSFX failed !", e);
        }
    }

    /// <summary>
    /// Restarts the playing effects of <paramref name="target"/> at <paramref name="seconds"/>, in pool order,
    /// up to the first whose clip is shorter than that.
    /// </summary>
    public static void SetPlayingSFXToTime(SFXTarget target, float seconds)
    {
        var manager = Live;
        if (manager is null)
            return;
        foreach (var entry in manager.audioSourcePoolInUse)
        {
            if (entry.target != target || entry.source is not { } source)
                continue;
            // A missing clip counts as length 0. With seconds at 3, a clip of 2.5 ends the whole
            // loop, so matching entries after it go on unchanged.
            if ((source.Clip?.Length ?? 0f) < seconds)
                break;
            source.Stop();
            source.PlayPosition = seconds;
            source.Play();
        }
    }

    /// <summary>Starts the menu music or the current level's music; a track that is playing goes on.</summary>
    public static void PlayMusic(bool menu)
    {
        var manager = Live;
        if (manager is null || !Globals.IsMusicOn)
            return;
        try
        {
            // Looked up before a source is taken, so a missing clip does not use up a pool entry.
            var clip = manager.GetMusicClip(menu);
            if (clip is null)
                return;
            // The source is kept between tracks; a new one is taken only at first or after the old
            // one was released or destroyed.
            if (!manager.MusicAudioSource.IsAlive())
                manager.MusicAudioSource = manager.GetPooledAudioSource(SFXTarget.Music)?.source;
            var source = manager.MusicAudioSource;
            // A playing source is left alone whichever track it has. To go from menu to level
            // music, the old track must first be stopped, for instance by a finished fade or the
            // clearing in Preload. A volume of zero or a disabled source blocks the start as well.
            if (!source.IsAlive() || source.Volume <= 0f || !source.Enabled || source.IsPlaying)
                return;
            source.Clip = clip;
            source.PlayPosition = 0f;
            // Undoes what an earlier fade left, so a new track starts at full volume and does not
            // creep up to it.
            source.Volume = manager.MusicVolume;
            source.Loop = true;
            source.PlayOnAwake = false;
            source.Priority = 0;
            source.Play();
        }
        catch (Exception e)
        {
            DebugHelper.LogFailure("PlayMusic failed !", e, LogLevel.Warning);
        }
    }

    /// <summary>
    /// Does not look at the music switch, so it can silence the music even after the switch has
    /// been turned off.
    /// </summary>
    public static void PauseMusic()
    {
        var manager = Live;
        if (manager is null)
            return;
        try
        {
            if (manager.MusicAudioSource.IsAlive())
                manager.MusicAudioSource.Pause();
        }
        catch (Exception e)
        {
            DebugHelper.LogFailure("PauseMusic failed !", e);
        }
    }

    /// <summary>The game's pause and resume, and the music switch.</summary>
    public static void SwitchSoundPause(bool pause)
    {
        var manager = Live;
        if (manager is null)
            return;
        // Cleared for pause and resume alike. If it stayed set, FadeMusic would stop the music as
        // soon as the time scale fell to 0.1 or less, and there would be nothing to resume.
        manager.fadeOutMusic = false;
        var music = manager.MusicAudioSource;
        if (pause)
        {
            try
            {
                if (music.IsAlive())
                    music.Pause();
            }
            catch (Exception e)
            {
                DebugHelper.LogFailure("PauseMusic failed: " + e.Message, e);
            }
            if (Globals.IsSoundOn)
                PauseAllSFX();
            return;
        }
        // Each switch is checked by itself, so music can resume while effects stay paused, and the
        // other way round.
        if (Globals.IsMusicOn)
        {
            // Without a source or clip there is nothing to resume, so the menu track is started
            // instead.
            if (!music.IsAlive() || music.Clip is null)
                PlayMusic(true);
            else
                music.Resume();
        }
        if (Globals.IsSoundOn)
            UnpauseAllSFX();
    }

    /// <summary>Resets the pool and reads every effect's data ahead of play (at the menu's and each level's start).</summary>
    public static void Preload()
    {
        var manager = Live;
        if (manager is null || !CanPreload() || manager.soundDict is null)
            return;
        try
        {
            // Also stops and releases the music, so PlayMusic has to be called after this for
            // music to be heard.
            ClearAudioSourcePool(true);
            // Music is left out, and clips already loaded or on their way are not requested again.
            foreach (var (target, clip) in manager.soundDict)
                if (target != SFXTarget.Music && clip is not null && clip.LoadState is not (AudioDataLoadState.Loaded or AudioDataLoadState.Loading))
                    clip.LoadAudioData();
            // Each new entry puts one more source on the holder, so the count rises until the loop
            // ends. If 6 sources survive the clearing and the target is 10, four are added; with a
            // target of 6, none.
            while (GetAudioSourcePoolSize() < manager.audioSourcePoolInitSize)
                manager.CreatePoolEntry(SFXTarget.Unknown);
        }
        catch (Exception e)
        {
            DebugHelper.LogFailure("Preload failed: " + e.Message, e);
        }
    }

    public static bool CanPreload() => Live is not null && Globals.IsSoundOn;

    /// <summary>The sources on the pool holder, not counting those a clearing has just destroyed.</summary>
    public static int GetAudioSourcePoolSize()
    {
        var manager = Live;
        if (manager is null || !manager.audioSourcePool.IsAlive())
            return 0;
        // Counts the components on the holder and not the entries in the lists, so sources that
        // are playing are included.
        return manager.audioSourcePool.GetComponents<AudioSource>().Count(s => !manager.discarded.Contains(s));
    }

    /// <summary>
    /// Shrinks the pool back to its first size; with <paramref name="forceAll"/> the music source is released
    /// too, so the next music takes a fresh entry.
    /// </summary>
    public static void ClearAudioSourcePool(bool forceAll)
    {
        var manager = Live;
        if (manager is null)
            return;
        var inUse = manager.audioSourcePoolInUse;
        var available = manager.audioSourcePoolAvailable;
        if (forceAll && manager.MusicAudioSource.IsAlive())
        {
            var music = manager.MusicAudioSource;
            // The source is only emptied here; the entry goes back to the available list and then
            // counts like any other when the pool is cut down.
            music.Enabled = false;
            music.Stop();
            music.Clip = null;
            manager.MusicAudioSource = null;
            // Its entry would otherwise stay taken for good, since music entries never return by themselves.
            for (var i = inUse.Count - 1; i >= 0; i--)
            {
                // Walks backwards because RemoveAt shifts the entries behind the removed one.
                if (inUse[i].source != music)
                    continue;
                inUse[i].target = SFXTarget.Unknown;
                inUse[i].pause = false;
                available.Add(inUse[i]);
                inUse.RemoveAt(i);
            }
        }
        // Entries in use are kept before available ones. With initSize 6, four effects in use and
        // five entries available, the four and the first two available stay and three are
        // discarded. Without forceAll the music's entry is not counted and survives on top of the
        // six.
        var keep = manager.initSize;
        foreach (var entry in inUse)
            if (forceAll || entry.target != SFXTarget.Music)
                manager.KeepOrDiscard(entry, ref keep);
        foreach (var entry in available)
            manager.KeepOrDiscard(entry, ref keep);
        // Discarded entries were only marked by a null source, since the loops above could not
        // remove them while walking the lists.
        inUse.RemoveAll(static e => e.source is null);
        available.RemoveAll(static e => e.source is null);
    }

    public static void ResetFadingFlags()
    {
        FadeOutMusic = false;
        FadeDownMusic = false;
    }

    protected override void LateUpdate()
    {
        // Runs in LateUpdate, so an effect that stops during a frame's updates is taken back at
        // the end of that frame.
        ReturnFinishedEntries();
        discarded.RemoveWhere(static s => !s.IsAlive());
        // With the music switch off the fades stand still, and a flag that is set waits until the
        // switch is on again.
        if (MusicAudioSource.IsAlive() && Globals.IsMusicOn)
            FadeMusic(MusicAudioSource);
    }

    /// <summary>
    /// Without this the event would go on calling a manager that has been destroyed.
    /// </summary>
    protected override void OnDestroy() => Scenes.SceneLoaded -= OnSceneLoaded;

    private void OnSceneLoaded(Scene scene)
    {
        // A fade asked for in the previous scene must not carry over to music in the new one.
        fadeOutMusic = false;
        fadeDownMusic = false;
    }

    /// <summary>Volume rates are per second of scaled time.</summary>
    private void FadeMusic(AudioSource music)
    {
        var step = Time.DeltaTime;
        if (fadeOutMusic)
        {
            // Stopped time would hold the fade for good: stop at once instead.
            if (music.Volume < 0.1f || Time.TimeScale <= 0.1f)
            {
                // The volume stays where the fade left it. With the flag cleared, later frames
                // raise it back towards MusicVolume even though the source is stopped.
                music.Stop();
                fadeOutMusic = false;
                return;
            }
            // From 0.6 the volume falls below 0.1 after about 0.67 seconds, and the next frame
            // stops the music.
            music.Volume -= 0.75f * step;
        }
        else if (fadeDownMusic)
        {
            // Ducking from 0.6 to 0.2 takes 4 seconds. Music already at or below 0.2 is left as it
            // is.
            if (music.Volume > 0.2f)
                music.Volume = MathF.Max(0.2f, music.Volume - 0.1f * step);
        }
        else if (music.Volume < MusicVolume)
        {
            // Brings the music back after ducking or a cancelled fade, 0.1 per second, without
            // passing MusicVolume. It only raises: a lowered MusicVolume takes effect when
            // PlayMusic next starts a track.
            music.Volume = MathF.Min(MusicVolume, music.Volume + 0.1f * step);
        }
    }

    private void ReturnFinishedEntries()
    {
        // Finished entries are gathered first and moved afterwards, because PoolAudioSource
        // removes them from the list this loop walks.
        returning.Clear();
        foreach (var entry in audioSourcePoolInUse)
            if (!entry.pause && entry.target != SFXTarget.Music && (!entry.source.IsAlive() || !entry.source.IsPlaying))
                returning.Add(entry);
        foreach (var entry in returning)
            PoolAudioSource(entry);
    }

    private void PoolAudioSource(AudioSourcePoolItem entry)
    {
        try
        {
            if (entry.source.IsAlive())
            {
                // Switches the source off and drops its clip, so a waiting entry carries nothing
                // over from its last effect.
                entry.source.Enabled = false;
                entry.source.Stop();
                entry.source.Clip = null;
            }
            entry.target = SFXTarget.Unknown;
            audioSourcePoolInUse.Remove(entry);
        }
        catch (Exception e)
        {
            DebugHelper.LogFailure("PoolAudioSource() get in use pool audio source failed !", e);
        }
        audioSourcePoolAvailable.Add(entry);
    }

    private AudioSourcePoolItem? GetPooledAudioSource(SFXTarget target)
    {
        try
        {
            // Makes sure there is an entry at index 0. If the holder has to be built too, its
            // first entries come before the one made for this target.
            if (audioSourcePoolAvailable.Count == 0)
                CreatePoolEntry(target);
            var entry = audioSourcePoolAvailable[0];
            audioSourcePoolAvailable.RemoveAt(0);
            var source = entry.source!;
            source.Enabled = true;
            // An entry that last served something else is emptied, so that PlaySFX looks up the
            // right clip and does not play the old one.
            if (target == SFXTarget.Unknown || target != entry.target)
            {
                source.Clip = null;
                source.PlayPosition = 0f;
                entry.target = target;
            }
            audioSourcePoolInUse.Add(entry);
            return entry;
        }
        catch (Exception e)
        {
            DebugHelper.LogFailure("GetPooledAudioSource() get available pool audio source failed !", e);
            // Callers take null as no source and stay silent.
            return null;
        }
    }

    private void CreatePoolEntry(SFXTarget target)
    {
        // Fetched for each entry, so the holder is found or built again if it has been destroyed
        // meanwhile.
        var holder = EnsurePoolHolder();
        var source = holder.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        // A source stays disabled while it waits; GetPooledAudioSource enables it when it is
        // taken.
        source.Enabled = false;
        audioSourcePoolAvailable.Add(new AudioSourcePoolItem(source, target));
    }

    private SceneObject EnsurePoolHolder()
    {
        if (audioSourcePool.IsAlive())
            return audioSourcePool;
        // A holder found by name is used as it is; only a newly made one gets the first initSize
        // entries.
        audioSourcePool = SceneObject.Find(poolName);
        if (audioSourcePool is not null)
            return audioSourcePool;
        var holder = new SceneObject(poolName);
        holder.KeepAcrossScenes();
        // Must be set before the loop, because CreatePoolEntry calls back into this method and
        // would otherwise start searching for a holder again.
        audioSourcePool = holder;
        for (var i = 0; i < initSize; i++)
            CreatePoolEntry(SFXTarget.Unknown);
        return holder;
    }

    private void KeepOrDiscard(AudioSourcePoolItem entry, ref int keep)
    {
        // The keep count is shared by all calls of one clearing, so the order in which entries are
        // passed decides which survive.
        if (keep > 0)
        {
            keep--;
            return;
        }
        if (entry.source.IsAlive())
        {
            entry.source.Stop();
            // Remembered so that a pool size asked for right after the clearing, as Preload does,
            // does not include this source.
            discarded.Add(entry.source);
            SceneObject.Destroy(entry.source);
        }
        // Marks the entry for removal by ClearAudioSourcePool.
        entry.source = null;
    }

    private AudioClip? GetMusicClip(bool menu)
    {
        if (menu)
            return MusicClipMenu;
        try
        {
            // Both exceptions are caught below, so a missing manager or level is logged and gives
            // the first episode clip.
            var levels = LevelManager.Instance ?? throw new InvalidOperationException("there is no LevelManager");
            var level = levels.CurrentLevel ?? throw new InvalidOperationException("there is no current level");
            var index = level.IndexInEpisode;
            if (level.ParentEpisode == levels.UnlockableEpisodes)
            {
                // A missing bonus clip falls through to the next one: index 1 without the second
                // clip gets the third. Index 3 and above, or no clip left to try, gives the first
                // episode clip.
                if (index <= 0 && MusicClipBonusEpisode1 is not null)
                    return MusicClipBonusEpisode1;
                if (index <= 1 && MusicClipBonusEpisode2 is not null)
                    return MusicClipBonusEpisode2;
                if (index <= 2 && MusicClipBonusEpisode3 is not null)
                    return MusicClipBonusEpisode3;
                return MusicClipEpisode1;
            }
            // The five clips repeat through the episode: index 0 gets the first, index 4 the
            // fifth, index 5 the first again and index 7 the third.
            return (index % 5) switch
            {
                1 => MusicClipEpisode2,
                2 => MusicClipEpisode3,
                3 => MusicClipEpisode4,
                4 => MusicClipEpisode5,
                _ => MusicClipEpisode1,
            };
        }
        catch (Exception e)
        {
            DebugHelper.LogFailure("GetMusicClip failed: " + e.Message, e);
            return MusicClipEpisode1;
        }
    }

    /// <summary>
    /// Empty clip fields are entered as null; PlaySFX and Preload both check for that and pass over
    /// them.
    /// </summary>
    private Dictionary<SFXTarget, AudioClip?> BuildSoundDictionary() => new()
    {
        [SFXTarget.Music] = MusicClipMenu,
            [SFXTarget.BallJump] = m_ClipJump,
            [SFXTarget.BallSmash] = m_ClipSmash,
            [SFXTarget.BallFalling] = m_ClipPitfall,
            [SFXTarget.BallHitGround] = m_ClipLand,
            [SFXTarget.CoinExplode] = m_ClipCoinExplosion,
            [SFXTarget.CubeExplode] = m_ClipCubeExplosion,
            [SFXTarget.Goal] = m_ClipLevelEnd,
            [SFXTarget.PowerUpSpeedUp] = m_ClipPowerupSpeed,
            [SFXTarget.PowerUpSpeedDown] = m_ClipPowerupSlow,
            [SFXTarget.PowerUpDestroy] = m_ClipPowerupBreak,
            [SFXTarget.PowerUpCoin] = m_ClipCollectableCoin,
            [SFXTarget.PowerUpCoinCube] = m_ClipShapeCube,
            [SFXTarget.PowerUpCoinMolecule] = m_ClipShapeMolekule,
            [SFXTarget.PowerUpCoinStar] = m_ClipShapeStar,
            [SFXTarget.PowerUpTime] = m_ClipPowerUpTime,
            [SFXTarget.PlatformLeft] = m_ClipSwipeLeft,
            [SFXTarget.PlatformRight] = m_ClipSwipeRight,
            [SFXTarget.MorphButtonCube] = m_ClipButtonMorphCube,
            [SFXTarget.MorphButtonMolecule] = m_ClipButtonMorphMolecule,
            [SFXTarget.MorphButtonStar] = m_ClipButtonMorphStar,
            [SFXTarget.MenuButton] = m_ClipButtonMenu,
            [SFXTarget.TimerStart] = m_ClipTimerStart,
            [SFXTarget.TimerEnd] = m_ClipTimerEnd,
            [SFXTarget.Puzzle] = m_ClipPuzzle,
            [SFXTarget.Ramp] = m_ClipRamp,
            [SFXTarget.MorphExitCube] = m_ClipMorphOutCube,
            [SFXTarget.MorphExitStar] = m_ClipMorphOutStar,
            [SFXTarget.MorphExitMolecule] = m_ClipMorphOutMolecule,
            [SFXTarget.EpisodeUnlock] = m_ClipEpisodeUnlock,
            [SFXTarget.Booster] = m_ClipBooster,
            [SFXTarget.RotationBlocked] = m_ClipRotationBlocked,
            [SFXTarget.BadgeAppeard] = m_ClipBadgeAppears,
            [SFXTarget.CashReg] = m_ButtonSoundCashReg,
            [SFXTarget.CoinHunter] = m_CoinHunter,
            [SFXTarget.PanelSwooshIn] = m_PanelSwooshIn,
            [SFXTarget.PanelSwooshOut] = m_PanelSwooshOut,
            [SFXTarget.StarRating] = m_StarRating,
    };

    private static void Stop(AudioSourcePoolItem entry)
    {
        // A paused entry that is stopped must lose its flag, or it would never return to the pool.
        entry.pause = false;
        if (entry.source is not { } source)
            return;
        source.Stop();
        source.PlayPosition = 0f;
    }

    private static void Pause(AudioSourcePoolItem entry)
    {
        // The entry stays in use while this is set, so its source cannot be given to another
        // effect before it resumes.
        entry.pause = true;
        entry.source?.Pause();
    }

    /// <summary>
    /// Clears only the reference: the old manager and its pool are left alone, and static calls do
    /// nothing until Initialize runs again.
    /// </summary>
    internal static void ResetForTests() => Instance = null;
}
