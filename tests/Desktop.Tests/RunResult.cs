namespace Desktop.Tests;

/// <summary>How one run of the program ended: its exit code and what it wrote to standard error, line by line.</summary>
internal sealed record RunResult(int ExitCode, IReadOnlyList<string> Lines, string Output)
{
    /// <summary>Lines of a stack trace: a player's log has none unless the run was a developer build.</summary>
    public IEnumerable<string> StackLines => Lines.Where(l => l.StartsWith("   at ", StringComparison.Ordinal));

    public IEnumerable<string> Matching(string fragment) => Lines.Where(l => l.Contains(fragment, StringComparison.Ordinal));

    /// <summary>The one line holding <paramref name="fragment"/>; fails when there is none or more than one.</summary>
    public string Single(string fragment) => Assert.Single(Matching(fragment));

    /// <summary>Asserts the run went through start-up to the main menu and ran all its frames.</summary>
    public void EndedInMainMenu(int frames)
    {
        Assert.True(ExitCode == 0, $"exit code {ExitCode}\n{this}");
        Assert.Contains($"Headless run finished after {frames} frames in scene 'MainMenu'", Lines);
    }

    public override string ToString() => string.Join('\n', Lines);
}
