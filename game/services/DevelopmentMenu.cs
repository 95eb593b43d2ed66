using System.Numerics;
using Engine;
using Framework;
using Framework.Ads;
using Game.Core;

namespace Game.Services;

/// <summary>
/// The hidden developer menu of developer builds: opened by tapping the four screen corners in order
/// (bottom-left, top-left, top-right, bottom-right; squares a quarter of the screen high) or by typing the key
/// sequence, it stops the game and offers cheats, level shortcuts, the language checks and a test ad. Its panel
/// is built on its first frame and kept across scenes with the app root. Main thread.
/// </summary>
public class DevelopmentMenu : Behaviour
{
    /// <summary>
    /// Game time while the menu is open: the pause value, not 0, so what divides by the time scale or scales real
    /// waits by it keeps working (a real-time wait of d lasts d × 1e-6 of scaled time, never an instant).
    /// </summary>
    public const float OpenTimeScale = 1e-6f;

    public const int LanguageCheckScene = 65;

    public const int LanguageCheck2Scene = 66;

    public const float OpenY = -250f;

    public const float ClosedY = 30f;

    private const float RowHeight = 110f;

    private float timeScaleBeforeOpening = 1f;
    private bool built;
    private Button? qualityButton;

    public Button? ClearButton, AddCoinsButton, AddMorphsButton, WinLevelButton, ClearEpisode1Button, ClearEpisode2Button,
        ClearEpisode3Button, CatchPuzzleButton, ShowAdButton, ForceRatingButton, WinAllCurrentLevelButton, BenchmarkButton,
        LanguageCheckButton, LanguageCheck2Button;

    public SceneObject? ClickFetcher;

    public Template? BenchmarkTemplate;

    public int TouchZone;

    public int Key;

    public KeyCode[] Keys = [KeyCode.J, KeyCode.Q, KeyCode.V, KeyCode.X];

    public bool shown;

    public RectTransform? rectTransform;

    /// <summary>Set by <see cref="ForceRating"/>; the level-end screen shows the rating prompt after a win while set, and clears it.</summary>
    public static bool ForceRatingWindow { get; set; }

    /// <summary>The screen corner of each step of the corner sequence, as (x, y) fractions of the screen.</summary>
    public static readonly Vector2[] CornerOrder = [new(0, 0), new(0, 1), new(1, 1), new(1, 0)];

    /// <summary>The square of a corner-sequence step in screen pixels (y up).</summary>
    public static Rect CornerSquare(int step)
    {
        var side = Screen.Height / 4f;
        var corner = CornerOrder[step];
        return new Rect(corner.X * (Screen.Width - side), corner.Y * (Screen.Height - side), side, side);
    }

    public void Clear()
    {
        DataPersistence.DeleteSavegame();
        Platform.Quit();
    }

    public void AddCoins()
    {
        InventorySystem.instance.AddItem(InventoryWrapper.CoinCurrencyItemID, 10_000);
        Save();
    }

    public void AddMorphs()
    {
        foreach (var id in new[] { InventoryWrapper.MorphCubeItemID, InventoryWrapper.MorphStarItemID, InventoryWrapper.MorphMoleculeItemID })
            InventorySystem.instance.AddItem(id, 10);
        Save();
    }

    public void WinLevel()
    {
        if (SceneObject.FindWithTag("Player") is { } ball && SceneObject.Find("HomeStraightTrigger") is { } homeStraight)
            ball.Transform.Position = homeStraight.Transform.Position + new Vector3(2, 1, 0);
        Switch();
    }

    public void ClearEpisode1() => ClearEpisode(0);

    public void ClearEpisode2() => ClearEpisode(1);

    public void ClearEpisode3() => ClearEpisode(2);

    public void CatchPuzzle()
    {
        if (Scenes.FindObjectOfType<PuzzlePart>() is { } part && SceneObject.FindWithTag("Player") is { } ball)
            part.Transform.Position = ball.Transform.Position;
        CatchPuzzleButton?.SceneObject.SetActive(false);
        Switch();
    }

