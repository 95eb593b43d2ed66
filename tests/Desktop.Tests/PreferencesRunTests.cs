/*
 * Starts the program on damaged preferences text and checks what survives. Each case writes exact
 * bytes to the preferences file, runs the game headless for 300 frames, then compares the logged
 * lines, the preferences stored afterwards and the copies set aside. DamagedFiles feeds the theory
 * in which good entries must survive; UnreadableFiles feeds the one in which nothing is taken
 * over.
 */
using System.Text;
using System.Text.Json.Nodes;

namespace Desktop.Tests;

/// <summary>
/// A preferences file with one bad entry: the program keeps every entry that reads and sets aside only the rest;
/// a file that does not read at all is set aside whole.
/// </summary>
public sealed class PreferencesRunTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each case, so no two cases share this object.
    /// </summary>
    private readonly GameCopy game = new();

    public void Dispose() => game.Dispose();

    private static string Entry(string key, string value) => $"\"{key}\": {{ \"string\": \"{value}\" }}";

    /// <summary>
    /// The last value is a fragment of the expected error line; null means the file must load with
    /// no complaint and no copy set aside.
    /// </summary>
    public static TheoryData<string, string, string?> DamagedFiles => new()
    {
        { "a value of the wrong shape", $$"""{ {{Entry("savegame", GameCopy.Savegame)}}, "MusicVolume": { "float": "loud" }, {{Entry("Locale", "de-DE")}} }""", "the key \"MusicVolume\" has no value" },
        { "a repeated key", $$"""{ {{Entry("savegame", GameCopy.Savegame)}}, {{Entry("Locale", "de-DE")}}, {{Entry("Locale", "fr-FR")}} }""", "the key \"Locale\" occurs more than once" },
        { "a byte-order mark", $$"""{{"\uFEFF"}}{ {{Entry("savegame", GameCopy.Savegame)}}, {{Entry("Locale", "de-DE")}} }""", null },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void Every_readable_entry_is_kept_and_the_damaged_text_is_kept_aside(string damage, string text, string? fault)
    {
        _ = damage;
        // The mark in the byte-order case comes from the U+FEFF character in the text itself, not
        // from the encoder.
        var bytes = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false).GetBytes(text);
        File.WriteAllBytes(game.PrefsFile, bytes);

        var run = game.Run("--headless", "--frames", "300");

        run.EndedInMainMenu(300);
        Assert.Empty(run.StackLines);
        var stored = game.StoredPrefs()!;
        // Sorted first, so the order in which the program stores its entries doesn't matter.
        Assert.Equal(["Locale", "savegame"], stored.Select(p => p.Key).Order());
        Assert.Equal(GameCopy.Savegame, (string?)stored["savegame"]!["string"]);
        // With the repeated key this also shows that the first value wins: de-DE stays and fr-FR
        // is dropped.
        Assert.Equal("de-DE", (string?)stored["Locale"]!["string"]);
        if (fault is null)
        {
            Assert.Empty(run.Matching("Preferences file"));
            Assert.Empty(game.CorruptCopies());
            return;
        }
        var line = run.Single("Preferences file");
        Assert.StartsWith("[error] ", line);
        Assert.Contains(game.PrefsFile, line);
        Assert.Contains(fault, line);
        // The copy holds the whole file as it was, not just the entry that was refused.
        Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(game.CorruptCopies())));
    }

    public static TheoryData<string, string, string> UnreadableFiles => new()
    {
        { "empty", "", "The input does not contain any JSON tokens" },
        { "cut off in the savegame", $$"""{ {{Entry("Locale", "de-DE")}}, "savegame": { "string": "{{GameCopy.Savegame[..300]}}""", "reached end of data" },
        { "not JSON", $"savegame={GameCopy.Savegame}\nLocale=de-DE\n", "'s' is an invalid start of a value" },
        { "not an object", $"[ \"{GameCopy.Savegame}\" ]", "the top level is not an object" },
    };

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void A_file_that_does_not_read_is_kept_aside_byte_for_byte_and_the_game_starts_fresh(string damage, string text, string fault)
    {
        _ = damage;
        var bytes = Encoding.UTF8.GetBytes(text);
        File.WriteAllBytes(game.PrefsFile, bytes);

        var run = game.Run("--headless", "--frames", "300");

        run.EndedInMainMenu(300);
        Assert.Empty(run.StackLines);
        var line = run.Single("Preferences file");
        Assert.StartsWith($"[error] Preferences file '{game.PrefsFile}' is corrupt (", line);
        Assert.Contains(fault, line);
        var aside = Assert.Single(game.CorruptCopies());
        Assert.Contains($"kept as '{aside}'", line);
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        // Stored preferences must exist but hold no entry; even the complete Locale in front of
        // the cut savegame is not rescued.
        Assert.Empty(game.StoredPrefs()!);
    }
}
