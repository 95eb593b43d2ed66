/*
 * Holds three sources against each other: the name tables here, the entries of SoundCatalog, and
 * the files in the sounds and music folders. Fields and targets must lead to a clip, entries may
 * only use names from the tables, and the files must match the entries exactly. A sound added in
 * one place alone therefore fails a test.
 */
using SoundSynth;

namespace Tools.Tests;

/// <summary>
/// The sound manager's scene must find a clip for every effect and every music field. The names below are the sound
/// manager's own (its SFXTarget members in declaration order and its clip fields); the scene can reuse these tables.
/// </summary>
public class SoundCatalogTests
{
    /// <summary>
    /// Unknown must stay first, because the test below leaves it out by position with Skip(1).
    /// </summary>
    private static readonly string[] sfxTargets =
    [
        "Unknown", "Music", "BallJump", "BallSmash", "BallFalling", "BallHitGround", "CoinExplode", "CubeExplode", "Goal",
        "PowerUpSpeedUp", "PowerUpSpeedDown", "PowerUpDestroy", "PowerUpCoin", "PowerUpCoinCube", "PowerUpCoinMolecule",
        "PowerUpCoinStar", "PowerUpTime", "PlatformLeft", "PlatformRight", "MorphButtonCube", "MorphButtonMolecule",
        "MorphButtonStar", "MenuButton", "TimerStart", "TimerEnd", "Puzzle", "Ramp", "MorphExitCube", "MorphExitStar",
        "MorphExitMolecule", "EpisodeUnlock", "Booster", "RotationBlocked", "BadgeAppeard", "CashReg", "CoinHunter",
        "PanelSwooshIn", "PanelSwooshOut", "StarRating",
    ];

    /// <summary>
    /// Serves both as theory data, one test case per field, and as the list that catalog entries
    /// are checked against.
    /// </summary>
    public static TheoryData<string> ClipFields =>
    [
        "m_ClipJump", "m_ClipSmash", "m_ClipPitfall", "m_ClipLand", "m_ClipCoinExplosion", "m_ClipCubeExplosion",
        "m_ClipLevelEnd", "m_ClipPowerupSpeed", "m_ClipPowerupSlow", "m_ClipPowerupBreak", "m_ClipCollectableCoin",
        "m_ClipShapeCube", "m_ClipShapeMolekule", "m_ClipShapeStar", "m_ClipPowerUpTime", "m_ClipSwipeLeft",
        "m_ClipSwipeRight", "m_ClipButtonMorphCube", "m_ClipButtonMorphMolecule", "m_ClipButtonMorphStar",
        "m_ClipButtonMenu", "m_ClipTimerStart", "m_ClipTimerEnd", "m_ClipPuzzle", "m_ClipRamp", "m_ClipMorphOutCube",
        "m_ClipMorphOutStar", "m_ClipMorphOutMolecule", "m_ClipEpisodeUnlock", "m_ClipBooster", "m_ClipRotationBlocked",
        "m_ClipBadgeAppears", "m_ButtonSoundCashReg", "m_CoinHunter", "m_PanelSwooshIn", "m_PanelSwooshOut", "m_StarRating",
        "MusicClipMenu", "MusicClipEpisode1", "MusicClipEpisode2", "MusicClipEpisode3", "MusicClipEpisode4",
        "MusicClipEpisode5", "MusicClipBonusEpisode1", "MusicClipBonusEpisode2", "MusicClipBonusEpisode3",
    ];

    [Theory]
    [MemberData(nameof(ClipFields))]
    public void Every_clip_field_references_a_shipped_clip(string field)
    {
        string? file = SoundCatalog.FileForField(field);
        Assert.NotNull(file);
        Assert.True(File.Exists(ShippedClips.PathOf(file)), $"{field} -> content/{file} was not built");
        // Decoding goes further than the existence check: a broken header throws here, and a clip
        // without samples fails as empty.
        Assert.NotEmpty(ShippedClips.Samples(file));
    }

    [Fact]
    public void Every_sfx_target_but_Unknown_has_a_clip_and_Music_is_the_menu_theme()
    {
        // Unknown must give null rather than throw or fall back to some clip.
        Assert.Null(SoundCatalog.FileForTarget("Unknown"));
        Assert.All(sfxTargets.Skip(1), t => Assert.NotNull(SoundCatalog.FileForTarget(t)));
        Assert.Equal(SoundCatalog.FileForField("MusicClipMenu"), SoundCatalog.FileForTarget("Music"));
        // Nothing in the catalog that the sound manager does not name: a typo would otherwise pass silently.
        Assert.All(SoundCatalog.Entries, e => Assert.Contains(e.Field, ClipFields));
        // Entries may have no target, and those are skipped because null is not in the table.
        Assert.All(SoundCatalog.Entries.Where(e => e.Target is not null), e => Assert.Contains(e.Target, sfxTargets));
    }

    [Fact]
    public void Names_and_files_are_unique_and_nothing_else_ships()
    {
        var entries = SoundCatalog.Entries;
        // A duplicate makes the distinct count smaller: two entries with the same field among 40
        // would leave 39.
        Assert.Equal(entries.Count, entries.Select(e => e.Field).Distinct().Count());
        Assert.Equal(entries.Count, entries.Select(e => e.File).Distinct().Count());
        // Entries without a target are left out on both sides, since several nulls would otherwise
        // count as duplicates.
        Assert.Equal(entries.Count(e => e.Target is not null), entries.Where(e => e.Target is not null).Select(e => e.Target).Distinct().Count());

        // Only files directly inside the two folders are seen, and a missing folder throws. Paths
        // are made relative with forward slashes to match the catalog, so on Windows
        // sounds\goal.wav becomes sounds/goal.wav.
        var shipped = new[] { "sounds", "music" }
            .SelectMany(folder => Directory.EnumerateFiles(Path.Combine(ShippedClips.ContentFolder, folder)))
            .Select(f => Path.GetRelativePath(ShippedClips.ContentFolder, f).Replace('\\', '/'))
            .Order();
        // Directory order is not guaranteed, so both sides are sorted before they are compared
        // item by item; a missing file fails as much as an extra one.
        Assert.Equal(entries.Select(e => e.File).Order(), shipped);
    }
}
