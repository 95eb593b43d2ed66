/*
 * Steps the quality level on each click, keeping the applied level and the label on the same
 * index. The first live instance survives scene loads; a later one destroys its own scene object.
 */
using Engine;

namespace Game.Services;

/// <summary>A button that steps the graphics quality (Fastest, Fast, Simple, then Fastest again). One per process; main thread.</summary>
public class DebugGraphicSettings : Behaviour
{
    public Button? button;

    public Label? buttonText;

    public int currentQualityLevel;

    public static DebugGraphicSettings? Instance { get; private set; }

    public void OnClick()
    {
        // With three names, level 2 gives (2 + 1) % 3 = 0.
        currentQualityLevel = (currentQualityLevel + 1) % QualitySettings.Names.Count;
        QualitySettings.Level = currentQualityLevel;
        WriteLabel();
    }

    internal static void ResetForTests() => Instance = null;

    protected override void Awake()
    {
        if (Instance.IsAlive() && Instance != this)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        Instance = this;
        SceneObject.KeepAcrossScenes();
    }

    protected override void Start()
    {
        // References already set are kept; the button comes first because the label is searched
        // for beneath it.
        button ??= GetComponent<Button>();
        buttonText ??= button?.SceneObject.GetComponentInChildren<Label>();
        // Adopts the level in force, so the first click steps on from it.
        currentQualityLevel = QualitySettings.Level;
        WriteLabel();
    }

    private void WriteLabel()
    {
        if (buttonText is not null)
            buttonText.Text = QualitySettings.Names[currentQualityLevel];
    }
}
