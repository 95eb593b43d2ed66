/*
 * Tests the preferences store: typed values under string keys, held in memory and written to one
 * JSON file by Save. The first access loads the file, so tests of damaged files write it before
 * touching any key. A file with unreadable content is copied aside under a ".corrupt-" name, while
 * a save goes to a ".tmp" file that is then renamed over the real one. Many tests block one of
 * these steps by putting a folder where a file should go, then check the return value, the log and
 * what is left on disk.
 */
using System.Text;
using Xunit;

namespace Engine.Tests;

public sealed class PrefsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each starts with an empty
    /// folder and an empty store.
    /// </summary>
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    /// <summary>Drops the in-memory state, as a new process would, and keeps the same data folder.</summary>
    private void Restart() => Prefs.ResetForTests(temp.Dir);

    /// <summary>
    /// Counting these copies shows whether a load found the file damaged.
    /// </summary>
    private string[] CorruptCopies() => Directory.GetFiles(temp.Dir, AppPaths.PrefsFileName + ".corrupt-*");

    [Fact]
    public void Every_kind_survives_save_and_restart_exactly()
    {
        Prefs.SetString("savegame", "AAAA+/==");
        Prefs.SetString("empty", "");
        // Covers quotes, a backslash and a line break, which JSON must escape, and an emoji that
        // takes two UTF-16 units.
        Prefs.SetString("unicode", "Grüße \"quoted\" \\ \n ✓ 😀");
        Prefs.SetInt("min", int.MinValue);
        Prefs.SetInt("max", int.MaxValue);
        Prefs.SetFloat("tenth", 0.1f);
        Prefs.SetFloat("tiny", float.Epsilon);
        // JSON has no number form for NaN or infinity, so these two need another spelling in the
        // file.
        Prefs.SetFloat("nan", float.NaN);
        Prefs.SetFloat("inf", float.NegativeInfinity);
        Assert.True(Prefs.Save());

        Restart();

        Assert.Equal("AAAA+/==", Prefs.GetString("savegame"));
        Assert.Equal("", Prefs.GetString("empty", "default"));
        Assert.Equal("Grüße \"quoted\" \\ \n ✓ 😀", Prefs.GetString("unicode"));
        Assert.Equal(int.MinValue, Prefs.GetInt("min"));
        Assert.Equal(int.MaxValue, Prefs.GetInt("max"));
        Assert.Equal(0.1f, Prefs.GetFloat("tenth"));
        Assert.Equal(float.Epsilon, Prefs.GetFloat("tiny"));
        Assert.True(float.IsNaN(Prefs.GetFloat("nan")));
        Assert.Equal(float.NegativeInfinity, Prefs.GetFloat("inf"));
    }

    [Fact]
    public void Value_keeps_its_kind_and_a_set_of_another_kind_replaces_it()
    {
        Prefs.SetInt("k", 3);
        // Reading a key as another kind gives the caller's default and converts nothing: the
        // stored 3 comes back neither as "3" nor as 3.0, and stays readable as an int.
        Assert.Equal("d", Prefs.GetString("k", "d"));
        Assert.Equal(7.5f, Prefs.GetFloat("k", 7.5f));
        Assert.Equal(3, Prefs.GetInt("k"));

        // A key holds one value of one kind, so the string pushes out the int and GetInt falls
        // back to -1.
        Prefs.SetString("k", "three");
        Assert.Equal(-1, Prefs.GetInt("k", -1));
        Assert.Equal("three", Prefs.GetString("k"));
        Assert.Equal(5, Prefs.GetInt("missing", 5));
    }

    [Fact]
    public void Values_stay_in_memory_until_saved()
    {
        Prefs.SetString("Locale", "de-DE");
        Assert.False(File.Exists(AppPaths.PrefsFile));

        Restart();

        Assert.False(Prefs.HasKey("Locale"));
    }

    [Fact]
    public void DeleteKey_and_DeleteAll_remove_values_and_the_removal_is_saved()
    {
        Prefs.SetString("savegame", "x");
        Prefs.SetString("Locale", "fr-FR");
        Prefs.SetInt("other", 1);
        Prefs.Save();

        // Deleting changes memory, like a set does; the Save further down is what carries the
        // removals to disk.
        Prefs.DeleteKey("other");
        Assert.False(Prefs.HasKey("other"));
        Assert.True(Prefs.HasKey("Locale"));

        Prefs.DeleteAll();
        Assert.False(Prefs.HasKey("savegame"));
        Assert.False(Prefs.HasKey("Locale"));
        Prefs.Save();

        Restart();
        Assert.False(Prefs.HasKey("savegame"));
        Assert.False(Prefs.HasKey("Locale"));
    }

    [Fact]
    public void Crash_between_temp_write_and_rename_leaves_the_previous_file_whole()
    {
        Prefs.SetString("savegame", "first");
        Prefs.SetInt("coins", 10);
        Prefs.Save();

        Prefs.SetString("savegame", "second");
        // The hook runs once the temp file is written and before the rename. Its exception passes
        // out of Save, which leaves the disk as a crash at that moment would.
        Prefs.AfterTempWrittenForTests = _ => throw new InvalidOperationException("power cut");
        Assert.Throws<InvalidOperationException>(() => Prefs.Save());

        // Besides dropping "second" from memory, the reset has to remove the throwing hook, or the
        // save further down would fail as well.
        Restart();

        Assert.Equal("first", Prefs.GetString("savegame"));
        Assert.Equal(10, Prefs.GetInt("coins"));
        Assert.Empty(CorruptCopies());

        // The stale temp file left by the crash is simply replaced by the next save.
        Prefs.SetString("savegame", "third");
        Assert.True(Prefs.Save());
        Restart();
        Assert.Equal("third", Prefs.GetString("savegame"));
        Assert.False(File.Exists(AppPaths.PrefsFile + ".tmp"));
    }

    [Fact]
    public void Half_written_temp_file_from_an_earlier_crash_is_ignored_on_load()
    {
        Prefs.SetString("savegame", "whole");
        Prefs.Save();
        // Cut-off JSON: if the load read the temp file at all, the value would be lost or a
        // corrupt copy would appear.
        File.WriteAllText(AppPaths.PrefsFile + ".tmp", "{ \"savegame\": { \"str");

        Restart();

        Assert.Equal("whole", Prefs.GetString("savegame"));
        Assert.Empty(CorruptCopies());
    }

    /// <summary>
    /// Four ways for the whole file to be unusable: no JSON, no content, an array where an object
    /// is needed, and text cut off in the middle of a string.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("{ \"savegame\": { \"string\": \"trunc")]
    public void Corrupt_file_is_kept_aside_logged_by_name_and_replaced_by_an_empty_store(string content)
    {
        File.WriteAllText(AppPaths.PrefsFile, content);
        using LogCapture log = Log.Capture();

        // Asking for any key triggers the load, and with it the move of the bad file.
        Assert.False(Prefs.HasKey("a"));

        Assert.True(log.Contains(AppPaths.PrefsFile, LogLevel.Error));
        string aside = Assert.Single(CorruptCopies());
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.False(File.Exists(AppPaths.PrefsFile));

        Prefs.SetInt("fresh", 1);
        Assert.True(Prefs.Save());
        Restart();
        Assert.Equal(1, Prefs.GetInt("fresh"));
        // Still one copy: the file saved after the fault loads cleanly, so the restart sets
        // nothing more aside.
        Assert.Single(CorruptCopies());
    }

    /// <summary>
    /// An entry must be an object with a single member named string, int or float and a value that
    /// fits. So 1.5 is no int, two members are ambiguous, 1e300 is beyond the range of a float, and
    /// "loud" is not a number.
    /// </summary>
    [Theory]
    [InlineData("3", "the key \"a\" has no value")]
    [InlineData("{ \"int\": 1.5 }", "the key \"a\" has no value")]
    [InlineData("{ \"int\": 1, \"float\": 2 }", "the key \"a\" has no value")]
    [InlineData("{ \"double\": 1 }", "the key \"a\" has no value")]
    [InlineData("{ \"string\": 1 }", "the key \"a\" has no value")]
    [InlineData("{ \"float\": 1e300 }", "the key \"a\" has no value")]
    [InlineData("{ \"float\": \"loud\" }", "the key \"a\" has no value")]
    public void One_unreadable_entry_is_left_out_and_every_other_entry_is_kept(string bad, string fault)
    {
        // With two dollar signs a hole needs double braces, and the single braces are plain JSON.
        // The bad entry stands between two good ones, so the loader has to carry on past it.
        string content = $$"""{ "savegame": { "string": "coins 4242" }, "a": {{bad}}, "Locale": { "string": "de-DE" } }""";
        File.WriteAllText(AppPaths.PrefsFile, content);
        using LogCapture log = Log.Capture();

        Assert.Equal("coins 4242", Prefs.GetString("savegame"));
        Assert.Equal("de-DE", Prefs.GetString("Locale"));
        Assert.False(Prefs.HasKey("a"));

        // One line reports the fault, the file and the path of the copy together, so a player's
        // log tells where the full text went.
        var line = Assert.Single(log.Lines, l => l.Text.Contains(AppPaths.PrefsFile));
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains(fault, line.Text);
        string aside = Assert.Single(CorruptCopies());
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Contains(aside, line.Text);

        // The file on disk already holds what was readable, so a crash now loses nothing and a restart finds it healthy.
        Restart();
        Assert.Equal("coins 4242", Prefs.GetString("savegame"));
        Assert.Equal("de-DE", Prefs.GetString("Locale"));
        Assert.Single(CorruptCopies());
    }

    [Fact]
    public void A_repeated_key_keeps_its_first_value_and_the_text_is_kept_aside()
    {
        // The repeated key is separated by "coins" to show that the entries around the duplicate
        // survive as well.
        const string content = """{ "Locale": { "string": "de-DE" }, "coins": { "int": 4242 }, "Locale": { "string": "fr-FR" } }""";
        File.WriteAllText(AppPaths.PrefsFile, content);
        using LogCapture log = Log.Capture();

        Assert.Equal("de-DE", Prefs.GetString("Locale"));
        Assert.Equal(4242, Prefs.GetInt("coins"));
        Assert.True(log.Contains("the key \"Locale\" occurs more than once", LogLevel.Error));
        Assert.Equal(content, File.ReadAllText(Assert.Single(CorruptCopies())));
    }

    [Fact]
    public void A_byte_order_mark_is_read_past_and_nothing_is_kept_aside()
    {
        // The first three bytes are the UTF-8 byte order mark. Writing raw bytes makes sure it is
        // there, and the empty log below shows that the load doesn't count it as damage.
        File.WriteAllBytes(AppPaths.PrefsFile, [0xEF, 0xBB, 0xBF, .. """{ "savegame": { "string": "coins 4242" } }"""u8]);
        using LogCapture log = Log.Capture();

        Assert.Equal("coins 4242", Prefs.GetString("savegame"));
        Assert.Empty(log.Lines);
        Assert.Empty(CorruptCopies());
    }

    [Fact]
    public void An_unreadable_entry_that_cannot_be_copied_aside_keeps_the_file_and_saving_off()
    {
        const string content = """{ "savegame": { "string": "coins 4242" }, "a": 3 }""";
        File.WriteAllText(AppPaths.PrefsFile, content);
        // A folder where the copy would go: the copy fails as it would in a folder that can't be written.
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss");
        // Copies are named by the second, so the folder for the next second is blocked too in case
        // the clock ticks before the load runs.
        Directory.CreateDirectory(AppPaths.PrefsFile + ".corrupt-" + stamp);
        Directory.CreateDirectory(AppPaths.PrefsFile + ".corrupt-" + DateTime.UtcNow.AddSeconds(1).ToString("yyyyMMdd-HHmmss"));
        using LogCapture log = Log.Capture();

        Assert.Equal("coins 4242", Prefs.GetString("savegame"));
        Prefs.SetInt("more", 1);
        // The readable values are still served, but saving would overwrite the last full text of
        // the bad entry, so Save refuses for as long as no copy exists.
        Assert.False(Prefs.Save());
        Assert.False(Prefs.Save());

        Assert.Equal(content, File.ReadAllText(AppPaths.PrefsFile));
        // The load and two refused saves leave one line between them, so a game that saves often
        // doesn't flood the log.
        var line = Assert.Single(log.Lines);
        Assert.Contains("can't be saved", line.Text);
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_said_once_and_saves_fail_quietly_after()
    {
        const string content = """{ "savegame": { "string": "coins 4242" } }""";
        File.WriteAllText(AppPaths.PrefsFile, content);
        // A folder where the temp file goes: every write fails, as in a read-only folder, even for root.
        Directory.CreateDirectory(AppPaths.PrefsFile + ".tmp");
        using LogCapture log = Log.Capture();

        // This check is the first to meet the blocked temp file and logs the failure; the two
        // saves after it return false without another line.
        Assert.False(Prefs.CheckWritable());
        Prefs.SetString("savegame", "newer");
        Assert.False(Prefs.Save());
        Assert.False(Prefs.Save());

        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains("settings and progress can't be saved", line.Text);
        Assert.Contains(temp.Dir, line.Text);
        Assert.Equal(content, File.ReadAllText(AppPaths.PrefsFile));
        // A failed save doesn't roll back memory: the new value is still served while the file
        // keeps the old one.
        Assert.Equal("newer", Prefs.GetString("savegame"));

        // Once writing works again, saves go through and a later failure is said again.
        Directory.Delete(AppPaths.PrefsFile + ".tmp");
        Assert.True(Prefs.Save());
        Directory.CreateDirectory(AppPaths.PrefsFile + ".tmp");
        Assert.False(Prefs.Save());
        // The successful save in between re-arms the message, so this new failure adds the second
        // line.
        Assert.Equal(2, log.Lines.Count);
    }

    [Fact]
    public void Second_corrupt_file_in_the_same_second_gets_its_own_copy()
    {
        File.WriteAllText(AppPaths.PrefsFile, "bad one");
        // Both loads normally fall within one second and so want the same copy name; the second
        // must pick another name instead of overwriting "bad one".
        Prefs.Load();
        Restart();
        File.WriteAllText(AppPaths.PrefsFile, "bad two");
        Prefs.Load();

        string[] copies = CorruptCopies();
        Assert.Equal(2, copies.Length);
        // GetFiles promises no order, so the contents are sorted before they are compared.
        Assert.Equal(["bad one", "bad two"], copies.Select(File.ReadAllText).Order());
    }

    [Fact]
    public void File_written_by_hand_in_the_documented_format_loads()
    {
        // Infinity is written as a string inside a float entry, the one place where text is
        // accepted for a number.
        File.WriteAllText(AppPaths.PrefsFile, """
            {
              "Locale": { "string": "de-DE" },
              "level": { "int": 3 },
              "volume": { "float": 0.25 },
              "broken": { "float": "Infinity" }
            }
            """);

        Assert.Equal("de-DE", Prefs.GetString("Locale"));
        Assert.Equal(3, Prefs.GetInt("level"));
        Assert.Equal(0.25f, Prefs.GetFloat("volume"));
        Assert.Equal(float.PositiveInfinity, Prefs.GetFloat("broken"));
    }

    [Fact]
    public void Failed_save_reports_false_logs_and_keeps_the_values_in_memory()
    {
        // A directory where the file should be: the rename onto it fails.
        Directory.CreateDirectory(AppPaths.PrefsFile);
        Prefs.SetString("savegame", "keep me");
        using LogCapture log = Log.Capture();

        Assert.False(Prefs.Save());

        Assert.True(log.Contains(AppPaths.PrefsFile, LogLevel.Error));
        Assert.Equal("keep me", Prefs.GetString("savegame"));
        // After the failed rename the temp file has to be cleaned up as well.
        Assert.False(File.Exists(AppPaths.PrefsFile + ".tmp"));
    }

    [Fact]
    public void File_that_cannot_be_read_is_never_saved_over()
    {
        const string original = "{ \"savegame\": { \"string\": \"precious\" } }";
        File.WriteAllText(AppPaths.PrefsFile, original);
        using LogCapture log = Log.Capture();

        // The exclusive handle makes the read fail although the content is healthy. It is held for
        // the first access, which is when the load happens.
        using (new FileStream(AppPaths.PrefsFile, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
            Assert.False(Prefs.HasKey("savegame"));
        Prefs.SetString("savegame", "fresh");

        // The lock is gone and the disk would accept a write, but the store never saw "precious".
        // Saving now would replace it with "fresh" alone, so a failed read keeps saving off.
        Assert.False(Prefs.Save());
        Assert.True(log.Contains(AppPaths.PrefsFile, LogLevel.Error));
        Assert.Equal(original, File.ReadAllText(AppPaths.PrefsFile));
    }

    [Fact]
    public void Text_with_a_lone_surrogate_is_refused_when_set_not_when_saved()
    {
        // Half of a surrogate pair has no UTF-8 form. Refusing it at the set, in values and in
        // keys, points at the caller and keeps one bad string from blocking later saves of all the
        // others.
        Assert.Throws<ArgumentException>(() => Prefs.SetString("k", "bad \ud800 text"));
        Assert.Throws<ArgumentException>(() => Prefs.SetInt("bad \udc00 key", 1));
        Assert.False(Prefs.HasKey("k"));
        Assert.True(Prefs.Save());
    }

    [Fact]
    public void Concurrent_sets_and_saves_from_many_threads_lose_nothing()
    {
        // Eight of the calls, at 0, 250 and so on up to 1750, save while other threads are still
        // setting keys. The Save after the loop picks up whatever came later than the last of
        // them.
        Parallel.For(0, 2000, i =>
        {
            Prefs.SetInt("key" + i, i);
            if (i % 250 == 0)
                Assert.True(Prefs.Save());
        });
        Prefs.Save();

        Restart();

        // No key stores -1, so that default exposes a lost entry.
        Assert.All(Enumerable.Range(0, 2000), i => Assert.Equal(i, Prefs.GetInt("key" + i, -1)));
    }

    [Fact]
    public void Saved_file_is_plain_utf8_json_with_readable_base64()
    {
        Prefs.SetString("savegame", "ab+/cd==");
        Prefs.Save();

        string json = File.ReadAllText(AppPaths.PrefsFile, Encoding.UTF8);
        Assert.Contains("\"ab+/cd==\"", json);
    }
}
