using Engine;
using Game.Core;

namespace Game.UI;

/// <summary>
/// Fills the level's start panel: episode, level number, level name and the three-star requirement, all
/// localized. Main thread; lives with the level's HUD.
/// </summary>
public class StartPanel : Behaviour
{
    public Label? episodeNumber;
    public Label? levelNumber;
    public Label? levelName;
    public Label? requirements;
    public SceneObject? levelInfoContainer;
    public SceneObject? requirementContainer;
    public SceneObject[] ActivateOnFinish = [];

    private LevelConfigData? levelConfig;

    protected override void Awake() => levelConfig = Scenes.FindObjectOfType<ConfigurationManager>()?.GetCurrentLevelConfigData();

    protected override void Start()
    {
        foreach (var target in ActivateOnFinish)
            target?.SetActive(false);
        if (levelConfig is { } row)
        {
            var three = row.ThreeStarRating;
            if (three.MinScore != 0 || three.MinTime != 0)
            {
                if (requirements is not null)
                    requirements.Text = Localization.GetPluralString("startPanel.secondsLeft", three.MinTime) + "\n"
                                        + Localization.GetPluralString("startPanel.score", three.MinScore);
            }
            else
                requirementContainer?.SetActive(false);
        }
        var level = LevelManager.Instance?.CurrentLevel;
        if (level is null)
            return;
        var unlockable = LevelManager.Instance!.UnlockableEpisodes;
        if (episodeNumber is not null)
            episodeNumber.Text = level.ParentEpisode < unlockable
                ? Localization.GetPluralString("startPanel.episode", level.ParentEpisode + 1)
                : Localization.GetString("mainMenu.episodes.episodeBonus");
        if (levelNumber is not null)
            levelNumber.Text = Localization.GetPluralString("startPanel.level", level.IndexInEpisode + 1);
        if (levelName is not null)
            levelName.Text = Localization.GetString(LevelNameKey(level.ParentEpisode, level.IndexInEpisode));
    }

    /// <summary>The text key of a level's name: the fifth level of the second episode is "episode2.level5".</summary>
    public static string LevelNameKey(int episodeIndex, int levelIndex) => "episode" + (episodeIndex + 1) + ".level" + (levelIndex + 1);

    /// <summary>Animation event: the colour of the level number.</summary>
    public void SetColor(Color color)
    {
        if (levelNumber is not null)
            levelNumber.Color = color;
    }

    /// <summary>Animation event at the panel's end.</summary>
    public void ActivateGameObjects()
    {
        foreach (var target in ActivateOnFinish)
            target?.SetActive(true);
    }
}
