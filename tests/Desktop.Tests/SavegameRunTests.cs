/*
 * Plants an unusable savegame in otherwise valid preferences, runs the game headless to the main
 * menu and checks the warning and the value kept aside. The theory covers text that fails at
 * different depths, from broken Base64 to a record that decodes but does not verify; the fact
 * covers an entry of the wrong type.
 */
namespace Desktop.Tests;

/// <summary>A stored savegame that can't be used: said once, kept aside under "savegame.unreadable", a fresh game.</summary>
public sealed class SavegameRunTests : IDisposable
{
    private readonly GameCopy game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Flips the lowest bit of the twentieth byte from the end and encodes again, so the Base64
    /// stays valid and only the integrity check can notice.
    /// </summary>
    private static string Altered()
    {
        var bytes = Convert.FromBase64String(GameCopy.Savegame);
        bytes[^20] ^= 0x01;
        return Convert.ToBase64String(bytes);
    }

    /// <summary>
    /// 400 characters are 100 full groups and decode to 300 bytes; the 401st starts a group that
    /// can't be decoded, hence the different message.
    /// </summary>
    public static TheoryData<string, string, string> Damaged => new()
    {
        { "one bit of the record changed", Altered(), "failed its integrity check" },
        // Whole groups of four characters: the Base64 reads, the record inside is cut short.
        { "cut after 400 characters", GameCopy.Savegame[..400], "failed its integrity check" },
        { "cut after 401 characters", GameCopy.Savegame[..401], "could not be read" },
        { "not Base64", "this is not Base64!", "could not be read" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_savegame_that_does_not_read_is_named_so_and_kept_aside(string damage, string text, string said)
    {
        _ = damage;
        File.WriteAllText(game.PrefsFile, $$"""{ "savegame": { "string": "{{text}}" } }""");

        var run = game.Run("--headless", "--frames", "300");

        run.EndedInMainMenu(300);
        // The container's own line stays, and one more says what it means.
        Assert.Contains("[error] Decoding Base64 failed: ", run.Lines);
        // Single also fails on a second such line, which is how "said once" is checked.
        var line = run.Single("The stored savegame ");
        Assert.StartsWith($"[warning] The stored savegame {said}", line);
        Assert.Contains("\"savegame.unreadable\"", line);
        Assert.Empty(run.StackLines);
        Assert.Equal(text, (string?)game.StoredPrefs()!["savegame.unreadable"]!["string"]);
    }

    [Fact]
    public void A_savegame_stored_as_a_number_is_said_once_and_kept_aside()
    {
        File.WriteAllText(game.PrefsFile, """{ "savegame": { "int": 4242 } }""");

        var run = game.Run("--headless", "--frames", "300");

        run.EndedInMainMenu(300);
        Assert.StartsWith("[warning] The stored savegame is stored as a number, not as text", run.Single("The stored savegame "));
        // The number is kept as text, so the entry set aside has a "string" where the stored one
        // had an "int".
        Assert.Equal("4242", (string?)game.StoredPrefs()!["savegame.unreadable"]!["string"]);
    }
}
