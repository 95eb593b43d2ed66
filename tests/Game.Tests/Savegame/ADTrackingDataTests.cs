/*
 * Checks the play statistics kept per level and in total: their stored form, the win and lose
 * streaks, and how entries are added. The round-trip test drives the XML provider directly. The
 * tests of level ends go through OwnerAt, which prepares a level manager and an owner, and then
 * report results through UpdateValuesForCurrentLevel. Manager and owner are never passed to each
 * other; they meet through the static game state that SavegameWorld resets around each test.
 */
using System.Text;
using Framework.Data.Serialization;
using Game.Core;
using Game.Services;

namespace Game.Tests;

public sealed class ADTrackingDataTests : IDisposable
{
    private readonly SavegameWorld world = new();

    public void Dispose() => world.Dispose();

    private static ADTrackingDataManager OwnerAt(int episode, int level)
    {
        // Initialising comes before choosing the level, and the level must be set before a result
        // is reported, because UpdateValuesForCurrentLevel takes no indices.
        var manager = SavegameWorld.Manager();
        manager.Initialize();
        manager.SetCurrentLevel(episode, level);
        return SavegameWorld.StatisticsOwner();
    }

    [Fact]
    public void The_statistics_round_trip_through_the_savegame_format_under_their_stored_names()
    {
        var data = new ADTrackingData { currentWinStreak = 5, currentLoseStreak = 0, globalData = new ADTrackingData.LevelData(0, 0, 3599.99f, 40, 30, 10) };
        data.levels.Add(new ADTrackingData.LevelData(2, 19, 59.99f, 3, 1, 2));

        var xml = new XMLSerializationProvider();
        // The 70 is room kept at the front of the array for the header, which the next step copies
        // in; Deserialize gets the same offset.
        var bytes = xml.Serialize(data, 70);
        xml.GetHeader().CopyTo(bytes, 0);
        var text = Encoding.UTF8.GetString(bytes);
        var back = Assert.IsType<ADTrackingData>(xml.Deserialize(bytes, 70));

        Assert.Contains("<object type=\"ADTrackingData\">", text);
        Assert.Contains("type=\"ADTrackingData+LevelData\"", text);
        foreach (var name in new[] { "currentWinStreak", "currentLoseStreak", "levels", "globalData", "episode", "index", "timePlayed", "startCounter", "winCounter", "loseCounter" })
            Assert.Contains($"<field name=\"{name}\"", text);
        Assert.Equal((5, 0), (back.currentWinStreak, back.currentLoseStreak));
        var level = Assert.Single(back.levels);
        // The constructor took 59.99 seconds and the entry holds 59: fractions are cut off, not
        // rounded.
        Assert.Equal((2, 19, 59, 3, 1, 2), (level.episode, level.index, level.timePlayed, level.startCounter, level.winCounter, level.loseCounter));
        Assert.Equal(3599, back.globalData.timePlayed);
    }

    [Fact]
    public void A_new_record_is_empty_with_a_fresh_total()
    {
        var data = new ADTrackingData();
        Assert.Empty(data.levels);
        Assert.Equal(0, data.globalData.startCounter);
        Assert.Equal(0, data.currentWinStreak);
    }

    [Fact]
    public void Streaks_stop_at_five_and_a_result_of_the_other_kind_starts_over()
    {
        var owner = OwnerAt(0, 0);
        // Six wins are one more than the cap, so a streak that kept counting would show 6.
        for (var i = 0; i < 6; i++)
            owner.UpdateValuesForCurrentLevel(10, hasWon: true);
        Assert.Equal((5, 0), (owner.AdTrackingData.currentWinStreak, owner.AdTrackingData.currentLoseStreak));

        owner.UpdateValuesForCurrentLevel(10, hasWon: false);
        Assert.Equal((0, 1), (owner.AdTrackingData.currentWinStreak, owner.AdTrackingData.currentLoseStreak));
        var total = owner.AdTrackingData.globalData;
        Assert.Equal((70, 7, 6, 1), (total.timePlayed, total.startCounter, total.winCounter, total.loseCounter));
    }

    [Fact]
    public void A_levels_first_end_appends_its_entry_with_whole_seconds_and_later_ends_update_it()
    {
        var owner = OwnerAt(1, 2);
        owner.UpdateValuesForCurrentLevel(59.99f, hasWon: false);
        // Merely asking for level (0, 4) appends an entry for it, which is why two entries follow
        // in order of first use.
        owner.GetADTrackingDataForLevel(0, 4);
        owner.UpdateValuesForCurrentLevel(60f, hasWon: true);

        var levels = owner.AdTrackingData.levels;
        Assert.Equal([(1, 2), (0, 4)], levels.Select(l => (l.episode, l.index)));
        Assert.Equal((119, 2, 1, 1), (levels[0].timePlayed, levels[0].startCounter, levels[0].winCounter, levels[0].loseCounter));
        Assert.Same(levels[0], owner.GetADTrackingDataForCurrentLevel());
    }

    [Fact]
    public void Given_no_record_the_owner_keeps_an_empty_one_so_the_next_level_end_has_somewhere_to_go()
    {
        var owner = OwnerAt(0, 0);
        // Assigning null must leave an empty record behind, or the update below would have nothing
        // to write to.
        owner.AdTrackingData = null;
        owner.UpdateValuesForCurrentLevel(5, hasWon: true);
        Assert.Equal(5, Assert.Single(owner.AdTrackingData.levels).timePlayed);
    }
}
