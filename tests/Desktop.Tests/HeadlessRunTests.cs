namespace Desktop.Tests;

/// <summary>A headless run waits for its start-up threads: the same command ends in the same scene on every run.</summary>
public sealed class HeadlessRunTests
{
    [Fact]
    public void The_same_command_with_a_real_savegame_reaches_the_main_menu_every_time()
    {
        // Side by side, so the machine is busy and start-up threads are slow, which is when a race would show.
        var games = Enumerable.Range(0, 4).Select(_ => new GameCopy()).ToList();
        try
        {
            var prefs = "";
            foreach (var game in games)
                prefs = game.StorePlayersPrefs();

            var runs = games.AsParallel().WithDegreeOfParallelism(games.Count).Select(g => g.Run("--headless", "--frames", "150")).ToList();

            Assert.All(runs, run => run.EndedInMainMenu(150));
            Assert.All(runs, run => Assert.Empty(run.Matching("[error]")));
            Assert.All(games, game => game.AssertPrefsHold(prefs));
        }
        finally
        {
            foreach (var game in games)
                game.Dispose();
        }
    }
}
