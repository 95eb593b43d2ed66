using Engine;
using Game.Play;

namespace Game.UI;

/// <summary>Shows the level's running score or its multiplier on a label, written only when it changes. Main thread; lives with the HUD.</summary>
public class InventoryValueBinder : Behaviour
{
    public enum DisplayItem
    {
        Score = 0,
        ScoreMultiplier = 1,
    }

    public Label? text;
    public DisplayItem itemToDisplay;
    public bool updateTriggeredByAnimation;
    public int lastScore;

    protected override void Awake()
    {
        PlayerController.OnScoreUpdate -= OnScoreUpdate;
        PlayerController.OnScoreUpdate += OnScoreUpdate;
    }

    protected override void OnDestroy() => PlayerController.OnScoreUpdate -= OnScoreUpdate;

    protected override void Start() => text ??= GetComponent<Label>();

    protected override void OnEnable() => UpdateValue();

    private void OnScoreUpdate(int score, int multiplier)
    {
        if (!updateTriggeredByAnimation)
            UpdateValue();
    }

    /// <summary>Also an animation event, for labels that count with their animation.</summary>
    public void UpdateValue()
    {
        text ??= GetComponent<Label>();
        if (text is null)
            return;
        if (itemToDisplay == DisplayItem.Score)
        {
            if (PlayerController.totalScore == lastScore && text.Text.Length > 0)
                return;
            lastScore = PlayerController.totalScore;
            text.Text = lastScore.ToString(System.Globalization.CultureInfo.InvariantCulture);
            return;
        }
        if (PlayerController.comboMulti == lastScore)
            return;
        lastScore = PlayerController.comboMulti;
        text.Text = lastScore > 1 ? "<size=30>x</size>" + lastScore.ToString(System.Globalization.CultureInfo.InvariantCulture) : "";
    }
}
