using System.Globalization;
using System.Xml;
using Engine;

namespace Game.Core;

/// <summary>
/// The game's texts in the current language. The start-up loader registers the languages from its threads
/// (<see cref="AddLocale"/>); everything else runs on the main thread once the loader has seen every
/// locale thread finish.
/// </summary>
public static class Localization
{
    public delegate void LanguageChanged(string locale);

    /// <summary>The fallback language: its texts stand in for keys the current language lacks.</summary>
    public const string StandardLocale = "en-US";

    /// <summary>The stored preference that holds the player's language.</summary>
    public const string LocalePreference = "Locale";

    /// <summary>Form 1 when the count is not 1, else form 0.</summary>
    public static readonly Func<int, int> StandardPluralExpression = n => n != 1 ? 1 : 0;

    /// <summary>The device's language (by its ISO code) and the locale names tried for it, in order.</summary>
    public static readonly IReadOnlyDictionary<string, string[]> LanguageToLocale = new Dictionary<string, string[]>
    {
        ["en"] = ["en-US", "en-GB"],
        ["de"] = ["de-DE"],
        ["ru"] = ["ru-RU"],
        ["it"] = ["it-IT"],
        ["fr"] = ["fr-FR"],
        ["es"] = ["es-ES"],
        ["pt"] = ["pt-PT", "pt_BR-BR"],
    };

    /// <summary>The gettext plural rules by language code; other codes use <see cref="StandardPluralExpression"/>.</summary>
    public static readonly IReadOnlyDictionary<string, Func<int, int>> PluralExpressions = BuildPluralExpressions();

    // Serializes the loader threads' registrations, the only writes from more than one thread.
    private static readonly object registration = new();

    public static event LanguageChanged? OnLanguageChanged;

    public static bool Initialized { get; private set; }

    /// <summary>The registered languages in the order the settings screen cycles through them.</summary>
    public static List<string> Locales { get; set; } = new();

    public static Dictionary<string, Language> Languages { get; } = new(StringComparer.Ordinal);

    public static Language? CurrentLanguage { get; private set; }

    public static string CurrentLocale { get; private set; } = "";

    /// <summary>
    /// Unpacks the pack and registers its language under the pack's name. Safe to call from several threads at
    /// once. Throws for a pack that cannot be unpacked and for a name already registered.
    /// </summary>
    public static void AddLocale(LocalePack pack)
    {
        ArgumentNullException.ThrowIfNull(pack);
        if (string.IsNullOrEmpty(pack.Name))
            throw new InvalidDataException($"locale pack '{pack.AssetPath}' has no Name");
        var language = new Language(pack.Name, pack.Unpack(), pack.Texture);
        lock (registration)
        {
            if (Languages.ContainsKey(pack.Name))
                throw new InvalidOperationException($"a language named '{pack.Name}' is already registered");
            Locales.Add(pack.Name);
            Languages.Add(pack.Name, language);
        }
    }

    /// <summary>Chooses the language: the player's stored choice, else the device's language, else en-US.</summary>
    public static void Initialize()
    {
        if (Initialized)
            return;
        if (Locales.Count == 0 && Scenes.FindObjectOfType<LocalizationProvider>() is { } provider)
        {
            foreach (var pack in provider.Locales)
            {
                try
                {
                    AddLocale(pack);
                }
                catch (Exception e)
                {
                    // One broken pack must not leave the scene without any texts.
                    Log.Error($"Locale pack '{pack?.Name}' could not be registered: {e}");
                }
            }
        }
        if (Locales.Count == 0)
            return;
        Initialized = true;
        LoadLanguage(StandardLocale, false);

        var stored = Prefs.GetString(LocalePreference);
        if (stored.Length > 0 && Languages.ContainsKey(stored))
        {
            LoadLanguage(stored, true);
            return;
        }
        if (LanguageToLocale.TryGetValue(SystemLanguageCode(), out var candidates))
        {
            foreach (var locale in candidates)
                if (LoadLanguage(locale, true))
                    return;
        }
    }

