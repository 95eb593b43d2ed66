/*
 * Runs the real program on a private copy of the game in which one content file has been deleted
 * or spoilt, then checks the exit, the log and the stored preferences. A test stores preferences
 * first if it will compare them, calls Damage, and only then runs the copy, because the child
 * process reads its content from disk. Missing locales, packed tables, an effect template or a
 * level scene still end in the main menu; a damaged main menu template or start-up file ends the
 * run with exit code 1.
 */
namespace Desktop.Tests;

/// <summary>A shipped file missing or damaged: the language or table it holds fails alone, and the game goes on.</summary>
public sealed class ContentRunTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for every case, theory rows included, so damage
    /// done to this copy never reaches another case.
    /// </summary>
    private readonly GameCopy game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Each row holds the damage to do, text that finds the warning, and text that same warning
    /// must also contain. The second and third are checked on one line, so a problem logged
    /// separately from its warning fails the case.
    /// </summary>
    public static TheoryData<string, string, string> Damages => new()
    {
        { "delete Locales/de-DE.json", "[warning] [Loader] LoadLocales: Loading Locale de-DE failed (", "data asset 'Locales/de-DE' not found" },
        { "delete Locales/de-DE.pack", "[warning] [Loader] LoadLocales: Loading Locale de-DE failed (", "'Locales/de-DE.pack' not found" },
        { "garble Locales/de-DE.json", "[warning] [Loader] LoadLocales: Loading Locale de-DE failed (", "de-DE.json" },
        { "garble Locales/de-DE.pack", "[warning] [Loader] LoadLocales: Loading Locale de-DE failed (", "(Locales/de-DE.pack): the data ends inside the entry at byte 0" },
        { "garble Config/LevelConfigurationPacked.json", "[warning] [Loader] LoadConfiguration: the packed tables could not be read", "LevelConfigurationPacked.json" },
        { "delete Config/GlobalConfigurationPacked.json", "[warning] [Loader] LoadConfiguration: the packed tables could not be read", "data asset 'Config/GlobalConfigurationPacked' not found" },
        { "cut Config/LevelConfigurationPacked.json", "[warning] [Loader] LoadConfiguration: the packed tables could not be read", "row 1 is cut off" },
    };

    /// <summary>
    /// Valid JSON with a number where a name string belongs. It gets past the parser and fails only
    /// when the objects are read, which is why the errors expected for it carry a JSON path instead
    /// of a line number.
    /// </summary>
    private const string BadObject = """{ "objects": [ { "name": 3 } ] }""";

    /// <summary>
    /// Splits at the first space: "delete Locales/de-DE.json" gives the verb "delete" and the path
    /// "Locales/de-DE.json" under the content folder. An unknown verb matches no case and changes
    /// nothing, so a new verb needs its own case here.
    /// </summary>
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
            case "misshape":
                File.WriteAllText(file, BadObject);
                break;
            // The file stays valid JSON of the packed type, but its data ends before the row does,
            // so the failure comes from unpacking and not from parsing.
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
        // Without --developer a warning comes with no stack trace; the developer test below
        // expects the opposite for the same damage.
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
        // Finds the warning's position so that a stack frame counts only within the five lines
        // after it; a trace elsewhere in the log would not satisfy the test.
        var at = run.Lines.ToList().IndexOf(run.Single("Loading Locale de-DE failed ("));
        Assert.Contains(run.Lines.Skip(at + 1).Take(5), l => l.StartsWith("   at ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_damaged_template_of_the_main_menu_ends_start_up_naming_the_file_and_json_path()
    {
        Damage("misshape templates/LevelButton.json");

        // The frame count is far more than the run should use, so a stop within the first frames
        // can be told from a run that simply reached its limit.
        var run = game.Run("--headless", "--frames", "100000");

        Assert.Equal(1, run.ExitCode);
        Assert.StartsWith($"[error] Loading scene 'MainMenu' failed: {game.ContentFile("templates/LevelButton.json")}: $.objects: ",
            run.Single("LevelButton.json"));
        Assert.Contains("[error] [Loader] LoadMainMenu: the main menu could not be loaded, so start-up ends", run.Lines);
        Assert.Empty(run.StackLines);
        // Splitting "Headless run stopped after 3 frames" at spaces puts the number at index 4;
        // anything from 1 to 10 passes.
        Assert.InRange(int.Parse(run.Single("Headless run stopped after ").Split(' ')[4], System.Globalization.CultureInfo.InvariantCulture), 1, 10);
    }

    [Fact]
    public void A_damaged_effect_template_is_named_once_and_the_game_reaches_the_main_menu()
    {
        var prefs = game.StorePlayersPrefs();
        Damage("misshape templates/ItemExplosion.json");

        var run = game.Run("--headless", "--frames", "300");

        run.EndedInMainMenu(300);
        var error = run.Single("ItemExplosion.json");
        // The error is reported by the event list call that initialises the particles, not by the
        // scene load, so the menu scene still finishes loading.
        Assert.StartsWith("[error] Event list call ParticleManager.Initialize on 'StaticInstances': ", error);
        Assert.Contains($"{game.ContentFile("templates/ItemExplosion.json")}: $.objects: ", error);
        Assert.Empty(run.StackLines);
        game.AssertPrefsHold(prefs);
    }

    [Fact]
    public void A_damaged_level_scene_is_named_with_its_json_path_and_the_main_menu_stays()
    {
        var prefs = game.StorePlayersPrefs();
        Damage("misshape scenes/Episode01_Level01.json");

        // The level name ep01_lv01 leads to the scene Episode01_Level01, whose file was just
        // damaged; the failed load must leave the main menu as the current scene.
        var run = game.Run("--headless", "--level", "ep01_lv01", "--frames", "400");

        run.EndedInMainMenu(400);
        Assert.Equal($"[error] Loading scene 'Episode01_Level01' failed: {game.ContentFile("scenes/Episode01_Level01.json")}: $.objects[0].name: expected a string",
            run.Single("Episode01_Level01.json"));
        Assert.Empty(run.StackLines);
        game.AssertPrefsHold(prefs);
    }

    /// <summary>
    /// Both files are garbled into text that is not JSON, and both must give the same message and
    /// exit code.
    /// </summary>
    [Theory]
    [InlineData("scenes/BuildList.json")]
    [InlineData("Layers.json")]
    public void A_damaged_start_up_file_ends_the_run_at_once_naming_it(string file)
    {
        var prefs = game.StorePlayersPrefs();
        Damage("garble " + file);

        var run = game.Run("--headless", "--frames", "100");

        AssertStoppedNaming(run, file);
        // A start that fails this early must still leave the player's savegame and language as
        // they were.
        game.AssertPrefsHold(prefs);
    }

    [WindowFact]
    public void A_damaged_build_list_ends_a_window_run_naming_it_not_with_a_crash()
    {
        Damage("garble scenes/BuildList.json");

        // Leaving out --headless sends the same damage through the windowed start, which must
        // report it just as the headless one does.
        AssertStoppedNaming(game.Run("--frames", "20"), "scenes/BuildList.json");
    }

    private void AssertStoppedNaming(RunResult run, string file)
    {
        // Assert.True is used for its message: a wrong exit code then shows the whole run.
        Assert.True(run.ExitCode == 1, $"exit code {run.ExitCode}\n{run}");
        Assert.StartsWith($"[error] The game could not start: {game.ContentFile(file)}: line 1: not valid JSON", run.Single(file));
        Assert.Empty(run.StackLines);
    }
}
