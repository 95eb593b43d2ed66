namespace Desktop.Tests;

/// <summary>A stored savegame that can't be used: said once, kept aside under "savegame.unreadable", a fresh game.</summary>
public sealed class SavegameRunTests : IDisposable
{
    private readonly GameCopy game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void A_savegame_that_fails_its_integrity_check_is_named_so_and_kept_aside()
    {
        var bytes = Convert.FromBase64String(GameCopy.Savegame);
        bytes[^20] ^= 0x01;
        var altered = Convert.ToBase64String(bytes);
        File.WriteAllText(game.PrefsFile, $$"""{ "savegame": { "string": "{{altered}}" } }""");

        var run = game.Run("--headless", "--frames", "300");

        run.EndedInMainMenu(300);
        // The container's own line stays, and one more says what it means.
        Assert.Contains("[error] Decoding Base64 failed: ", run.Lines);
        var said = run.Single("The stored savegame ");
        Assert.StartsWith("[warning] The stored savegame failed its integrity check", said);
        Assert.Contains("\"savegame.unreadable\"", said);
        Assert.Empty(run.StackLines);
        Assert.Equal(altered, (string?)game.StoredPrefs()!["savegame.unreadable"]!["string"]);
    }

    [Fact]
    public void A_savegame_stored_as_a_number_is_said_once_and_kept_aside()
    {
        File.WriteAllText(game.PrefsFile, """{ "savegame": { "int": 4242 } }""");

        var run = game.Run("--headless", "--frames", "300");

        run.EndedInMainMenu(300);
        Assert.StartsWith("[warning] The stored savegame is stored as a number, not as text", run.Single("The stored savegame "));
        Assert.Equal("4242", (string?)game.StoredPrefs()!["savegame.unreadable"]!["string"]);
    }
}