    /// <summary>Makes the language current; with <paramref name="applyAsNewLocale"/> it is stored as the player's choice.</summary>
    public static bool LoadLanguage(string locale, bool applyAsNewLocale)
    {
        if (!Languages.TryGetValue(locale, out var language))
            return false;
        if (locale == CurrentLocale)
            return true;
        language.Parse();
        CurrentLanguage = language;
        CurrentLocale = locale;
        OnLanguageChanged?.Invoke(locale);
        if (applyAsNewLocale)
        {
            Prefs.SetString(LocalePreference, locale);
            Prefs.Save();
        }
        return true;
    }

    /// <summary>The key's text; the en-US text when the current language lacks it; the key itself when neither has it.</summary>
    public static string GetString(string key)
    {
        Initialize();
        if (CurrentLanguage is null)
            return "";
        return CurrentLanguage.GetString(key) ?? Standard()?.GetString(key) ?? key;
    }

    /// <summary>The key's plural form for <paramref name="count"/> with "{n}" replaced; falls back like <see cref="GetString"/>.</summary>
    public static string GetPluralString(string key, int count)
    {
        Initialize();
        if (CurrentLanguage is null)
            return "";
        return CurrentLanguage.GetPluralString(key, count) ?? Standard()?.GetPluralString(key, count) ?? key;
    }

    /// <summary>Forgets every language and choice; tests only.</summary>
    internal static void ResetForTests()
    {
        lock (registration)
        {
            Initialized = false;
            Locales = new List<string>();
            Languages.Clear();
            CurrentLanguage = null;
            CurrentLocale = "";
            OnLanguageChanged = null;
        }
    }

    private static Language? Standard() => Languages.GetValueOrDefault(StandardLocale);

    private static string SystemLanguageCode()
    {
        var name = Platform.SystemLanguage;
        var end = name.IndexOfAny(['-', '_']);
        return (end < 0 ? name : name[..end]).ToLowerInvariant();
    }

    private static Dictionary<string, Func<int, int>> BuildPluralExpressions()
    {
        var rules = new Dictionary<string, Func<int, int>>(StringComparer.Ordinal);
        void Add(Func<int, int> rule, params string[] codes)
        {
            foreach (var code in codes)
                rules.Add(code, rule);
        }

        static bool Teen(int n) => n % 100 is >= 10 and <= 19;

        Add(n => n > 1 ? 1 : 0, "ach", "ak", "am", "arn", "fa", "fil", "fr", "gun", "ln", "mfe", "mg", "mi", "oc", "pt_BR", "wa");
        Add(_ => 0, "ay", "bo", "cgg", "dz", "id", "ja", "jbo", "ka", "km", "ko", "lo", "ms", "my", "sah", "su", "th", "tt", "ug", "wo", "zh");
        Add(n => n % 10 == 1 && n % 100 != 11 ? 0 : n % 10 is >= 2 and <= 4 && !Teen(n) ? 1 : 2, "be", "bs", "hr", "me", "ru", "sr");
        Add(n => n == 1 ? 0 : n % 10 is >= 2 and <= 4 && !Teen(n) ? 1 : 2, "csb", "pl");
        Add(n => n == 1 ? 0 : n is >= 2 and <= 4 ? 1 : 2, "cs", "sk");
        Add(n => n is 0 or 1 or 2 ? n : n % 100 is >= 3 and <= 10 ? 3 : n % 100 >= 11 ? 4 : 5, "ar");
        Add(n => n == 1 ? 0 : n == 2 ? 1 : n is 8 or 11 ? 3 : 2, "cy");
        Add(n => n == 1 ? 0 : n == 2 ? 1 : n is >= 3 and <= 6 ? 2 : n is >= 7 and <= 10 ? 3 : 4, "ga");
        Add(n => n is 1 or 11 ? 0 : n is 2 or 12 ? 1 : n is >= 3 and <= 19 ? 2 : 3, "gd");
        Add(n => n % 10 == 1 && n % 100 != 11 ? 0 : 1, "is");
        Add(n => n == 1 ? 0 : n == 2 ? 1 : n == 3 ? 2 : 3, "kw");
        Add(n => n % 10 == 1 && n % 100 != 11 ? 0 : n % 10 >= 2 && !Teen(n) ? 1 : 2, "lt");
        Add(n => n % 10 == 1 && n % 100 != 11 ? 0 : n != 0 ? 1 : 2, "lv");
        Add(n => n == 1 || n % 10 == 1 ? 0 : 1, "mk");
        Add(n => n == 0 ? 0 : n == 1 ? 1 : 2, "mnk");
        Add(n => n == 1 ? 0 : n == 0 || n % 100 is >= 2 and <= 10 ? 1 : n % 100 is >= 11 and <= 19 ? 2 : 3, "mt");
        Add(n => n == 1 ? 0 : n == 0 || n % 100 is >= 1 and <= 19 ? 1 : 2, "ro");
        Add(n => n % 100 == 1 ? 0 : n % 100 == 2 ? 1 : n % 100 is 3 or 4 ? 2 : 3, "sl");
        return rules;
    }

