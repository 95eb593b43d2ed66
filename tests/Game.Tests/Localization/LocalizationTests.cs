/*
 * Checks the static Localization class: choosing a language, looking up texts and plural forms,
 * registering packs and unpacking their bytes. Languages come in through LocalizationWorld, a
 * provider in the scene or AddLocale. Initialize then picks the current one, called directly or by
 * the first lookup, and GetString and GetPluralString answer from it. Because this registry is
 * static, each test case has its own world and disposes it. Tests that need another device
 * language call OnDevice before they register anything.
 */
using Engine;
using Game.Core;

namespace Game.Tests;

public sealed class LocalizationTests : IDisposable
{
    /// <summary>
    /// Not readonly, because OnDevice replaces it; Dispose then ends whichever world is current.
    /// </summary>
    private LocalizationWorld world = new();

    public void Dispose() => world.Dispose();

    private void OnDevice(string systemLanguage)
    {
        // The old world goes first, so that its clean-up cannot run over the state the new one
        // sets up.
        world.Dispose();
        world = new LocalizationWorld(systemLanguage);
    }

    private static void RegisterAll(params string[] locales)
    {
        // Each language's only text is its own name, so looking up "name" tells which language
        // answered.
        foreach (var locale in locales)
            LocalizationWorld.Register(locale, ("name", [locale]));
    }

