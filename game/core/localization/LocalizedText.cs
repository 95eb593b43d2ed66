using Engine;

namespace Game.Core;

/// <summary>
/// Binds a label to a text key: the label shows the key's text in the current language, or its plural form
/// for <see cref="Num"/>, and shows it again whenever the language changes. Main thread.
/// </summary>
public sealed class LocalizedText : Behaviour
{
    public string Key = "";

    /// <summary>Render with the plural form for <see cref="Num"/>.</summary>
    public bool UsePlural;

    /// <summary>The label; the one on the same object when not set.</summary>
    public Label? TextComponent;

    private readonly Localization.LanguageChanged onLanguageChanged;
    private int num;

    public LocalizedText() => onLanguageChanged = _ => Render();

    /// <summary>The count for the plural form; writing it shows the text again.</summary>
    public int Num
    {
        get => num;
        set
        {
            num = value;
            // A scene file sets it while its scene is still being built, off the main thread: show it once enabled.
            if (SceneObject.Scene is { IsLive: true })
                Render();
        }
    }

    public void SetKey(string key)
    {
        Key = key;
        Render();
    }

    protected override void OnEnable()
    {
        Localization.OnLanguageChanged -= onLanguageChanged;
        Localization.OnLanguageChanged += onLanguageChanged;
        Render();
    }

    protected override void OnDisable() => Localization.OnLanguageChanged -= onLanguageChanged;

    private void Render()
    {
        TextComponent ??= GetComponent<Label>();
        if (TextComponent is null)
            return;
        TextComponent.Text = UsePlural ? Localization.GetPluralString(Key, num) : Localization.GetString(Key);
    }
}
