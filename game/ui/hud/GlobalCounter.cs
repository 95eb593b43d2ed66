using Engine;
using Game.Core;

namespace Game.UI;

/// <summary>
/// Shows the inventory balance of one item (the coin counter, a morph button's stock), greyed out while
/// empty. Main thread; lives with its scene.
/// </summary>
public class GlobalCounter : Behaviour
{
    public Sprite? disabledSprite;
    public Label? displayText;
    public Animator? displayAnimator;
    public Image? image;
    public Sprite? enabledSprite;
    public string itemID = "";
    public Color startColor = Color.White;
    public Color emptyColor = new(0.5f, 0.5f, 0.5f, 1f);
    public int lastBalance;
    public bool isEnabled = true;

    public string ItemID
    {
        get => itemID;
        set => itemID = value;
    }

    public bool IsGrey => !isEnabled;

    protected override void Awake()
    {
        displayAnimator ??= GetComponent<Animator>();
        image ??= GetComponent<Image>();
        enabledSprite = image?.Sprite;
        if (displayText is not null)
            startColor = displayText.Color;
    }

    // Coins change through the currency event, morph stock through the item event.
    protected override void OnEnable()
    {
        InventoryWrapper.OnItemBalanceChanged -= OnBalanceChanged;
        InventoryWrapper.OnItemBalanceChanged += OnBalanceChanged;
        InventoryWrapper.OnCurrencyBalanceChanged -= OnBalanceChanged;
        InventoryWrapper.OnCurrencyBalanceChanged += OnBalanceChanged;
    }

    protected override void OnDisable()
    {
        InventoryWrapper.OnItemBalanceChanged -= OnBalanceChanged;
        InventoryWrapper.OnCurrencyBalanceChanged -= OnBalanceChanged;
    }

    protected override void Start()
    {
        lastBalance = itemID.Length == 0 ? 0 : InventoryWrapper.GetItemBalance(itemID);
        Show(lastBalance);
        if (lastBalance <= 0)
            OnFlagsEmpty();
    }

    private void OnBalanceChanged(string id, int balance, int amountAdded)
    {
        if (id != itemID)
            return;
        var shown = Math.Max(balance, 0);
        if (shown != lastBalance)
        {
            lastBalance = shown;
            Show(shown);
        }
        displayAnimator?.SetTrigger("Bump");
        // A gain means there is something to show again; only flag rows and the first frame grey it out.
        if (amountAdded > 0 && shown > 0)
            OnFlagsNotEmpty();
    }

    private void Show(int balance)
    {
        if (displayText is not null)
            displayText.Text = balance.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void OnFlagsEmpty()
    {
        if (!isEnabled)
            return;
        isEnabled = false;
        if (image is not null && disabledSprite is not null)
            image.Sprite = disabledSprite;
        if (displayText is not null)
            displayText.Color = emptyColor;
    }

    public void OnFlagsNotEmpty()
    {
        if (isEnabled)
            return;
        isEnabled = true;
        if (image is not null)
            image.Sprite = enabledSprite;
        if (displayText is not null)
            displayText.Color = startColor;
    }
}
