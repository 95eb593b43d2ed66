using System.Text;
using Framework.Data.Serialization;
using Game.Core;

namespace Game.Tests;

public sealed class ADTrackingDataTests
{
    [Fact]
    public void The_statistics_round_trip_through_the_savegame_format_under_their_stored_names()
    {
        var data = new ADTrackingData { currentWinStreak = 5, currentLoseStreak = 0, globalData = new ADTrackingData.LevelData(0, 0, 3599.99f, 40, 30, 10) };
        data.levels.Add(new ADTrackingData.LevelData(2, 19, 59.99f, 3, 1, 2));

        var xml = new XMLSerializationProvider();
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
}
