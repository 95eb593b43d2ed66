using Engine;
using Game.Core;

namespace Game.Services;

/// <summary>
/// The language check: steps through the languages (Up, Down) and the 63 levels (Left, Right, or its buttons)
/// and shows the episode, level and level name in the current language with its flag. Opened directly, it
/// registers its own locale packs. Scene lifetime; main thread.
/// </summary>
public class DevStartPanel : Behaviour
{
    public const int LevelCount = 63;

    public Label? EpisodeText;

    public Label? LevelText;

    public Label? NameText;

    public List<LocalePack> Locales = new();

    public RawImage? Image;

    public int num;

    /// <summary>The episode number (1-4) and level number shown for <see cref="num"/>.</summary>
    public static (int Episode, int Level) LevelOf(int num) => num < 60 ? (num / 20 + 1, num % 20 + 1) : (4, num - 59);

    public void Prev() => Step(-1);

    public void Next() => Step(1);

    /// <summary>The language after the current one, wrapping to the first.</summary>
    public void PrevLang() => ChangeLanguage(1);

    /// <summary>The language before the current one, wrapping to the last.</summary>
    public void NextLang() => ChangeLanguage(-1);

    protected override void Start()
    {
        if (!Localization.Initialized)
        {
            foreach (var pack in Locales)
                if (!Localization.Languages.ContainsKey(pack.Name))
                    Localization.AddLocale(pack);
            Localization.Initialize();
        }
        Refresh();
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.UpArrow))
            PrevLang();
        if (Input.GetKeyDown(KeyCode.DownArrow))
            NextLang();
        if (Input.GetKeyDown(KeyCode.LeftArrow))
            Prev();
        if (Input.GetKeyDown(KeyCode.RightArrow))
            Next();
    }

    private void Step(int by)
    {
        num = (num + by + LevelCount) % LevelCount;
        Refresh();
    }

    private void ChangeLanguage(int by)
    {
        var locales = Localization.Locales;
        if (locales.Count == 0)
            return;
        var at = locales.IndexOf(Localization.CurrentLocale);
        Localization.LoadLanguage(locales[((at < 0 ? 0 : at) + by + locales.Count) % locales.Count], applyAsNewLocale: false);
        Refresh();
    }

    private void Refresh()
    {
        var (episode, level) = LevelOf(num);
        if (EpisodeText is not null)
            EpisodeText.Text = episode == 4 ? Localization.GetString("mainMenu.episodes.episodeBonus") : Localization.GetPluralString("startPanel.episode", episode);
        if (LevelText is not null)
            LevelText.Text = Localization.GetPluralString("startPanel.level", level);
        if (NameText is not null)
            NameText.Text = Localization.GetString($"episode{episode}.level{level}");
        if (Image is not null)
            Image.Texture = Localization.CurrentLanguage?.Texture;
    }
}
