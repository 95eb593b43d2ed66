/*
 * Covers the path from table text or packed bytes to rows, from rows to a Configuration, and from
 * there to the lookups of ConfigurationManager. Most cases go through Level, which edits cells of
 * the default row, and Build, which puts that default row in front of the levels and adds a small
 * global table. Tests of the manager must set its tables, the persistent files or the static
 * LoadedConfiguration before they call Initialize, since that call picks the source. Expected
 * failures show up either as a FormatException or as captured log lines.
 */
using Engine;
using Game.Core;
using TablePacker;

namespace Game.Tests;

public class ConfigurationTests : IDisposable
{
    // A default row, then levels built from it by replacing cells: "cell=value,cell=value".
    private const string defaultRow = "0;0;-;-;x;x;x;x;x;x;x;x;x;x;x;-;Default;60;0|100;10|200;20|300;0;x";

    private readonly GameWorld world = new();

    public void Dispose() => world.Dispose();

    [Theory]
    [InlineData("LevelConfiguration", 64, 23)]
    [InlineData("GlobalConfiguration", 8, 4)]
    public void The_shipped_copies_are_current_and_both_readers_give_the_same_rows(string table, int rows, int cells)
    {
        var config = Path.Combine(GameWorld.ContentSource, "Config");
        var text = PackedTable.StripComments(File.ReadAllText(Path.Combine(config, PackedTable.SourceFile(table))));
        // The source file without its comments must equal the text copy exactly, and the packed
        // copy must equal what that text packs to. Editing a source table therefore means
        // regenerating both copies.
        Assert.Equal(text, File.ReadAllText(Path.Combine(config, PackedTable.TextFile(table))));
        Assert.Equal(PackedTable.HolderJson(ConfigReader.ParseCSVText(text, true), PackedTable.SourceFile(table)),
            File.ReadAllText(Path.Combine(config, PackedTable.PackedFile(table))));

        var fromText = ConfigReader.ParseCSVText(Assets.Load<TextAsset>("Config/" + table).Text, skipFirstLine: true);
        var fromPacked = Assets.Load<ConfigurationHolder>("Config/" + table + "Packed").Unpack();
        // Compares the rows cell by cell, so the two readers must also agree on empty cells and on
        // skipping the heading.
        Assert.Equal(fromText, fromPacked);
        Assert.Equal(rows, fromText.Count);
        Assert.All(fromText, r => Assert.Equal(cells, r.Length));
    }

    [Fact]
    public void The_shipped_tables_build_three_episodes_of_twenty_and_a_bonus_of_three_with_the_global_ids()
    {
        var configuration = BuiltIn();
        // The 63 levels and the default row make up the 64 rows of the shipped level table.
        Assert.Equal([20, 20, 20, 3], configuration.Episodes.Select(e => e.Levels.Count));
        Assert.Equal([1, 2, 3, 4], configuration.Episodes.Select(e => e.Index));
        // Tuned limits keep at least the tuner's margin over a solution; provisional ones are 40 s or more.
        Assert.All(configuration.Episodes.SelectMany(e => e.Levels), l => Assert.InRange(l.Time, LevelTuner.TuningRule.TimeMarginSeconds, 180));
        Assert.All(configuration.Episodes.SelectMany(e => e.Levels), l =>
            Assert.True(l.OneStarRating.MinScore <= l.TwoStarRating.MinScore && l.TwoStarRating.MinScore <= l.ThreeStarRating.MinScore));
        foreach (var id in new[] { "CoinBronze", "CoinSilver", "CoinGold", "MorphCube", "MorphStar", "MorphMolecule", "DestroyedCube", "Time" })
            Assert.Contains(id, configuration.GlobalValues.Keys);
        // Episode 1 teaches in levels 1-9, with the countdown hidden; from level 10 on the levels are timed.
        Assert.All(configuration.Episodes[0].Levels, l => Assert.Equal((l.Index <= 9, l.Index > 9), (l.IsTutorial, l.TimerVisible)));
    }

