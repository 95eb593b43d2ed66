/*
 * Ties each clip's lookup names to its output path and to the delegate that renders it.
 * Program.Main walks Entries by index on several threads, renders each clip and writes it below
 * the output folder, then deletes any .wav in sounds or music whose path is not listed here. The
 * two lookups scan the same list with exact string comparison and return the first match, so they
 * yield the very paths Program writes, relative to its root. Nothing is rendered by building the
 * list or by a lookup.
 */
namespace SoundSynth;

/// <summary>
/// Every clip the sound manager's scene references: the member of SoundManager.SFXTarget it serves, the clip field that
/// holds it and its file under content/. A scene points a field at the file; the tests check that each file ships.
/// </summary>
public static class SoundCatalog
{
    /// <summary>
    /// Built once and then only read, which lets the parallel loop in Program share it. Each File
    /// must be unique: two entries with one path would write the same .tmp file at the same time.
    /// Target and Field values should be unique too, since a lookup stops at the first match and
    /// would hide a later one. Removing an entry or changing its file name makes the next
    /// successful run delete the old .wav. A null Target marks music that only FileForField can
    /// find, such as "MusicClipEpisode1".
    /// </summary>
    public static IReadOnlyList<CatalogEntry> Entries { get; } =
    [
        Effect("BallJump", "m_ClipJump", "ball_jump", Effects.BallJump),
        Effect("BallSmash", "m_ClipSmash", "ball_smash", Effects.BallSmash),
        Effect("BallFalling", "m_ClipPitfall", "ball_falling", Effects.BallFalling),
        Effect("BallHitGround", "m_ClipLand", "ball_hit_ground", Effects.BallHitGround),
        Effect("CoinExplode", "m_ClipCoinExplosion", "coin_explode", Effects.CoinExplode),
        Effect("CubeExplode", "m_ClipCubeExplosion", "cube_explode", Effects.CubeExplode),
        Effect("Goal", "m_ClipLevelEnd", "goal", Effects.Goal),
        Effect("PowerUpSpeedUp", "m_ClipPowerupSpeed", "power_up_speed_up", Effects.PowerUpSpeedUp),
        Effect("PowerUpSpeedDown", "m_ClipPowerupSlow", "power_up_speed_down", Effects.PowerUpSpeedDown),
        Effect("PowerUpDestroy", "m_ClipPowerupBreak", "power_up_destroy", Effects.PowerUpDestroy),
        Effect("PowerUpCoin", "m_ClipCollectableCoin", "power_up_coin", Effects.PowerUpCoin),
        Effect("PowerUpCoinCube", "m_ClipShapeCube", "power_up_coin_cube", Effects.PowerUpCoinCube),
        Effect("PowerUpCoinMolecule", "m_ClipShapeMolekule", "power_up_coin_molecule", Effects.PowerUpCoinMolecule),
        Effect("PowerUpCoinStar", "m_ClipShapeStar", "power_up_coin_star", Effects.PowerUpCoinStar),
        Effect("PowerUpTime", "m_ClipPowerUpTime", "power_up_time", Effects.PowerUpTime),
        Effect("PlatformLeft", "m_ClipSwipeLeft", "platform_left", Effects.PlatformLeft),
        Effect("PlatformRight", "m_ClipSwipeRight", "platform_right", Effects.PlatformRight),
        Effect("MorphButtonCube", "m_ClipButtonMorphCube", "morph_button_cube", Effects.MorphButtonCube),
        Effect("MorphButtonMolecule", "m_ClipButtonMorphMolecule", "morph_button_molecule", Effects.MorphButtonMolecule),
        Effect("MorphButtonStar", "m_ClipButtonMorphStar", "morph_button_star", Effects.MorphButtonStar),
        Effect("MenuButton", "m_ClipButtonMenu", "menu_button", Effects.MenuButton),
        Effect("TimerStart", "m_ClipTimerStart", "timer_start", Effects.TimerStart),
        Effect("TimerEnd", "m_ClipTimerEnd", "timer_end", Effects.TimerEnd),
        Effect("Puzzle", "m_ClipPuzzle", "puzzle", Effects.Puzzle),
        Effect("Ramp", "m_ClipRamp", "ramp", Effects.Ramp),
        Effect("MorphExitCube", "m_ClipMorphOutCube", "morph_exit_cube", Effects.MorphExitCube),
        Effect("MorphExitStar", "m_ClipMorphOutStar", "morph_exit_star", Effects.MorphExitStar),
        Effect("MorphExitMolecule", "m_ClipMorphOutMolecule", "morph_exit_molecule", Effects.MorphExitMolecule),
        Effect("EpisodeUnlock", "m_ClipEpisodeUnlock", "episode_unlock", Effects.EpisodeUnlock),
        Effect("Booster", "m_ClipBooster", "booster", Effects.Booster),
        Effect("RotationBlocked", "m_ClipRotationBlocked", "rotation_blocked", Effects.RotationBlocked),
        Effect("BadgeAppeard", "m_ClipBadgeAppears", "badge_appears", Effects.BadgeAppears),
        Effect("CashReg", "m_ButtonSoundCashReg", "cash_register", Effects.CashRegister),
        Effect("CoinHunter", "m_CoinHunter", "coin_hunter", Effects.CoinHunter),
        Effect("PanelSwooshIn", "m_PanelSwooshIn", "panel_swoosh_in", Effects.PanelSwooshIn),
        Effect("PanelSwooshOut", "m_PanelSwooshOut", "panel_swoosh_out", Effects.PanelSwooshOut),
        Effect("StarRating", "m_StarRating", "star_rating", Effects.StarRating),
        Music("Music", "MusicClipMenu", Songs.Menu),
        Music(null, "MusicClipEpisode1", Songs.Episode1),
        Music(null, "MusicClipEpisode2", Songs.Episode2),
        Music(null, "MusicClipEpisode3", Songs.Episode3),
        Music(null, "MusicClipEpisode4", Songs.Episode4),
        Music(null, "MusicClipEpisode5", Songs.Episode5),
        Music(null, "MusicClipBonusEpisode1", Songs.BonusEpisode1),
        Music(null, "MusicClipBonusEpisode2", Songs.BonusEpisode2),
        Music(null, "MusicClipBonusEpisode3", Songs.BonusEpisode3),
    ];

