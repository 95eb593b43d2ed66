/*
 * Starts the real program with different --level arguments and checks where it ends. A usable name
 * ends in that level's scene, a well-formed name with no matching level stays in the main menu
 * with an error, and a malformed argument is refused with exit code 64 and the usage text.
 */
namespace Desktop.Tests;

/// <summary>"--level NAME" opens one level once the game has started into the main menu, headless here; a name that is no level is refused.</summary>
public sealed class LevelStartRunTests
{
    /// <summary>
    /// The short form ep01_lv03 maps to Episode01_Level03, while a full scene name is taken as it
    /// stands.
    /// </summary>
    [Theory]
    [InlineData("ep01_lv03", "Episode01_Level03")]
    [InlineData("Episode01_Level02", "Episode01_Level02")]
    public void A_level_opens_after_the_main_menu(string name, string scene)
    {
        using var game = new GameCopy();
        var run = game.Run("--headless", "--level", name, "--frames", "400");
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains($"Headless run finished after 400 frames in scene '{scene}'", run.Lines);
    }

    [Fact]
    public void A_level_the_episode_does_not_have_stays_in_the_main_menu_and_says_so()
    {
        using var game = new GameCopy();
        // The name is well formed, so it passes the argument check and is turned down only once
        // the game is running.
        var run = game.Run("--headless", "--level", "ep09_lv01", "--frames", "400");
        run.EndedInMainMenu(400);
        Assert.Contains("[error] --level: episode 9 has no level 1 that can be opened; staying in the main menu", run.Lines);
    }

    [Theory]
    [InlineData("no name", new[] { "--level" }, "--level takes a level's name, like ep01_lv03")]
    [InlineData("not a level's name", new[] { "--level", "lv1" }, "not 'lv1'")]
    [InlineData("numbers from 1", new[] { "--level", "ep00_lv01" }, "count from 1")]
    [InlineData("with a scene too", new[] { "--level", "ep01_lv01", "--scene", "MainMenu" }, "give one")]
    public void A_bad_level_argument_is_refused_with_the_usage(string what, string[] args, string message)
    {
        using var game = new GameCopy();
        // Run appends --data-dir and its folder, so the "no name" row really passes "--level
        // --data-dir ...": the next option must not be taken for a level's name.
        var run = game.Run(["--headless", .. args]);
        Assert.True(run.ExitCode == 64, $"{what}: exit code {run.ExitCode}\n{run}");
        Assert.Contains(run.Lines, l => l.Contains(message, StringComparison.Ordinal));
        Assert.Contains(run.Lines, l => l.Contains("[--level NAME]", StringComparison.Ordinal));
    }
}
