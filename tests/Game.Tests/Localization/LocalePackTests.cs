/*
 * Checks the shipped language files against the text sources they are packed from, and the reader
 * of those sources. The files in the repository's content folder are compared with what
 * LocalePackWriter makes of the sources in memory. The packs are then loaded as assets and held
 * against English and the keys used in code. Small files written to the test world's data folder
 * show how LocaleSource treats errors and escapes.
 */
using Engine;
using Game.Core;
using LocalePacker;

namespace Game.Tests;

public sealed class LocalePackTests : IDisposable
{
    /// <summary>
    /// Both the folder check and the per-language cases use this list, so a new language has to be
    /// added here along with its source, pack and JSON.
    /// </summary>
    private static readonly string[] shippedLocales = ["en-US", "de-DE", "fr-FR", "es-ES", "it-IT", "pt-PT", "ru-RU"];

    private readonly LocalizationWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>The repository's content folder, where the sources live (they are not copied to the output).</summary>
    internal static string SourceContent()
    {
        // Climbs from the test binaries to the folder that holds the solution file. At the drive
        // root Parent is null, which ends the loop and leads to the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Tumblewise.slnx")))
                return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("the repository root (Tumblewise.slnx) is not above " + AppContext.BaseDirectory);
    }

    private static string SourceFile(string locale) => Path.Combine(SourceContent(), "Locales", locale + LocaleSource.Extension);

    // The keys that screens and panels build or name in code; the scenes bind the rest.
    private static IEnumerable<string> KeysLookedUpInCode()
    {
        string[] named =
        [
            "startPanel.level", "startPanel.episode", "startPanel.score", "startPanel.secondsLeft",
            "levelEndMenu.panel3.hint", "store.price", "mainMenu.episodes.episodeBonus",
            "levelEndMenu.panel2.time", "levelEndMenu.panel2.coins", "levelEndMenu.panel2.morphs", "levelEndMenu.panel2.cubesDestroyed",
            "mainMenu.settings.mute", "mainMenu.settings.unmute", "mainMenu.settings.cycle",
        ];
        string[] gestures = ["tap", "longTapStart", "longTapEnd", "swipeUp", "swipeDown", "selectStar", "selectCube", "selectMolecule", "selectBoost", "puzzle"];
        string[] overlays = ["3xMorphCube", "3xMorphStar", "3xMorphMolecule", "MoreFlags", "MoreBoost", "Puzzle", "FillBoost", "MorphPackSmall", "MorphPackMedium", "MorphPackLarge"];
        // Levels per episode, which the query below turns into the 63 keys from episode1.level1 to
        // episode4.level3. A new level's text is only looked for once its count is raised here.
        int[] levels = [20, 20, 20, 3];
        return named
            .Concat(gestures.Select(g => "tutorial." + g))
            .Concat(overlays.Select(o => "store.texts." + o))
            .Concat(levels.SelectMany((count, e) => Enumerable.Range(1, count).Select(l => $"episode{e + 1}.level{l}")));
    }

    [Fact]
    public void Every_source_has_its_shipped_pack_and_asset_and_nothing_else_is_shipped()
    {
        var folder = Path.Combine(SourceContent(), "Locales");
        var sources = Directory.GetFiles(folder, "*" + LocaleSource.Extension).Select(f => Path.GetFileName(f)[..^LocaleSource.Extension.Length]);
        // Both sides are sorted because the file system promises no order.
        Assert.Equal(shippedLocales.Order(), sources.Order());
        var shipped = Directory.GetFiles(folder).Select(Path.GetFileName).Where(f => !f!.EndsWith(LocaleSource.Extension, StringComparison.Ordinal));
        Assert.Equal(shippedLocales.SelectMany(l => new[] { l + ".json", l + ".pack" }).Order(), shipped.Order());
    }