    /// <summary>
    /// Cell 2 is the tutorial flag. The comparison is case-sensitive, and anything other than a
    /// lower-case x quietly reads as false instead of failing the build.
    /// </summary>
    [Theory]
    [InlineData("2=x", true)]
    [InlineData("2=-", false)]
    [InlineData("2=X", false)]
    [InlineData("2=", false)]
    [InlineData("2=yes", false)]
    public void A_flag_is_true_for_exactly_x(string change, bool expected) =>
        Assert.Equal(expected, Build(Level("1", "1", change)).Episodes[0].Levels[0].IsTutorial);

    [Theory]
    [InlineData("1", 1)]
    [InlineData("007", 7)]
    [InlineData("03", 3)]
    public void Episode_numbers_drop_leading_zeros(string cell, int episodes)
    {
        var configuration = Build(Level(cell, "01"));
        Assert.Equal(episodes, configuration.Episodes.Count);
        Assert.Equal(episodes, configuration.Episodes[^1].Index);
        // The highest episode number sets the length of the list: "007" gives seven episodes, of
        // which the first six hold no levels.
        Assert.All(configuration.Episodes.SkipLast(1), e => Assert.Empty(e.Levels));
    }

    /// <summary>
    /// Episode and level must be numbers from 1 up. Cell 22 rejects "X" and blank, unlike the flag
    /// in cell 2, which reads them as false. Cells 18 to 20 are the ratings and need a number on
    /// both sides of a bar, so "30", "30|many" and a blank cell all fail.
    /// </summary>
    [Theory]
    [InlineData("0", "1", "")]
    [InlineData("00", "1", "")]
    [InlineData("", "1", "")]
    [InlineData("one", "1", "")]
    [InlineData("1", "0", "")]
    [InlineData("1", "-2", "")]
    [InlineData("1", "1", "22=X")]
    [InlineData("1", "1", "22=")]
    [InlineData("1", "1", "18=30")]
    [InlineData("1", "1", "19=30|many")]
    [InlineData("1", "1", "20=")]
    public void A_bad_number_a_bad_cell_22_or_a_rating_without_a_bar_fails_the_whole_build(string episode, string level, string change) =>
        Assert.Throws<FormatException>(() => Build(Level(episode, level, change)));

    [Fact]
    public void A_short_row_a_gap_in_the_level_numbers_and_an_empty_table_fail_the_build()
    {
        // Dropping two cells leaves 21 of the 23 that a level row needs.
        Assert.Throws<FormatException>(() => Build(Level("1", "1")[..^2]));
        // A missing level number is an error, whereas a missing episode number is filled with an
        // empty episode.
        Assert.Throws<FormatException>(() => Build(Level("1", "1"), Level("1", "3")));
        // Without rows there is not even a default row to fall back on.
        Assert.Throws<FormatException>(() => new Configuration(new List<string[]>(), new List<string[]>()));
    }

    [Fact]
    public void A_rating_of_three_parts_logs_and_reads_the_first_two()
    {
        using var log = Log.Capture();
        var level = Build(Level("1", "1", "20=30|5000|1")).Episodes[0].Levels[0];
        // The column decides the star count, so cell 20 gives 3 stars. Its parts are time, then
        // score, and the extra "1" is reported but ignored.
        Assert.Equal((3, 30, 5000), (level.ThreeStarRating.NumberOfStars, level.ThreeStarRating.MinTime, level.ThreeStarRating.MinScore));
        Assert.True(log.Contains("There was something wrong with the rating field in the config file", LogLevel.Error));
    }

    [Theory]
    [InlineData("17=", 0)]
    [InlineData("17=abc", 0)]
    [InlineData("17=095", 95)]
    [InlineData("21=", 0)]
    [InlineData("21=-", 0)]
    public void A_number_cell_that_is_not_a_number_reads_zero(string change, int expected)
    {
        var level = Build(Level("1", "1", change)).Episodes[0].Levels[0];
        // Cell 17 is the time and cell 21 the morphs to restore, so the prefix of the change picks
        // the property to check. Unlike episode and level numbers, these cells turn bad text into
        // 0.
        Assert.Equal(expected, change.StartsWith("17") ? level.Time : level.MorphsToRestoreAfterFailure);
    }