    /// <summary>The file of an SFXTarget member's clip ("Music" gives the menu theme); null for a member without one, such as "Unknown".</summary>
    public static string? FileForTarget(string target) => Entries.FirstOrDefault(e => e.Target == target)?.File;

    /// <summary>The file a clip field of the sound manager references; null for a name that is not a clip field.</summary>
    public static string? FileForField(string field) => Entries.FirstOrDefault(e => e.Field == field)?.File;

    /// <summary>
    /// Takes the file name apart from the target because the two may differ: "BallJump" with
    /// "ball_jump" gives sounds/ball_jump.wav. The folder must stay one that Program.RemoveStale
    /// scans, or dropped clips would remain on disk. The source runs on a worker thread, so it must
    /// not depend on other clips being rendered before it.
    /// </summary>
    private static CatalogEntry Effect(string target, string field, string name, Func<Signal> source) =>
        new(target, field, $"sounds/{name}.wav", ClipKind.Effect, source);

    /// <summary>
    /// The file name comes from song.Name, so renaming a song moves its output and song names must
    /// differ from each other. The lambda holds back the sequencer until the clip is rendered,
    /// while the Song itself is evaluated as Entries is built. ClipKind.Music also makes Program
    /// schedule the clip ahead of the effects.
    /// </summary>
    private static CatalogEntry Music(string? target, string field, Song song) =>
        new(target, field, $"music/{song.Name}.wav", ClipKind.Music, () => Sequencer.Render(song));
}
