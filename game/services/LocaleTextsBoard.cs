using System.Numerics;
using Engine;
using Framework;
using Game.Core;

namespace Game.Services;

/// <summary>
/// A developer screen for checking translations by eye: either the chosen keys in every registered language,
/// one row per language, or every text of the current language (all plural forms) in columns, redrawn when the
/// language changes. A key a language lacks reads "[missing key]". Scene lifetime; main thread.
/// </summary>
public class LocaleTextsBoard : Behaviour
{
    public const string Missing = "[missing key]";

    /// <summary>One row per language over <see cref="Keys"/>; otherwise the current language's texts.</summary>
    public bool AllLocales;

    public List<string> Keys = new();

    public int Columns = 4;

    public float FontSize = 15f;

    private readonly List<Label> labels = new();

    public IReadOnlyList<Label> Labels => labels;

    /// <summary>The lines shown: "locale: text · text" rows, or "key: form / form" lines.</summary>
    public IEnumerable<string> Lines()
    {
        if (AllLocales)
        {
            foreach (var locale in Localization.Locales)
            {
                var language = Localization.Languages[locale];
                yield return locale + ": " + string.Join("  ·  ", Keys.Select(k => language.GetString(k) ?? Missing));
            }
            yield break;
        }
        if (Localization.CurrentLanguage is not { } current)
            yield break;
        var keys = Keys.Count > 0 ? Keys : current.Texts.Keys.ToList();
        foreach (var key in keys)
            yield return key + ": " + (current.Texts.TryGetValue(key, out var forms) && forms.Count > 0 ? string.Join(" / ", forms) : Missing);
    }

    protected override void OnEnable() => Localization.OnLanguageChanged += Redraw;

    protected override void OnDisable() => Localization.OnLanguageChanged -= Redraw;

    protected override void Start() => Redraw(Localization.CurrentLocale);

    private void Redraw(string locale)
    {
        foreach (var label in labels)
            SceneObject.Destroy(label.SceneObject);
        labels.Clear();
        var lines = Lines().ToList();
        if (AllLocales)
        {
            var height = 760f / Math.Max(1, lines.Count);
            for (var i = 0; i < lines.Count; i++)
                labels.Add(OverlayBuilder.Text("Row" + i, Transform, lines[i], FontSize, new Vector2(0, 380f - height * (i + 0.5f)), new Vector2(1840, height - 6), TextAlignment.MiddleLeft));
            return;
        }
        var perColumn = (lines.Count + Columns - 1) / Math.Max(1, Columns);
        var width = 1880f / Columns;
        for (var c = 0; c < Columns; c++)
        {
            var text = string.Join("\n", lines.Skip(c * perColumn).Take(perColumn));
            labels.Add(OverlayBuilder.Text("Column" + c, Transform, text, FontSize, new Vector2(-940f + width * (c + 0.5f), 0), new Vector2(width - 10, 1000), TextAlignment.UpperLeft));
        }
    }
}
