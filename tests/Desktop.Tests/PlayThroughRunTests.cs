namespace Desktop.Tests;

/// <summary>
/// The game played through as a player plays it, in two real processes on one data folder: the first start
/// (tools/PlayThrough/first-start.txt) plays levels 1-3, buys in the store and changes the settings; the second
/// (second-start.txt) finds all of it kept. Both are driven by clicks at the buttons' places and gestures.
/// </summary>
public sealed class PlayThroughRunTests : IDisposable
{
    private const string Frames = "100000";
    private readonly GameCopy game = new();

    public void Dispose() => game.Dispose();

    private static string Script(string name) => Path.Combine(AppContext.BaseDirectory, "PlayThrough", name);

    /// <summary>What the script printed for a source, in order.</summary>
    private static List<string> Printed(RunResult run, string source) =>
        run.Output.ReplaceLineEndings("\n").Split('\n')
            .Where(l => l.StartsWith($"[script] {source} = ", StringComparison.Ordinal))
            .Select(l => l[$"[script] {source} = ".Length..]).ToList();

    /// <summary>The script ran to its end and the player's back key quit the game, with not one error on the way.</summary>
    private void AssertPlayedThrough(RunResult run)
    {
        Assert.True(run.ExitCode == 0 && run.Output.Contains("[script] done\n", StringComparison.Ordinal), $"exit code {run.ExitCode}\n{run}");
        var finished = run.Single("Headless run finished after ");
        Assert.EndsWith("in scene 'MainMenu'", finished);
        Assert.True(int.Parse(finished.Split(' ')[4]) < int.Parse(Frames), "the game did not quit");
        Assert.Empty(run.Matching("[error]"));
        Assert.DoesNotContain(File.ReadLines(Path.Combine(game.DataDir, "tumblewise.log")), l => l.Contains("[error]", StringComparison.Ordinal));
    }

    [Fact]
    public void A_second_start_finds_the_progress_settings_coins_and_item_of_the_first()
    {
        // A developer build for its menu's coins: what levels 1-3 give buys nothing yet.
        var first = game.Run("--headless", "--developer", "--frames", Frames, "--play-script", Script("first-start.txt"));
        AssertPlayedThrough(first);
        // In the store before and after the purchase, then on leaving the level.
        var coins = Printed(first, "coins");
        Assert.Equal(3, coins.Count);
        Assert.Equal(int.Parse(coins[0]) - 2000, int.Parse(coins[1]));   // the bigger nitro reservoir's price

        var second = game.Run("--headless", "--frames", Frames, "--play-script", Script("second-start.txt"));
        AssertPlayedThrough(second);
        Assert.Equal([coins[2]], Printed(second, "coins"));
        Assert.Equal([coins[2]], Printed(second, "StoreScreen/StoreFront/Coins/Value"));
        // Each level's button shows the stars its level-end screen gave.
        for (var level = 0; level < 2; level++)
        {
            var shown = Enumerable.Range(1, 3).Count(star => Printed(first, $"UI/Canvas/LevelEnd/Success/Panel2/Star{star}")[level] != "hidden");
            Assert.InRange(shown, 1, 3);
            Assert.Equal([$"stars_{shown}"], Printed(second, $"MainMenu/EpisodeView/EpisodePage1/Buttons/LevelButton_{level}/Stars"));
        }
    }

    [Theory]
    [InlineData("scene MainMenu\nexpect MainMenu/PlayButton/Text Go\n", 1, "[error] [script] bad.txt:2: expect MainMenu/PlayButton/Text Go: still waiting after 60 s: 'MainMenu/PlayButton/Text' shows 'Play'")]
    [InlineData("scene MainMenu\nclick MainMenu/NoSuchButton\n", 1, "[error] [script] bad.txt:2: click MainMenu/NoSuchButton: still waiting after 60 s: no active object at 'MainMenu/NoSuchButton'")]
    [InlineData("scene MainMenu\njump\n", 64, "bad.txt:2: unknown command 'jump'; expected one of ")]
    [InlineData("gesture swipe left\n", 64, "bad.txt:1: a swipe goes up or down")]
    public void A_script_that_does_not_hold_ends_the_game_naming_its_line(string script, int exitCode, string line)
    {
        var file = Path.Combine(game.Root, "bad.txt");
        File.WriteAllText(file, script);

        var run = game.Run("--headless", "--frames", Frames, "--play-script", file);

        Assert.Equal(exitCode, run.ExitCode);
        Assert.Contains(run.Lines, l => l.StartsWith(line, StringComparison.Ordinal));
        Assert.DoesNotContain("[script] done", run.Output);
    }
}
