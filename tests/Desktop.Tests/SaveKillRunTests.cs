using System.Text.Json.Nodes;

namespace Desktop.Tests;

/// <summary>
/// The program killed outright while it saves, at many moments: whatever moment it was, the next start reads the
/// preferences whole and finds the savegame of just before or just after the save that was cut, never neither.
/// </summary>
public sealed class SaveKillRunTests
{
    private const string SaveLoop = "--save-every-frame-for-tests";
    private const int Chains = 4;
    private const int KillsPerChain = 8;

    /// <summary>What one run said about the coins: the balance it read, then the save in hand and the last one done.</summary>
    private sealed record Coins(int? Loaded, int? Saving, int? Saved, int SavesBegun)
    {
        public static Coins Of(RunResult run)
        {
            int? Last(string prefix) =>
                run.Output.Split('\n').LastOrDefault(l => l.StartsWith(prefix, StringComparison.Ordinal)) is { } line
                    ? int.Parse(line[prefix.Length..], System.Globalization.CultureInfo.InvariantCulture)
                    : null;
            return new(Last("loaded coins="), Last("saving coins="), Last("saved coins="),
                run.Output.Split('\n').Count(l => l.StartsWith("saving ", StringComparison.Ordinal)));
        }
    }

    [Fact]
    public void A_save_killed_at_any_moment_leaves_the_savegame_of_before_or_after_it()
    {
        using var game = new GameCopy();
        // Each chain is one player's data folder: killed again and again, each start checking what the last kill left.
        var savesBegun = Enumerable.Range(0, Chains).AsParallel().WithDegreeOfParallelism(Chains).Select(chain =>
        {
            var dataDir = Path.Combine(game.Root, $"data-{chain}");
            game.StorePlayersPrefs(dataDir);
            // What storage may hold after the last kill: the savegame of before the save in hand, or of after it.
            int[]? allowed = null;
            var begun = 0;
            for (var kill = 0; kill <= KillsPerChain; kill++)
            {
                var args = new[] { "--headless", SaveLoop, "--data-dir", dataDir, "--frames", kill == KillsPerChain ? "1" : "100000" };
                // The first kill of a chain falls in start-up; the others spread over many saves, each at another moment
                // of one. They count from the first save begun, not from the start, so a busy machine can't push them
                // all in front of the saves.
                var run = kill == KillsPerChain ? game.Run(args)
                    : kill == 0 ? game.RunKilled(null, TimeSpan.FromMilliseconds(150 + 90 * chain), args)
                    : game.RunKilled("saving ", TimeSpan.FromMilliseconds(((kill - 1) * Chains + chain) * 9.0), args);
                var coins = Coins.Of(run);
                if (kill is > 0 and < KillsPerChain)
                    Assert.True(coins.SavesBegun > 0, $"chain {chain}, run {kill} was killed before it saved: {run}");
                var context = $"chain {chain}, run {kill}:\n{run}\n{run.Output[^Math.Min(run.Output.Length, 300)..]}";
                Assert.Empty(run.Matching("Preferences file"));
                Assert.Empty(run.Matching("The stored savegame"));
                if (coins.Loaded is not { } loaded)
                {
                    // Killed before the savegame was read: nothing was saved either.
                    Assert.True(kill != KillsPerChain, $"the last run read no savegame; {context}");
                    Assert.Null(coins.Saving);
                    continue;
                }
                if (allowed is not null)
                    Assert.True(allowed.Contains(loaded), $"storage may hold coins {string.Join(" or ", allowed)}, but {loaded} was read; {context}");
                var done = coins.Saved ?? loaded;
                allowed = coins.Saving is { } saving && saving != done ? [done, saving] : [done];
                begun += coins.SavesBegun;
            }
            Assert.Empty(Directory.GetFiles(dataDir, "prefs.json.corrupt-*"));
            var prefs = JsonNode.Parse(File.ReadAllText(Path.Combine(dataDir, "prefs.json")))!.AsObject();
            Assert.Equal("de-DE", (string?)prefs["Locale"]!["string"]);
            Assert.Null(prefs["savegame.unreadable"]);
            return begun;
        }).ToList();
        Console.WriteLine($"saves begun per chain: {string.Join(", ", savesBegun)}");
    }
}