    [Theory]
    [MemberData(nameof(Locales))]
    public void The_shipped_files_are_the_packed_source(string locale)
    {
        var source = LocaleSource.Load(SourceFile(locale));
        var content = SourceContent();
        // The source is packed again in memory and compared byte for byte, so editing a source
        // without running the packer fails here.
        Assert.True(LocalePackWriter.Pack(source).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(content, LocalePackWriter.DataPath(locale)))),
            $"content/Locales/{locale}.pack is stale: run dotnet run --project tools/LocalePacker -- content");
        Assert.Equal(LocalePackWriter.AssetJson(source), File.ReadAllText(Path.Combine(content, "Locales", locale + ".json")));
    }

    public static TheoryData<string> Locales() => new(shippedLocales);

    [Theory]
    [MemberData(nameof(Locales))]
    public void Each_shipped_language_loads_as_an_asset_with_every_key_and_the_plural_forms_of_its_rule(string locale)
    {
        var pack = Assets.Load<LocalePack>("Locales/" + locale);
        Assert.Equal(locale, pack.Name);
        Assert.True(pack.Enabled);
        Assert.Equal(60, pack.Texture?.Width);
        Assert.True(pack.WordCount > 300);

        var texts = pack.Unpack();
        var english = Assets.Load<LocalePack>("Locales/en-US").Unpack();
        // Equal key sets catch a missing text as well as one that English does not have.
        Assert.Equal(english.Keys.Order(), texts.Keys.Order());
        Assert.Empty(KeysLookedUpInCode().Except(texts.Keys));

        // A plural text has one form (the same for every count) or exactly as many as the rule tells apart.
        var rule = new Localization.Language(locale, texts, null).PluralExpression;
        // The rule returns a form index, so the highest one over the counts 0 to 199, plus one, is
        // the number of forms: Russian reaches 2 and has three. The range goes past 100 because
        // some rules look at the last two digits.
        var formsOfRule = Enumerable.Range(0, 200).Max(rule) + 1;
        // English decides which texts are plural: those with more than one form there.
        foreach (var (key, forms) in texts.Where(t => english[t.Key].Count > 1))
        {
            Assert.True(forms.Count == 1 || forms.Count == formsOfRule, $"{locale} {key}: {forms.Count} forms, the rule has {formsOfRule}");
            Assert.All(forms, f => Assert.Contains("{n}", f));
        }
        Assert.All(texts.Where(t => english[t.Key].Count == 1), t => Assert.Single(t.Value));
    }

    /// <summary>
    /// Each message follows straight after the file's path and starts with the line to blame. A key
    /// without text is blamed on its own line, not on the line where the next key begins, and a
    /// comment does not count as text.
    /// </summary>
    public static TheoryData<string, string> BadSources => new()
    {
        { "a text\n[k]\nx\n", "(1): a text comes before the first [key]" },
        { "[k]\nx\n\n[k]\ny\n", "(4): the key 'k' was already given on line 1" },
        { "[k]\n# comment\n[j]\ny\n", "(1): the key 'k' has no text" },
        { "[k]\nx\n[j]\n", "(3): the key 'j' has no text" },
        { "[]\nx\n", "(1): the key is empty" },
        { "[a b]\nx\n", "(1): the key 'a b' holds a space" },
        { "[k\nx\n", "(1): a key line is written [key]" },
        { "[k]\nbad \\q escape\n", "(2): unknown escape '\\q'" },
        { "[k]\nends in \\\n", "(2): a line ends with a lone '\\'" },
    };

    [Theory]
    [MemberData(nameof(BadSources))]
    public void A_bad_source_names_its_file_and_line(string text, string message)
    {
        var file = Path.Combine(world.Host.DataDir, "xx-XX" + LocaleSource.Extension);
        Directory.CreateDirectory(world.Host.DataDir);
        File.WriteAllText(file, text);
        var error = Assert.Throws<LocaleSourceException>(() => LocaleSource.Load(file));
        // Only the start is compared, so the message may go on after the expected part.
        Assert.Equal(file + message, error.Message[..(file.Length + message.Length)]);
    }

    [Fact]
    public void Escapes_comments_and_blank_lines_are_read_as_the_format_says()
    {
        var file = Path.Combine(world.Host.DataDir, "xx-XX" + LocaleSource.Extension);
        Directory.CreateDirectory(world.Host.DataDir);
        // The byte order mark, the CRLF line ends and the spaces around a text must not reach the
        // result. A backslash before a leading # or [ keeps that sign as text. Each text line
        // under a key becomes one form, hence three.
        File.WriteAllText(file, "\uFEFF# header\r\n\r\n[a.b]\r\n  two\\nlines  \r\n\\# not a comment\r\n\\[x] c:\\\\d\r\n");
        var source = LocaleSource.Load(file);
        Assert.Equal("xx-XX", source.Name);
        var entry = Assert.Single(source.Entries);
        Assert.Equal("a.b", entry.Key);
        Assert.Equal(["two\nlines", "# not a comment", "[x] c:\\d"], entry.Forms);
    }
}
