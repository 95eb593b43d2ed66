/*
 * Writes one value of the current level, chosen by valueToDisplay, into the label on its own
 * object. Awake looks up the level row and the label before Start needs them. Start builds the
 * string in value and copies it to the label once, so a later change of value does not show.
 */
using Engine;
using Game.Core;

namespace Game.UI;

/// <summary>One start-panel text showing one value of the current level. Main thread; lives with the HUD.</summary>
public class StartPanelValueDisplay : Behaviour
{
    public enum ValueType
    {
        threeStarMinScoreAndTime = 0,
        episodeNumber = 1,
        levelNumber = 2,
        levelName = 3,
    }

    public ValueType valueToDisplay;
    public string value = "";

    private LevelConfigData? levelConfig;
    private Label? textComponent;

    protected override void Awake()
    {
        levelConfig = Scenes.FindObjectOfType<ConfigurationManager>()?.GetCurrentLevelConfigData();
        textComponent = GetComponent<Label>();
    }

    protected override void Start()
    {
        var level = LevelManager.Instance?.CurrentLevel;
        // Each case also needs its data: without a level row or a current level its guard fails,
        // and whatever value held beforehand is shown.
        switch (valueToDisplay)
        {
            case ValueType.threeStarMinScoreAndTime when levelConfig is { } row:
                // Score first, then time, split by a space: 5000 and 30 give "5000 30".
                value = row.ThreeStarRating.MinScore + " " + row.ThreeStarRating.MinTime;
                break;
            case ValueType.episodeNumber when level is not null:
                value = level.ParentEpisode.ToString(System.Globalization.CultureInfo.InvariantCulture);
                break;
            case ValueType.levelNumber when level is not null:
                // Players count levels from 1, in their own language.
                value = Localization.GetPluralString("startPanel.level", level.IndexInEpisode + 1);
                break;
            case ValueType.levelName when levelConfig is { } row:
                value = row.LevelText;
                break;
        }
        if (textComponent is not null)
            textComponent.Text = value;
    }
}
