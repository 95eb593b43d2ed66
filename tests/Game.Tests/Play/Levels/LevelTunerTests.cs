/*
 * Checks the table edits and the tuning arithmetic separately, with no game running. The table
 * tests parse a small inline table, set cells by episode, level and column, and compare the
 * complete text that comes out. The rule tests feed in a solution's seconds, score and time left
 * and compare the limit and the rating texts.
 */
using LevelTuner;

namespace Game.Tests.Play.Levels;

/// <summary>The level tuner's rule and its edits of the level table's source.</summary>
public sealed class LevelTunerTests
{
    /// <summary>
    /// Holds the awkward cases: two header lines, a comment between rows, a default row 00;00, a
    /// second row for 01;01 and a level number padded to three digits.
    /// </summary>
    private const string Table = """
        # Old header.
        # Second line.
        Episode;Level;Time;One;Two;Three
        00;00;60;0|500;10|1000;20|1500
        # A comment between rows stays.
        01;01;60;0|0;0|400;0|800
        01;01;99;first|row;counts;only
        02;007;70;1|1;2|2;3|3

        """;

    [Fact]
    public void Writing_a_cell_changes_that_row_only_and_the_header_is_replaced_above_the_headings()
    {
        // The input gets CRLF line ends, while the expected text keeps those of the literal, so
        // the table must accept CRLF without writing it back.
        var table = LevelTable.Parse(Table.Replace("\n", "\r\n"));
        // Columns count from 0, so 2 is Time. Of the two rows for 01;01 the first is changed and
        // the later one stays as it is.
        table.Set(1, 1, 2, "45");
        // Rows are found by number, not by text: 2 and 7 match "02" and "007", and the padding
        // survives in the output.
        table.Set(2, 7, 5, "26|4550");
        table.SetHeader(["New header."]);

        Assert.Equal("""
            # New header.
            Episode;Level;Time;One;Two;Three
            00;00;60;0|500;10|1000;20|1500
            # A comment between rows stays.
            01;01;45;0|0;0|400;0|800
            01;01;99;first|row;counts;only
            02;007;70;1|1;2|2;26|4550

            """, table.Text);
        Assert.Equal(["02", "007", "70", "1|1", "2|2", "26|4550"], table.Row(2, 7));
    }

    [Theory]
    [InlineData(1, 2)]
    [InlineData(0, 0)]      // the default row is never a level's
    [InlineData(3, 1)]
    public void A_level_without_a_row_is_an_error_naming_it(int episode, int level)
    {
        var e = Assert.Throws<KeyNotFoundException>(() => LevelTable.Parse(Table).Set(episode, level, 2, "1"));
        Assert.Contains($"episode {episode}, level {level}", e.Message);
    }

    /// <summary>
    /// The cases fit seconds + 20 + a fifth of the seconds, rounded up to a multiple of 5. For 70
    /// that is 70 + 20 + 14 = 104, so 105.
    /// </summary>
    [Theory]
    [InlineData(0f, 20)]
    [InlineData(17.5f, 45)]     // 17.5 + 20 + 3.5 = 41, up to 45
    [InlineData(25f, 50)]       // exactly 50 stays 50
    [InlineData(25.01f, 55)]
    [InlineData(70f, 105)]
    public void The_time_limit_leaves_a_margin_over_the_solution_rounded_up_to_five_seconds(float solutionSeconds, int limit) =>
        Assert.Equal(limit, TuningRule.TimeLimit(solutionSeconds));

    /// <summary>
    /// A rating reads time|score. Three stars ask for two seconds less than the solution had left,
    /// 28 giving 26, and 1.5 stops at 0 instead of going negative.
    /// </summary>
    [Theory]
    [InlineData(4700, 28.0f, "0|2800", "26|4550")]
    [InlineData(6950, 50.0f, "0|4150", "48|6700")]
    [InlineData(30, 1.5f, "0|0", "0|0")]       // a tiny score and time: nothing below zero
    public void Ratings_come_from_the_solution_and_three_stars_stay_within_its_reach(int score, float timeLeft, string two, string three)
    {
        var ratings = TuningRule.Ratings(score, timeLeft);
        Assert.Equal(("0|0", two, three), ratings);
        // Parsing the text with the game's own rating type proves that the game can read it, and
        // that the solution itself would earn three stars.
        var best = new Game.Core.LevelConfigData.Rating(3, ratings.Three);
        Assert.True(best.MinScore <= score && best.MinTime <= timeLeft);
    }
}