    [Fact]
    public void Text_rows_drop_the_heading_empty_lines_and_quotes_and_keep_empty_cells()
    {
        // Mixes all three line endings: the heading goes, the blank line between b and c is
        // dropped, and a lone \r splits c from d. The empty middle cell and the quoted empty one
        // stay as "".
        var rows = ConfigReader.ParseCSVText("heading;x\r\n\"a\";;b\n\nc\rd;\"\"", skipFirstLine: true);
        Assert.Equal([["a", "", "b"], ["c"], ["d", ""]], rows);
    }

    [Fact]
    public void Repeated_numbers_count_once_and_missing_episodes_are_empty()
    {
        var configuration = Build(Level("1", "1", "16=first"), Level("1", "1", "16=second"), Level("3", "1"));
        // The first row with a given episode and level wins, and the second is dropped without
        // failing the build.
        Assert.Equal("first", configuration.Episodes[0].Levels[0].LevelText);
        Assert.Single(configuration.Episodes[0].Levels);
        Assert.Equal(3, configuration.Episodes.Count);
        Assert.Empty(configuration.Episodes[1].Levels);
        Assert.Equal(1, configuration.Episodes[0].Levels[0].Index);
        Assert.Equal(0, configuration.DefaultLevelConfig.Index);
    }

    [Fact]
    public void Lookups_out_of_range_give_the_default_row()
    {
        // Lookups count from zero although the table counts from one, so (0, 0) is the row "1;1".
        // The following calls miss in different ways: past the last level, in an empty episode,
        // past the last episode, and below zero.
        var manager = Manager(Build(Level("1", "1", "16=one"), Level("3", "1")));
        var configuration = manager.CurrentConfiguration!;
        Assert.Equal("one", manager.GetLevelDataByIndex(0, 0).LevelText);
        Assert.Same(configuration.DefaultLevelConfig, manager.GetLevelDataByIndex(0, 1));
        Assert.Same(configuration.DefaultLevelConfig, manager.GetLevelDataByIndex(1, 0));
        Assert.Same(configuration.DefaultLevelConfig, manager.GetLevelDataByIndex(3, 0));
        Assert.Same(configuration.DefaultLevelConfig, manager.GetLevelDataByIndex(-1, 0));
        // An unknown episode gives null, not a default, so callers have to check for it.
        Assert.Null(manager.GetEpisodeDataByIndex(3));
        Assert.Null(manager.GetCurrentLevelConfigData());

        // A table with just the default row is valid and yields no episodes.
        var onlyDefault = Manager(Build());
        Assert.Empty(onlyDefault.CurrentConfiguration!.Episodes);
        Assert.Same(onlyDefault.CurrentConfiguration.DefaultLevelConfig, onlyDefault.GetLevelDataByIndex(0, 0));
    }

    [Fact]
    public void The_current_levels_row_follows_the_level_manager()
    {
        var levels = world.LoadMainMenu();
        var manager = Scenes.FindObjectOfType<ConfigurationManager>()!;
        // The level manager's indices count from zero: (1, 4) is the fifth level of the episode
        // whose Index is 2.
        levels.SetCurrentLevel(1, 4);
        Assert.Equal("Glacier Run", manager.GetCurrentLevelConfigData()!.LevelText);
        Assert.Equal(2, manager.GetCurrentEpisodeConfigData()!.Index);
        Assert.Equal(5, manager.GetGlobalConfigDataFor("MorphMolecule").SecondsToAdd);
        Assert.Throws<KeyNotFoundException>(() => manager.GetGlobalConfigDataFor("Nothing"));
    }