    // Each rule's boundaries: the counts where the chosen form changes.
    [Theory]
    [InlineData("en-US", 0, 1)] [InlineData("en-US", 1, 0)] [InlineData("en-US", 2, 1)] [InlineData("en-US", -1, 1)]
    [InlineData("fr-FR", 0, 0)] [InlineData("fr-FR", 1, 0)] [InlineData("fr-FR", 2, 1)]
    [InlineData("pt_BR-BR", 0, 1)] [InlineData("pt-PT", 1, 0)]
    [InlineData("ja-JP", 0, 0)] [InlineData("ja-JP", 1, 0)] [InlineData("ja-JP", 7, 0)]
    [InlineData("ru-RU", 1, 0)] [InlineData("ru-RU", 3, 1)] [InlineData("ru-RU", 5, 2)] [InlineData("ru-RU", 11, 2)]
    [InlineData("ru-RU", 21, 0)] [InlineData("ru-RU", 22, 1)] [InlineData("ru-RU", 12, 2)] [InlineData("ru-RU", 0, 2)]
    [InlineData("ru-RU", 111, 2)] [InlineData("ru-RU", 101, 0)] [InlineData("ru-RU", 114, 2)] [InlineData("ru-RU", 124, 1)]
    [InlineData("pl-PL", 1, 0)] [InlineData("pl-PL", 2, 1)] [InlineData("pl-PL", 5, 2)] [InlineData("pl-PL", 12, 2)]
    [InlineData("pl-PL", 21, 2)] [InlineData("pl-PL", 22, 1)]
    [InlineData("cs-CZ", 1, 0)] [InlineData("cs-CZ", 2, 1)] [InlineData("cs-CZ", 4, 1)] [InlineData("cs-CZ", 5, 2)] [InlineData("cs-CZ", 0, 2)]
    [InlineData("ar-SA", 0, 0)] [InlineData("ar-SA", 1, 1)] [InlineData("ar-SA", 2, 2)] [InlineData("ar-SA", 3, 3)]
    [InlineData("ar-SA", 10, 3)] [InlineData("ar-SA", 11, 4)] [InlineData("ar-SA", 99, 4)] [InlineData("ar-SA", 100, 5)]
    [InlineData("ar-SA", 102, 5)] [InlineData("ar-SA", 103, 3)] [InlineData("ar-SA", 5, 3)] [InlineData("ar-SA", 12, 4)]
    [InlineData("cy-GB", 1, 0)] [InlineData("cy-GB", 2, 1)] [InlineData("cy-GB", 3, 2)] [InlineData("cy-GB", 8, 3)]
    [InlineData("cy-GB", 11, 3)] [InlineData("cy-GB", 12, 2)]
    [InlineData("ga-IE", 1, 0)] [InlineData("ga-IE", 2, 1)] [InlineData("ga-IE", 3, 2)] [InlineData("ga-IE", 6, 2)]
    [InlineData("ga-IE", 7, 3)] [InlineData("ga-IE", 10, 3)] [InlineData("ga-IE", 11, 4)]
    [InlineData("gd-GB", 1, 0)] [InlineData("gd-GB", 11, 0)] [InlineData("gd-GB", 2, 1)] [InlineData("gd-GB", 12, 1)]
    [InlineData("gd-GB", 3, 2)] [InlineData("gd-GB", 19, 2)] [InlineData("gd-GB", 20, 3)]
    [InlineData("is-IS", 1, 0)] [InlineData("is-IS", 11, 1)] [InlineData("is-IS", 21, 0)] [InlineData("is-IS", 2, 1)]
    [InlineData("kw-GB", 1, 0)] [InlineData("kw-GB", 2, 1)] [InlineData("kw-GB", 3, 2)] [InlineData("kw-GB", 4, 3)]
    [InlineData("lt-LT", 1, 0)] [InlineData("lt-LT", 11, 2)] [InlineData("lt-LT", 2, 1)] [InlineData("lt-LT", 9, 1)]
    [InlineData("lt-LT", 10, 2)] [InlineData("lt-LT", 12, 2)] [InlineData("lt-LT", 21, 0)] [InlineData("lt-LT", 22, 1)]
    [InlineData("lv-LV", 1, 0)] [InlineData("lv-LV", 11, 1)] [InlineData("lv-LV", 21, 0)] [InlineData("lv-LV", 0, 2)] [InlineData("lv-LV", 5, 1)]
    [InlineData("mk-MK", 1, 0)] [InlineData("mk-MK", 11, 0)] [InlineData("mk-MK", 21, 0)] [InlineData("mk-MK", 2, 1)]
    [InlineData("mnk-SN", 0, 0)] [InlineData("mnk-SN", 1, 1)] [InlineData("mnk-SN", 2, 2)]
    [InlineData("mt-MT", 1, 0)] [InlineData("mt-MT", 0, 1)] [InlineData("mt-MT", 2, 1)] [InlineData("mt-MT", 10, 1)]
    [InlineData("mt-MT", 11, 2)] [InlineData("mt-MT", 19, 2)] [InlineData("mt-MT", 20, 3)] [InlineData("mt-MT", 102, 1)]
    [InlineData("ro-RO", 1, 0)] [InlineData("ro-RO", 0, 1)] [InlineData("ro-RO", 19, 1)] [InlineData("ro-RO", 20, 2)]
    [InlineData("ro-RO", 101, 1)] [InlineData("ro-RO", 120, 2)]
    [InlineData("sl-SI", 1, 0)] [InlineData("sl-SI", 101, 0)] [InlineData("sl-SI", 2, 1)] [InlineData("sl-SI", 3, 2)]
    [InlineData("sl-SI", 4, 2)] [InlineData("sl-SI", 5, 3)] [InlineData("sl-SI", 0, 3)]
    public void Plural_rule_of_the_language_code_picks_the_form(string locale, int count, int form)
    {
        // The rule comes from the locale's name alone, so no texts are needed. In Russian the last
        // digit decides unless the last two are 11 to 14: 21 gives form 0 and 22 form 1, but 111
        // and 114 give form 2. In Polish 1 gives form 0, but 21 falls in form 2.
        var language = new Localization.Language(locale, new Dictionary<string, List<string>>(), null);
        Assert.Equal(form, language.PluralExpression(count));
    }

    [Fact]
    public void Plural_text_takes_the_rules_form_form_zero_past_the_end_and_replaces_every_n()
    {
        LocalizationWorld.Register("ru-RU",
            ("coins", ["{n} монета", "{n} монеты", "{n} монет"]),
            ("two", ["{n} one", "{n}/{n} other"]));
        Localization.Initialize();
        Localization.LoadLanguage("ru-RU", false);

        // In Russian 21 takes the form of 1, but 11 does not. -3 lands in the last form and keeps
        // its sign in the text.
        Assert.Equal(["1 монета", "3 монеты", "5 монет", "11 монет", "21 монета", "22 монеты", "-3 монет"],
            new[] { 1, 3, 5, 11, 21, 22, -3 }.Select(n => Localization.GetPluralString("coins", n)));
        // The Russian rule says form 2 for 5; a key with two forms falls back to form 0.
        Assert.Equal("5 one", Localization.GetPluralString("two", 5));
        Assert.Equal("2/2 other", Localization.GetPluralString("two", 2));
    }