    public void WinAllLevelInCurrentEpisode()
    {
        if (Scenes.FindObjectOfType<LevelManager>() is not { } manager)
        {
            Log.Warning("LevelManager could not be found.");
            return;
        }
        if ((manager.GetLastOpenedEpisode() ?? manager.GetEpisodeByIndex(0)) is not { } episode)
            return;
        foreach (var level in episode.LevelInEpisode)
        {
            if (episode.Completed())
                break;
            level.SetCompleted(fireEvent: false);
        }
    }

    public void ForceRating() => ForceRatingWindow = true;

    public void ShowAd() => Advertisement.CreateAd(Advertisement.AdvertisementType.INTERSTITIAL, (context, status) =>
    {
        if (status == Advertisement.AdvertisementStatus.INIT)
            context.Load();
        else if (status == Advertisement.AdvertisementStatus.LOADED)
            context.Show();
    });

    public void StartBenchmark()
    {
        if (BenchmarkTemplate is not null)
            SceneObject.Instantiate(BenchmarkTemplate);
        Switch();
    }

    public void LanguageCheck()
    {
        Scenes.Load(LanguageCheckScene);
        Switch();
    }

    public void LanguageCheck2()
    {
        Scenes.Load(LanguageCheck2Scene);
        Switch();
    }

    /// <summary>Closes the menu; does nothing while it is closed.</summary>
    public void Switch()
    {
        if (!shown)
            return;
        ClickFetcher?.SetActive(false);
        shown = false;
        CheckButtons();
        Time.TimeScale = timeScaleBeforeOpening;
    }

    public void Open()
    {
        CheckButtons();
        if (!shown)
            timeScaleBeforeOpening = Time.TimeScale;
        shown = true;
        Time.TimeScale = OpenTimeScale;
        TouchZone = 0;
        Key = 0;
        ClickFetcher?.SetActive(true);
    }

    /// <summary>Which buttons this scene offers; the visible ones are laid out in order, two rows.</summary>
    public void CheckButtons()
    {
        var inMenu = Scenes.Active?.BuildIndex == 1;
        Show(ClearButton, inMenu);
        Show(AddCoinsButton, true);
        Show(AddMorphsButton, true);
        Show(WinLevelButton, !inMenu);
        Show(ClearEpisode1Button, inMenu);
        Show(ClearEpisode2Button, inMenu);
        Show(ClearEpisode3Button, inMenu);
        Show(CatchPuzzleButton, !inMenu && Scenes.FindObjectOfType<PuzzlePart>() is not null);
        Show(ShowAdButton, true);
        Show(WinAllCurrentLevelButton, inMenu);
        Show(ForceRatingButton, true);
        Show(BenchmarkButton, false);
        Show(LanguageCheckButton, inMenu);
        Show(LanguageCheck2Button, inMenu);
        LayOut();
    }

    protected override void Start()
    {
        if (!built)
            Build();
        CheckButtons();
        ClickFetcher?.SetActive(false);
    }

    protected override void Update()
    {
        MovePanel();
        FollowCorners();
        FollowKeys();
    }

    // Through the model's save hook, as every other save of the game's model goes.
    private static void Save() => DataPersistence.Save();

    private void ClearEpisode(int index)
    {
        LevelManager.Instance?.ClearEpisode(index);
        Scenes.Load(1);
        Save();
    }

    private void MovePanel()
    {
        if (rectTransform is null)
            return;
        var position = rectTransform.AnchoredPosition;
        var step = 10f * Time.UnscaledDeltaTime;
        if (shown && position.Y > OpenY)
            rectTransform.AnchoredPosition = position with { Y = float.Lerp(position.Y, OpenY, MathF.Min(step, 1f)) };
        else if (!shown && position.Y < ClosedY)
            rectTransform.AnchoredPosition = position with { Y = float.Lerp(position.Y, ClosedY, MathF.Min(step, 1f)) };
    }

    private void FollowCorners()
    {
        foreach (var touch in Input.Touches)
        {
            if (touch.Phase != TouchPhase.Began)
                continue;
            if (!CornerSquare(TouchZone).Contains(touch.Position))
            {
                TouchZone = 0;
                continue;
            }
            TouchZone++;
            if (TouchZone == CornerOrder.Length)
                Open();
        }
    }