    [Fact]
    public void Global_cells_that_are_not_numbers_read_zero_and_a_bad_seconds_cell_is_reported()
    {
        using var log = Log.Capture();
        // The cells are id, coins, score and seconds. The blank seconds cell reads 0 and also logs
        // the error checked below.
        var element = new Configuration([Level("1", "1")], [["Time", "", "10", ""]]).GlobalValues["Time"];
        Assert.Equal((0, 10, 0), (element.Coins, element.Score, element.SecondsToAdd));
        Assert.True(log.Contains("There was an error reading the GlobalConfigCSV. Please check it for errors", LogLevel.Error));

        // A repeated global id fails the build, unlike a repeated level, where the first row wins.
        Assert.Throws<FormatException>(() => new Configuration([Level("1", "1")], [["A", "1", "1", "1"], ["A", "2", "2", "2"]]));
        Assert.Throws<FormatException>(() => new Configuration([Level("1", "1")], [["A", "1", "1"]]));
    }

    /// <summary>
    /// The names double as level text: each source writes its own name into cell 16, so the loaded
    /// level tells which source won.
    /// </summary>
    public enum Source { Loaded, Packed, Files, BuiltIn, None }

    // Which sources exist (and whether the packed one or the files are damaged), and which one must win.
    [Theory]
    [InlineData(true, "ok", "ok", Source.Loaded)]
    [InlineData(false, "ok", "ok", Source.Packed)]
    [InlineData(false, "none", "ok", Source.Files)]
    [InlineData(false, "cut", "ok", Source.Files)]
    [InlineData(false, "bad", "ok", Source.Files)]
    [InlineData(false, "none", "none", Source.BuiltIn)]
    [InlineData(false, "cut", "none", Source.BuiltIn)]
    [InlineData(false, "none", "level only", Source.BuiltIn)]
    [InlineData(false, "none", "bad", Source.BuiltIn)]
    [InlineData(false, "cut", "bad", Source.BuiltIn)]
    public void The_configuration_comes_from_the_first_source_that_works(bool loaded, string packed, string files, Source expected)
    {
        if (loaded)
            ConfigurationManager.LoadedConfiguration = Build(Level("1", "1", "16=" + Source.Loaded));
        var manager = new SceneObject("Config").AddComponent<ConfigurationManager>();
        manager.DefaultLevelConfiguration = new TextAsset("level", Bytes("heading\n" + defaultRow + "\n" + string.Join(";", Level("1", "1", "16=" + Source.BuiltIn))));
        manager.DefaultGlobalConfiguration = new TextAsset("global", Bytes("heading\nTime;0;100;0"));
        if (packed != "none")
        {
            var rows = new List<string[]> { defaultRow.Split(';'), Level("1", "1", "16=" + Source.Packed) };
            // Level 3 without level 2 can be unpacked but not built, so "bad" fails later than
            // "cut", whose last three bytes are missing. Both must fall through to the next
            // source.
            if (packed == "bad")
                rows.Add(Level("1", "3"));
            var bytes = PackedTable.Pack(rows);
            manager.BinaryLevelConfiguration = new ConfigurationHolder { ByteData = packed == "cut" ? bytes[..^3] : bytes };
            manager.BinaryGlobalConfiguration = new ConfigurationHolder { ByteData = PackedTable.Pack([["Time", "0", "100", "0"]]) };
        }
        if (files != "none")
        {
            var extra = files == "bad" ? "\n2;1;short" : "";
            File.WriteAllText(Path.Combine(AppPaths.PersistentDataPath, "Levelconfiguration.csv"),
                "heading\n" + defaultRow + "\n" + string.Join(";", Level("1", "1", "16=" + Source.Files)) + extra);
            // The two files count as a pair: with the level file alone, the built-in tables are
            // used.
            if (files != "level only")
                File.WriteAllText(Path.Combine(AppPaths.PersistentDataPath, "GlobalConfig.csv"), "heading\nTime;0;100;0\n");
        }
        using var log = Log.Capture();

        manager.Initialize();

        Assert.Equal(expected.ToString(), manager.CurrentConfiguration!.Episodes[0].Levels[0].LevelText);
        // The "or" belongs to the pattern, so this means "cut or bad, and not loaded". A loaded
        // configuration wins before the packed one is tried.
        Assert.Equal(packed is "cut" or "bad" && !loaded, log.Contains("The packed configuration could not be read", LogLevel.Error));
        // The files are reached only when nothing earlier worked, so damaged ones are reported
        // just in the rows that end at BuiltIn.
        Assert.Equal(files == "bad" && expected == Source.BuiltIn, log.Contains("could not be read, using the built-in tables", LogLevel.Error));
        // With a loaded configuration the path keeps its initial text. Otherwise it is set, even
        // when the files are not the source used.
        Assert.Equal(loaded ? "This field will update itself on start." : AppPaths.PersistentDataPath, manager.ConfigurationFilePath);
    }

