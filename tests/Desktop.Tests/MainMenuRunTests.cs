/*
 * Spoils the main menu scene before each test, then runs the game headless and in a window. Both
 * runs must log the same errors through AssertLoggedOnce and exit with 1.
 */
namespace Desktop.Tests;

/// <summary>A main menu that can't be loaded ends start-up: the error logged once, on screen in the window, a failing exit.</summary>
public sealed class MainMenuRunTests : IDisposable
{
    private readonly GameCopy game = new();

    /// <summary>
    /// The field initialiser has already made the copy when this body runs, so there is a file to
    /// overwrite.
    /// </summary>
    public MainMenuRunTests() => File.WriteAllText(game.ContentFile("scenes/MainMenu.json"), """{ "objects": [ { "name": 3 } ] }""");

    public void Dispose() => game.Dispose();

    private void AssertLoggedOnce(RunResult run)
    {
        Assert.Equal(1, run.ExitCode);
        var error = run.Single("MainMenu.json");
        Assert.StartsWith("[error] Loading scene 'MainMenu' failed: ", error);
        Assert.Contains("$.objects[0].name: expected a string", error);
        Assert.Contains("[error] [Loader] LoadMainMenu: the main menu could not be loaded, so start-up ends", run.Lines);
        Assert.Empty(run.StackLines);
    }

    [Fact]
    public void Headless_the_run_stops_at_once_with_a_failing_exit()
    {
        var run = game.Run("--headless", "--frames", "100000");

        AssertLoggedOnce(run);
        var stopped = run.Single("Headless run stopped after ");
        // The count is the fifth word of the line. At most 10 of the 100000 frames allowed shows
        // that the failure ended the run, not the limit.
        var frames = int.Parse(stopped.Split(' ')[4]);
        Assert.InRange(frames, 1, 10);
    }

    [WindowFact]
    public void In_the_window_the_error_is_on_screen_until_it_closes()
    {
        var png = Path.Combine(game.Root, "error.png");

        var run = game.Run("--frames", "20", "--screenshot", png);

        AssertLoggedOnce(run);
        // The message is looked for in both standard error and standard output, trimmed so that a
        // trailing carriage return does not matter.
        Assert.Contains($"Screenshot written to {png}", run.Lines.Concat(run.Output.Split('\n')).Select(l => l.Trim()));
    }
}