    /// <summary>One registered language: its texts by key, each key with its forms (form 0 the singular).</summary>
    public sealed class Language
    {
        private Dictionary<string, List<string>> texts;

        public Language(string locale, Dictionary<string, List<string>> texts, Texture? texture)
        {
            Locale = locale;
            this.texts = texts;
            Texture = texture;
            Parsed = true;
            LanguageCode = CodeOf(locale);
            PluralExpression = PluralExpressions.GetValueOrDefault(LanguageCode, StandardPluralExpression);
        }

        /// <summary>A language written as XML ("lang" elements with a "key" and "value" children), read on first load.</summary>
        public Language(string locale, TextAsset textAsset, Texture? texture)
        {
            Locale = locale;
            texts = new Dictionary<string, List<string>>(StringComparer.Ordinal);
            TextAsset = textAsset;
            Texture = texture;
            LanguageCode = CodeOf(locale);
            PluralExpression = PluralExpressions.GetValueOrDefault(LanguageCode, StandardPluralExpression);
        }

        public string Locale { get; }

        public IReadOnlyDictionary<string, List<string>> Texts => texts;

        public Texture? Texture { get; }

        public TextAsset? TextAsset { get; }

        /// <summary>The locale name up to its first "-" or "_" ("pt" for "pt_BR-BR").</summary>
        public string LanguageCode { get; }

        public bool Parsed { get; private set; }

        public Func<int, int> PluralExpression { get; }

        /// <summary>Form 0 of the key, or null when the key is absent or has no forms.</summary>
        public string? GetString(string key) =>
            texts.TryGetValue(key, out var forms) && forms.Count > 0 ? forms[0] : null;

        /// <summary>The form that the plural rule picks for <paramref name="count"/>, "{n}" replaced; null when the key is absent or has no forms.</summary>
        public string? GetPluralString(string key, int count)
        {
            if (!texts.TryGetValue(key, out var forms) || forms.Count == 0)
                return null;
            var index = PluralExpression(count);
            var form = index >= 0 && index < forms.Count ? forms[index] : forms[0];
            return form.Replace("{n}", count.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        }

        internal void Parse()
        {
            if (Parsed)
                return;
            texts = ReadXml(TextAsset!);
            Parsed = true;
        }

        private static string CodeOf(string locale)
        {
            var end = locale.IndexOfAny(['-', '_']);
            return end < 0 ? locale : locale[..end];
        }

        private static Dictionary<string, List<string>> ReadXml(TextAsset asset)
        {
            var document = new XmlDocument();
            document.LoadXml(asset.Text);
            var result = new Dictionary<string, List<string>>(StringComparer.Ordinal);
            if (document.DocumentElement is null)
                return result;
            foreach (var element in document.DocumentElement.ChildNodes.OfType<XmlElement>().Where(e => e.Name == "lang"))
            {
                var key = element.GetAttribute("key");
                if (key.Length == 0 || result.ContainsKey(key))
                    continue;
                var values = element.ChildNodes.OfType<XmlElement>().Where(e => e.Name == "value").ToList();
                var forms = values.Count > 0
                    ? values.Select(v => Tidy(v.InnerText)).ToList()
                    : element.InnerText.Trim().Length > 0 ? [Tidy(element.InnerText)] : null;
                if (forms is not null)
                    result.Add(key, forms);
            }
            return result;
        }

        // Each line trimmed: the XML source is indented for reading.
        private static string Tidy(string text) =>
            string.Join("\n", text.Trim().Split('\n').Select(line => line.Trim()));
    }
}