    private void FollowKeys()
    {
        foreach (var key in Input.KeysDown)
        {
            if (Key < Keys.Length && key == Keys[Key])
            {
                Key++;
                if (Key == Keys.Length)
                    Open();
            }
            else
            {
                Key = 0;
            }
        }
    }

    private static void Show(Button? button, bool visible) => button?.SceneObject.SetActive(visible);

    private IEnumerable<Button?> AllButtons() =>
    [
        ClearButton, AddCoinsButton, AddMorphsButton, WinLevelButton, ClearEpisode1Button, ClearEpisode2Button, ClearEpisode3Button,
        CatchPuzzleButton, ShowAdButton, ForceRatingButton, WinAllCurrentLevelButton, BenchmarkButton, LanguageCheckButton, LanguageCheck2Button, qualityButton,
    ];

    private void LayOut()
    {
        var visible = AllButtons().Where(b => b is not null && b.SceneObject.ActiveSelf).ToList();
        var perRow = Math.Max(1, (visible.Count + 1) / 2);
        var width = 1800f / perRow;
        for (var i = 0; i < visible.Count; i++)
        {
            var rect = (RectTransform)visible[i]!.Transform;
            var row = i / perRow;
            var column = i % perRow;
            rect.SizeDelta = new Vector2(width - 16f, RowHeight - 16f);
            rect.AnchoredPosition = new Vector2(-900f + width * (column + 0.5f), RowHeight * (0.5f - row));
        }
    }

    /// <summary>The panel: a catcher over the screen that closes the menu, and a strip that slides down from the top edge.</summary>
    private void Build()
    {
        built = true;
        var canvas = OverlayBuilder.Canvas("DevelopmentMenuCanvas", sortingOrder: 800, SceneObject.Transform);
        var catcher = OverlayBuilder.Cover("ClickFetcher", canvas.Transform, new Color(0f, 0f, 0f, 0.35f));
        catcher.SceneObject.AddComponent<Button>().OnClick.AddListener(Switch);
        ClickFetcher = catcher.SceneObject;
        var panel = OverlayBuilder.Panel("Panel", canvas.Transform, new Vector2(0, ClosedY), new Vector2(1840, 250), new Color(0.12f, 0.14f, 0.2f, 0.96f));
        rectTransform = panel.RectTransform;
        rectTransform.AnchorMin = rectTransform.AnchorMax = new Vector2(0.5f, 1f);
        rectTransform.Pivot = new Vector2(0.5f, 0f);
        rectTransform.AnchoredPosition = new Vector2(0, ClosedY);
        Button Make(string caption, Action action) => OverlayBuilder.Button(caption.Replace(" ", ""), panel.Transform, caption, Vector2.Zero, new Vector2(200, 90), action);
        ClearButton ??= Make("Clear", Clear);
        AddCoinsButton ??= Make("Add coins", AddCoins);
        AddMorphsButton ??= Make("Add morphs", AddMorphs);
        WinLevelButton ??= Make("Win level", WinLevel);
        ClearEpisode1Button ??= Make("Clear episode 1", ClearEpisode1);
        ClearEpisode2Button ??= Make("Clear episode 2", ClearEpisode2);
        ClearEpisode3Button ??= Make("Clear episode 3", ClearEpisode3);
        CatchPuzzleButton ??= Make("Catch puzzle", CatchPuzzle);
        ShowAdButton ??= Make("Show ad", ShowAd);
        ForceRatingButton ??= Make("Force rating", ForceRating);
        WinAllCurrentLevelButton ??= Make("Win episode", WinAllLevelInCurrentEpisode);
        BenchmarkButton ??= Make("Benchmark", StartBenchmark);
        LanguageCheckButton ??= Make("Languages 1", LanguageCheck);
        LanguageCheck2Button ??= Make("Languages 2", LanguageCheck2);
        qualityButton = Make("Quality", () => { });
        qualityButton.OnClick.AddListener(qualityButton.SceneObject.AddComponent<DebugGraphicSettings>().OnClick);
        foreach (var label in panel.SceneObject.GetComponentsInChildren<Label>())
            label.FontSize = 30f;
    }
}