    /// <summary>
    /// In the second row the stored fr-FR is not registered, so the device's de-AT decides; it
    /// matches de-DE by language and replaces the stored choice. Falling back to en-US stores
    /// nothing, as the two rows ending in null show. A pt-BR device finds pt_BR-BR, but a pt-PT
    /// device without a Portuguese pack gets en-US.
    /// </summary>
    public static TheoryData<string?, string, string[], string, string?> Choices => new()
    {
        // stored choice, device language, registered, chosen, stored choice afterwards
        { "de-DE", "en-US", ["en-US", "de-DE"], "de-DE", "de-DE" },
        { "fr-FR", "de-AT", ["en-US", "de-DE"], "de-DE", "de-DE" },
        { "", "de-DE", ["en-US", "de-DE"], "de-DE", "de-DE" },
        { null, "ru-RU", ["en-US", "ru-RU"], "ru-RU", "ru-RU" },
        { null, "pt-BR", ["en-US", "pt_BR-BR"], "pt_BR-BR", "pt_BR-BR" },
        { null, "pt-PT", ["en-US", "pt-PT", "pt_BR-BR"], "pt-PT", "pt-PT" },
        { null, "pt-PT", ["en-US", "de-DE"], "en-US", null },
        { null, "ja-JP", ["de-DE", "en-US"], "en-US", null },
        { null, "en-GB", ["en-GB", "de-DE"], "en-GB", "en-GB" },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void Language_comes_from_the_stored_choice_then_the_device_then_en_US(
        string? stored, string device, string[] registered, string chosen, string? storedAfter)
    {
        // Comes first, since it replaces the world that the preference and the languages below
        // belong to.
        OnDevice(device);
        // Null leaves the preference absent, a different case from the empty text stored in the
        // third row.
        if (stored is not null)
            Prefs.SetString("Locale", stored);
        RegisterAll(registered);

        Localization.Initialize();

        Assert.True(Localization.Initialized);
        Assert.Equal(chosen, Localization.CurrentLocale);
        Assert.Equal(chosen, Localization.GetString("name"));
        Assert.Equal(storedAfter ?? stored, Prefs.HasKey("Locale") ? Prefs.GetString("Locale") : null);
    }

    [Fact]
    public void Without_en_US_and_a_matching_device_no_language_is_current_and_texts_are_empty()
    {
        OnDevice("ja-JP");
        RegisterAll("de-DE");
        Localization.Initialize();
        Assert.True(Localization.Initialized);
        // Initialization still counts as done. With no current language a lookup gives empty text,
        // while with one a missing text gives its key.
        Assert.Null(Localization.CurrentLanguage);
        Assert.Equal("", Localization.GetString("name"));
        Assert.Equal("", Localization.GetPluralString("name", 2));
    }

    [Fact]
    public void Initialize_without_languages_tries_again_on_the_next_call()
    {
        Localization.Initialize();
        Assert.False(Localization.Initialized);
        Assert.Equal("", Localization.GetString("name"));

        RegisterAll("en-US");
        // Initialize is not called again here: the lookup itself starts it while Initialized is
        // false.
        Assert.Equal("en-US", Localization.GetString("name"));
        Assert.True(Localization.Initialized);
    }

    [Fact]
    public void A_scene_started_without_the_loader_takes_every_pack_of_its_provider_and_skips_a_broken_one()
    {
        using var log = Log.Capture();
        var provider = new SceneObject("Texts").AddComponent<LocalizationProvider>();
        provider.Locales.Add(LocalizationWorld.Pack("en-US", ("name", ["english"])));
        // This pack's data cannot be unpacked. The error is logged and the pack after it is still
        // taken.
        provider.Locales.Add(new LocalePack { Name = "de-DE", ByteData = [1, 0, 0] });
        var disabled = LocalizationWorld.Pack("fr-FR", ("name", ["français"]));
        disabled.Enabled = false;
        provider.Locales.Add(disabled);

        // This lookup is the first use of Localization here, and it collects the provider's packs.
        Assert.Equal("english", Localization.GetString("name"));
        // The disabled pack is listed like the enabled one: Enabled does not keep a pack out here.
        Assert.Equal(["en-US", "fr-FR"], Localization.Locales);
        Assert.True(log.Contains("Locale pack 'de-DE' could not be registered", LogLevel.Error));
    }

    [Fact]
    public void Missing_texts_fall_back_to_en_US_with_its_own_plural_rule_then_to_the_key()
    {
        LocalizationWorld.Register("en-US", ("coins", ["{n} coin", "{n} coins"]), ("only.en", ["English only"]), ("empty.ru", ["from en"]));
        // The key empty.ru exists in Russian but has no forms, which counts as missing.
        LocalizationWorld.Register("ru-RU", ("name", ["русский"]), ("empty.ru", []));
        Localization.Initialize();
        Localization.LoadLanguage("ru-RU", false);

        Assert.Equal("English only", Localization.GetString("only.en"));
        // The Russian rule would pick form 2 for 5, which English does not have; English picks its own form 1.
        Assert.Equal("5 coins", Localization.GetPluralString("coins", 5));
        Assert.Equal("from en", Localization.GetString("empty.ru"));
        Assert.Equal("no.such.key", Localization.GetString("no.such.key"));
        Assert.Equal("no.such.key", Localization.GetPluralString("no.such.key", 3));
    }

    [Fact]
    public void Lookups_without_a_registered_fallback_or_with_an_empty_key_give_the_key()
    {
        // Without en-US registered, the device has to match German for a language to become
        // current.
        OnDevice("de-DE");
        LocalizationWorld.Register("de-DE", ("name", ["deutsch"]), ("empty", []));
        Localization.Initialize();
        Assert.Equal("de-DE", Localization.CurrentLocale);

        Assert.Equal("missing", Localization.GetString("missing"));
        Assert.Equal("missing", Localization.GetPluralString("missing", 2));
        // With no en-US to turn to, a key without forms gives the key itself, as a missing one
        // does.
        Assert.Equal("empty", Localization.GetString("empty"));
        Assert.Equal("empty", Localization.GetPluralString("empty", 1));
    }

    [Fact]
    public void Changing_the_language_announces_it_once_and_stores_the_choice_on_disk_when_asked()
    {
        RegisterAll("en-US", "de-DE", "fr-FR");
        Localization.Initialize();
        var heard = new List<string>();
        // Subscribed after Initialize, so the first choice of en-US is not in the list.
        Localization.OnLanguageChanged += heard.Add;

        Assert.False(Localization.LoadLanguage("it-IT", true));
        // en-US is already current: the call succeeds but announces nothing and, although asked
        // to, stores nothing.
        Assert.True(Localization.LoadLanguage("en-US", true));
        Assert.Empty(heard);
        Assert.False(Prefs.HasKey("Locale"));

        Assert.True(Localization.LoadLanguage("fr-FR", false));
        Assert.False(Prefs.HasKey("Locale"));
        Assert.True(Localization.LoadLanguage("de-DE", true));

        Assert.Equal(["fr-FR", "de-DE"], heard);
        Assert.Equal("de-DE", Localization.CurrentLocale);
        // Reads the file itself, so the choice must have been written during LoadLanguage and not
        // only held in memory.
        Assert.Contains("\"de-DE\"", File.ReadAllText(AppPaths.PrefsFile));
    }

    [Fact]
    public void A_name_registered_twice_fails_and_keeps_the_first()
    {
        LocalizationWorld.Register("en-US", ("name", ["first"]));
        Assert.Throws<InvalidOperationException>(() => LocalizationWorld.Register("en-US", ("name", ["second"])));
        // The failed call must leave neither a second list entry nor the new text.
        Assert.Equal(["en-US"], Localization.Locales);
        Assert.Equal("first", Localization.GetString("name"));
    }

    [Fact]
    public void Packs_registered_from_many_threads_at_once_are_all_listed()
    {
        var names = Enumerable.Range(0, 32).Select(i => $"x{i}-XX").ToArray();
        var packs = names.Select(n => LocalizationWorld.Pack(n, Enumerable.Range(0, 200).Select(k => ($"k{k}", new[] { n })).ToArray())).ToArray();
        // Holds the threads until the last has arrived, so that the AddLocale calls overlap. A
        // count above the number of threads would leave them waiting forever.
        using var start = new Barrier(packs.Length);
        var threads = packs.Select(p => new Thread(() =>
        {
            start.SignalAndWait();
            Localization.AddLocale(p);
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        Assert.Equal(names.Order(), Localization.Locales.Order());
        // k199 is the last key of each pack, so finding it shows the texts were read to the end.
        Assert.All(names, n => Assert.Equal(n, Localization.Languages[n].GetString("k199")));
    }

    public static TheoryData<string, byte[]> BadPacks()
    {
        var repeated = LocalizationWorld.Packed(("a", ["1"]), ("b", ["2"]), ("a", ["3"]));
        // Four zero bytes after a whole entry read as a key of length zero.
        var emptyKey = LocalizationWorld.Packed(("a", ["1"])).Concat(new byte[4]).ToArray();
        // Cutting four bytes takes away the end of the entry; the six cut below reach further into
        // it.
        var unterminated = LocalizationWorld.Packed(("a", ["1"]))[..^4];
        var truncated = LocalizationWorld.Packed(("a", ["long text"]))[..^6];
        var negative = new List<byte>();
        // A negative length has to be reported like data that ends early.
        LocalizationWorld.AddLength(negative, -5);
        return new()
        {
            { "occurs twice", repeated },
            { "an empty key", emptyKey },
            { "ends inside the entry", unterminated },
            { "ends inside the entry", truncated },
            { "ends inside the entry", negative.ToArray() },
            { "ends inside the entry", [7, 0] },
        };
    }

    [Theory]
    [MemberData(nameof(BadPacks))]
    public void A_malformed_pack_fails_to_unpack_with_a_clear_reason(string reason, byte[] data)
    {
        var pack = new LocalePack { Name = "xx-XX", ByteData = data };
        var error = Assert.Throws<InvalidDataException>(() => pack.Unpack());
        Assert.Contains(reason, error.Message);
        Assert.Contains("xx-XX", error.Message);
        // Registering unpacks the pack too, so it fails the same way and must leave nothing in the
        // list.
        Assert.Throws<InvalidDataException>(() => Localization.AddLocale(pack));
        Assert.Empty(Localization.Locales);
    }

    [Fact]
    public void Unpacking_reads_every_key_in_order_with_its_forms()
    {
        var texts = new LocalePack { ByteData = LocalizationWorld.Packed(("a", ["1", "2"]), ("b.c", ["ü → ✓"]), ("none", [])) }.Unpack();
        Assert.Equal(["a", "b.c", "none"], texts.Keys);
        Assert.Equal(["1", "2"], texts["a"]);
        Assert.Equal(["ü → ✓"], texts["b.c"]);
        // A key without forms is kept with an empty list. Data of no bytes gives no entries and is
        // no error.
        Assert.Empty(texts["none"]);
        Assert.Empty(new LocalePack { ByteData = [] }.Unpack());
    }

    [Fact]
    public void A_language_written_as_XML_is_read_on_first_load_with_tidied_forms()
    {
        const string xml = """
            <texts>
              <lang key="one">
                  Hello
                  world
              </lang>
              <lang key="plural"><value>{n} ball</value><value> {n} balls </value></lang>
              <lang key="one">repeated</lang>
              <lang key="">no key</lang>
              <lang>no key</lang>
              <lang key="blank">   </lang>
            </texts>
            """;
        // Built from a text asset, the language is parsed only when a text is first asked for, so
        // Parsed stays false until the lookup below.
        var language = new Localization.Language("en-US", new TextAsset("en", System.Text.Encoding.UTF8.GetBytes(xml)), null);
        // Entered by hand in both the table by name and the list of names, because AddLocale takes
        // a pack and not a finished language.
        Localization.Languages.Add("en-US", language);
        Localization.Locales.Add("en-US");
        Assert.False(language.Parsed);

        // The indentation and the outer line breaks go, but the inner line break stays. The first
        // "one" wins over the later repeat.
        Assert.Equal("Hello\nworld", Localization.GetString("one"));
        Assert.True(language.Parsed);
        Assert.Equal("3 balls", Localization.GetPluralString("plural", 3));
        // Entries with an empty, absent or repeated key, or with blank text, add nothing.
        Assert.Equal(["one", "plural"], language.Texts.Keys);
    }
}
