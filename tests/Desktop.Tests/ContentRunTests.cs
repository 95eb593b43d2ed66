namespace Desktop.Tests;

/// <summary>A shipped file missing or damaged: the language or table it holds fails alone, and the game goes on.</summary>
public sealed class ContentRunTests : IDisposable
{
    private readonly GameCopy game = new();

    public void Dispose() => game.Dispose();

    public static TheoryData<string, string, string> Damages => new()
    {
        { "delete Locales/de-DE.json", "[warning] [Loader] LoadLocales: Loading Locale de-DE failed (", "data asset 'Locales/de-DE' not found" },
        { "delete Locales/de-DE.pack", "[warning] [Loader] LoadLocales: Loading Locale de-DE failed (", "'Locales/de-DE.pack' not found" },
        { "garble Locales/de-DE.json", "[warning] [Loader] LoadLocales: Loading Locale de-DE failed (", "de-DE.json" },
        { "garble Config/LevelConfigurationPacked.json", "[warning] [Loader] LoadConfiguration: the packed tables could not be read", "LevelConfigurationPacked.json" },
        { "delete Config/GlobalConfigurationPacked.json", "[warning] [Loader] LoadConfiguration: the packed tables could not be read", "data asset 'Config/GlobalConfigurationPacked' not found" },
        { "cut Config/LevelConfigurationPacked.json", "[warning] [Loader] LoadConfiguration: the packed tables could not be read", "row 1 is cut off" },
    };

    private void Damage(string damage)
    {
        var (verb, file) = (damage[..damage.IndexOf(' ')], game.ContentFile(damage[(damage.IndexOf(' ') + 1)..]));
        switch (verb)
        {
            case "delete":
                File.Delete(file);
                break;
            case "garble":
                File.WriteAllText(file, "this is not JSON {");
                break;
            case "cut":
                File.WriteAllText(file, """{ "type": "ConfigurationHolder", "ByteData": [ 200, 0, 0, 0, 1, 2, 3 ] }""");
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void The_game_reaches_the_main_menu_with_one_warning_naming_the_file_and_the_problem(string damage, string line, string problem)
    {
        var prefs = game.StorePlayersPrefs();
        Damage(damage);

        var run = game.Run("--headless", "--frames", "300");

        run.EndedInMainMenu(300);
        Assert.Contains(problem, run.Single(line));
        Assert.Empty(run.StackLines);
        // The language choice stays stored even when that language is missing this time.
        game.AssertPrefsHold(prefs);
    }

    [Fact]
    public void A_developer_build_adds_the_stack_to_the_same_warning()
    {
        Damage("delete Locales/de-DE.json");

        var run = game.Run("--headless", "--frames", "300", "--developer");

        run.EndedInMainMenu(300);
        var at = run.Lines.ToList().IndexOf(run.Single("Loading Locale de-DE failed ("));
        Assert.Contains(run.Lines.Skip(at + 1).Take(5), l => l.StartsWith("   at ", StringComparison.Ordinal));
    }
}