    [Fact]
    public void Without_any_source_the_failure_is_logged_and_nothing_is_built()
    {
        var manager = new SceneObject("Config").AddComponent<ConfigurationManager>();
        // The heading is skipped, which leaves an empty table, and building from that throws.
        // Initialize logs the exception instead of passing it on, so the failure reaches a caller
        // at the first lookup.
        manager.DefaultLevelConfiguration = new TextAsset("level", Bytes("heading only"));
        manager.DefaultGlobalConfiguration = new TextAsset("global", Bytes("heading only"));
        using var log = Log.Capture();

        manager.Initialize();

        Assert.Null(manager.CurrentConfiguration);
        Assert.True(log.Contains("FormatException", LogLevel.Error));
        Assert.Throws<InvalidOperationException>(() => manager.GetLevelDataByIndex(0, 0));
    }

    [Fact]
    public void A_missing_default_level_table_is_found_under_its_resource_path()
    {
        // DefaultLevelConfiguration stays unset on purpose; the four episodes at the end show that
        // the shipped table was found in its place.
        var manager = new SceneObject("Config").AddComponent<ConfigurationManager>();
        manager.DefaultGlobalConfiguration = Assets.Load<TextAsset>("Config/GlobalConfiguration");
        using var log = Log.Capture();

        manager.Initialize();

        Assert.True(log.Contains("You left the 'Default Configuration' empty.", LogLevel.Warning));
        Assert.True(log.Contains("Default Configuration was found.", LogLevel.Warning));
        Assert.Equal(4, manager.CurrentConfiguration!.Episodes.Count);
    }

    private static Configuration BuiltIn() =>
        new(ConfigReader.ParseCSVText(Assets.Load<TextAsset>("Config/LevelConfiguration").Text, true),
            ConfigReader.ParseCSVText(Assets.Load<TextAsset>("Config/GlobalConfiguration").Text, true));

    private static Configuration Build(params string[][] levels) =>
        new([defaultRow.Split(';'), .. levels], [["Time", "0", "100", "0"]]);

    /// <summary>
    /// Makes a full 23-cell row from the default one. Level("1", "1", "16=one") is episode 1, level
    /// 1 with the text "one". Split returns a new array each time, so rows never share cells.
    /// </summary>
    private static string[] Level(string episode, string level, string changes = "")
    {
        var cells = defaultRow.Split(';');
        cells[0] = episode;
        cells[1] = level;
        foreach (var change in changes.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var at = change.IndexOf('=');
            // Splitting at the first "=" lets a value be blank, as in "22=". A value cannot hold a
            // comma, because commas separate the changes.
            cells[int.Parse(change[..at])] = change[(at + 1)..];
        }
        return cells;
    }

    private ConfigurationManager Manager(Configuration configuration)
    {
        ConfigurationManager.LoadedConfiguration = configuration;
        var manager = new SceneObject("Config").AddComponent<ConfigurationManager>();
        manager.Initialize();
        // The field is static and outranks the other sources, so leaving it set would decide the
        // outcome for any manager initialised later.
        ConfigurationManager.LoadedConfiguration = null;
        return manager;
    }

    private static byte[] Bytes(string text) => System.Text.Encoding.UTF8.GetBytes(text);
}
