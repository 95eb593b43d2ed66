/*
 * CurrentFill is the number of charges at hand and ShownFill the value on screen: events change
 * the first, and Update moves the second towards it and turns it into an image fill through Fill.
 * Start must settle the size and the charge source before SetUpGauge reads both. Charges come from
 * the inventory, whose balance event adds gains, or, with useLocalInventory, from a gauge that
 * starts full and leaves the inventory alone. OnButtonReleased reports that the shown value has
 * caught up.
 */
using Engine;
using Game.Core;
using Game.Play;

namespace Game.UI;

/// <summary>
/// The nitro button: a gauge of 3 (or 5 with the bigger reservoir) charges that drains and fills smoothly in
/// scaled time; a click spends a charge and fires the ball's nitro through the HUD. Main thread; lives with
/// the level's HUD.
/// </summary>
public class BoostButton : Behaviour
{
    /// <summary>
    /// The numeric value is the charge capacity: it is the starting count of a local gauge and the
    /// last index of the matching length table, so the two must change together.
    /// </summary>
    public enum Size
    {
        Normal = 3,
        Expanded = 5,
    }

    /// <summary>
    /// Fill in thousandths, indexed by whole charges and rising from 0 to 1000; the marks need not
    /// be evenly spaced.
    /// </summary>
    public int[] NormalLengths = [0, 340, 660, 1000];
    public int[] ExtendedLengths = [0, 195, 400, 595, 800, 1000];
    public float ShownFill;
    public int CurrentFill;
    public Animator? animator;
    public Button? button;
    public Animator? AddEffectAnimator;
    public Image? fillImage;
    public SceneObject? normalOverlay;
    public SceneObject? expandedOverlay;
    public Size size = Size.Normal;
    public bool ploppButtonOnLevelStart;
    public bool ploppOnCubeMorph;
    public float fillTime = 0.5f;
    public float useTime = 0.5f;
    public bool isEmpty;
    public EventList OnButtonClicked = new();
    public EventList OnButtonReleased = new();
    public bool useLocalInventory;

    // The level's own switch-off outlasts the per-frame rule that follows the charges.
    private bool disabledByLevel;

    public bool DisabledByLevel => disabledByLevel;

    protected override void Awake() => animator ??= GetComponent<Animator>();

    protected override void OnEnable()
    {
        // Removed before it is added, so that enabling again cannot attach a handler twice; the
        // events are static, hence the matching removal in OnDisable.
        InventoryWrapper.OnItemBalanceChanged -= OnBalanceChanged;
        InventoryWrapper.OnItemBalanceChanged += OnBalanceChanged;
        GameController.OnShowPlayerSetbackTutorialScreen -= onTutorialTimeout;
        GameController.OnShowPlayerSetbackTutorialScreen += onTutorialTimeout;
        IngameUI.OnLevelStart -= OnLevelStart;
        IngameUI.OnLevelStart += OnLevelStart;
    }

    protected override void OnDisable()
    {
        InventoryWrapper.OnItemBalanceChanged -= OnBalanceChanged;
        GameController.OnShowPlayerSetbackTutorialScreen -= onTutorialTimeout;
        IngameUI.OnLevelStart -= OnLevelStart;
    }

    protected override void Start()
    {
        size = InventoryWrapper.GetItemBalance(InventoryWrapper.BiggerBoostReservoirItemID) == 1 ? Size.Expanded : Size.Normal;
        ShowOverlay();
        var row = Scenes.FindObjectOfType<ConfigurationManager>()?.GetCurrentLevelConfigData();
        if (row is not null)
        {
            if (!row.BoostButtonVisible)
                SceneObject.SetActive(false);
            else if (!row.BoostButtonActivated)
            {
                disabledByLevel = true;
                if (button is not null)
                    button.Interactable = false;
            }
            useLocalInventory = row.FillBoostOnLevelStart;
        }
        var id = LevelManager.Instance?.CurrentLevel?.ID;
        if (id == "ep01_lv7")
            ploppButtonOnLevelStart = true;
        if (id == "ep01_lv8")
            ploppOnCubeMorph = true;
        IngameUI.Ball()?.events.OnMorphCubeSuccess.AddListener(PlayAddAnimation);
        SetUpGauge();
    }

    private void SetUpGauge()
    {
        CurrentFill = useLocalInventory ? (int)size : InventoryWrapper.GetItemBalance(InventoryWrapper.BoostItemID);
        ShownFill = CurrentFill;
        isEmpty = CurrentFill <= 0;
    }

