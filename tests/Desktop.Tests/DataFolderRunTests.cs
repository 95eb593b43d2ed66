namespace Desktop.Tests;

/// <summary>A data folder or log that can't be written, and a --data-dir that names a file.</summary>
public sealed class DataFolderRunTests : IDisposable
{
    private const int Nobody = 65534;

    private readonly GameCopy game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void A_log_file_that_cannot_be_opened_leaves_standard_error_and_the_game_runs_on()
    {
        var prefs = game.StorePlayersPrefs();
        // A folder in the log file's place fails to open as a file owned by someone else does, even for root.
        Directory.CreateDirectory(Path.Combine(game.DataDir, "tumblewise.log"));

        var run = game.Run("--headless", "--frames", "300");

        run.EndedInMainMenu(300);
        Assert.StartsWith("[warning] No log file: ", run.Single("No log file"));
        Assert.Empty(run.StackLines);
        game.AssertPrefsHold(prefs);
    }

    [Fact]
    public void A_folder_where_nothing_can_be_saved_is_said_once_and_nothing_stored_is_lost()
    {
        var prefs = game.StorePlayersPrefs();
        // Every save writes this temp file first: a folder in its place makes every save fail.
        Directory.CreateDirectory(game.PrefsFile + ".tmp");

        var run = game.Run("--headless", "--frames", "300");

        run.EndedInMainMenu(300);
        Assert.StartsWith("[error] ", run.Single("can't be saved"));
        Assert.Empty(run.StackLines);
        game.AssertPrefsHold(prefs);
        Assert.Empty(game.CorruptCopies());
    }

    [ReadOnlyFolderTheory]
    [InlineData("--frames", "300")]
    // Every frame a save that fails: still said once.
    [InlineData("--frames", "60", "--save-every-frame-for-tests")]
    public void A_read_only_data_folder_runs_without_a_log_file_says_once_that_nothing_can_be_saved_and_loses_nothing(params string[] args)
    {
        // Root writes anywhere: then the program runs as another user, for whom the folder is read-only.
        int? user = ReadOnlyFolderTheoryAttribute.IsRoot ? Nobody : null;
        if (!OperatingSystem.IsLinux())
            return;
        var prefs = game.StorePlayersPrefs();
        File.SetUnixFileMode(game.PrefsFile, (UnixFileMode)0b110_100_100);
        File.SetUnixFileMode(game.DataDir, (UnixFileMode)0b101_101_101);

        var run = game.Run(user, ["--headless", .. args]);

        run.EndedInMainMenu(int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture));
        Assert.StartsWith("[warning] No log file: ", run.Single("No log file"));
        Assert.StartsWith("[error] ", run.Single("can't be saved"));
        Assert.Empty(run.StackLines);
        game.AssertPrefsHold(prefs);
        Assert.Equal(["prefs.json"], Directory.GetFiles(game.DataDir).Select(Path.GetFileName));
    }

    [Fact]
    public void A_data_dir_that_names_a_file_says_exactly_that_and_leaves_the_file_alone()
    {
        var file = Path.Combine(game.Root, "not-a-folder");
        File.WriteAllText(file, "mine");

        var run = game.Run("--headless", "--frames", "10", "--data-dir", file);

        Assert.Equal(64, run.ExitCode);
        Assert.Contains($"--data-dir names a file, not a folder: '{file}'", run.Lines);
        Assert.Equal("mine", File.ReadAllText(file));
    }
}