    private void ShowOverlay()
    {
        normalOverlay?.SetActive(size == Size.Normal);
        expandedOverlay?.SetActive(size == Size.Expanded);
    }

    protected override void Update()
    {
        // Having charges is not enough: while the gauge still drains from the last click the
        // button stays locked, whereas it remains usable while the gauge fills.
        var interactable = !disabledByLevel && CurrentFill > 0 && ShownFill <= CurrentFill;
        if (button is not null && button.Interactable != interactable)
            button.Interactable = interactable;
        if (ShownFill < CurrentFill)
        {
            ShownFill += Time.DeltaTime / fillTime;
            if (ShownFill >= CurrentFill)
                Arrive();
        }
        else if (ShownFill > CurrentFill)
        {
            ShownFill -= Time.DeltaTime / useTime;
            if (ShownFill <= CurrentFill)
                Arrive();
        }
        // Written only on change: a new fill rebuilds the gauge's mesh.
        var fill = Fill(ShownFill);
        if (fillImage is not null && fillImage.FillAmount != fill)
            fillImage.FillAmount = fill;
    }

    private void Arrive()
    {
        ShownFill = CurrentFill;
        OnButtonReleased.Invoke();
    }

    /// <summary>The gauge's fill (0..1) for a number of charges, interpolated in the table of the current size.</summary>
    public float Fill(float charges)
    {
        var lengths = size == Size.Expanded ? ExtendedLengths : NormalLengths;
        // Clamped to the table, so a stock larger than the gauge shows as full. In the normal size
        // 1.5 charges give i = 1, j = 2 and 340 + 0.5 * 320 = 500, a fill of 0.5; a whole number
        // has i == j and is read directly.
        var a = MathF.Min(MathF.Max(charges, 0f), lengths.Length - 1);
        var i = (int)a;
        var j = (int)MathF.Ceiling(a);
        var value = i != j ? lengths[i] + (a - i) * (lengths[j] - lengths[i]) : lengths[i];
        return value / 1000f;
    }

    public void OnClick()
    {
        // Lowered here at once, because OnBalanceChanged ignores losses; the inventory is told
        // afterwards, and not at all for a local gauge.
        CurrentFill -= 1;
        isEmpty = CurrentFill <= 0;
        OnButtonClicked.Invoke();
        if (!useLocalInventory)
            InventoryWrapper.TakeItem(InventoryWrapper.BoostItemID, 1);
    }

    public void PlayAddAnimation() =>
        AddEffectAnimator?.SetTrigger(ShownFill == (int)size ? "BoosterAddFull" : "BoosterAdd");

    public void OnBalanceChanged(string itemID, int balance, int amountAdded)
    {
        if (amountAdded <= 0)
            return;
        if (itemID == InventoryWrapper.BoostItemID && !useLocalInventory)
        {
            CurrentFill += amountAdded;
            isEmpty = CurrentFill <= 0;
            if (ploppOnCubeMorph)
                animator?.SetTrigger("Plopp");
        }
        else if (itemID == InventoryWrapper.BiggerBoostReservoirItemID)
            Invoke(nameof(ChangeBoostSize), 0.1f);
    }

    public void onTutorialTimeout(float timeToWait) => Invoke(nameof(ResetTutorialBoost), timeToWait);

    public void ResetTutorialBoost()
    {
        // Only a local gauge is refilled. SetUpGauge sets the shown value too, so it jumps to full
        // without the filling animation or OnButtonReleased.
        if (useLocalInventory)
            SetUpGauge();
    }

    public void ChangeBoostSize()
    {
        // The larger table applies from here on, so three shown charges drop from a fill of 1 to
        // 0.595 while the button slides out; the overlays are swapped a second later, just before
        // it slides back in.
        size = Size.Expanded;
        GetComponent<UIElementAnimationController>()?.SlideOut();
        Invoke(nameof(ChangeBoostSizeBlendIn), 1f);
    }

    public void ChangeBoostSizeBlendIn()
    {
        ShowOverlay();
        GetComponent<UIElementAnimationController>()?.SlideIn();
    }

    public void OnSlideInEnded()
    {
        if (ploppButtonOnLevelStart)
            animator?.SetTrigger("Plopp");
    }

    public void OnLevelStart()
    {
    }
}
