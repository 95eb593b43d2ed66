/*
 * Turns one ItemType into a product id, a price text and a buyable or greyed look.
 * UpdateButtonInteractivity picks the rule for the tile's type, and each rule ends in
 * ActivateButton or DeactivateButton. Enabling, a balance event, the end of the slide-in and a
 * click all run it, so a PrePurchase leaves only after the state has been worked out again. The
 * tile buys nothing itself; buttonWasClicked hands the request on.
 */
using Engine;
using Game.Core;

namespace Game.UI;

/// <summary>
/// One store tile: its coin price, greyed out while the player cannot buy it, and a click that asks the
/// store to open the confirmation overlay at the tile. Follows the inventory's balance events and the
/// language while enabled. Main thread; lives with the store screen.
/// </summary>
public class StoreContentButton : Behaviour
{
    /// <summary>
    /// The numbers index the product table in StoreWrapper, so a new or moved value needs its row
    /// at the same position there: BuyPuzzlePieces = 5 finds the sixth row, "next_episode".
    /// </summary>
    public enum ItemType
    {
        MorphCubeX3 = 0,
        MorphStarX3 = 1,
        MorphMoleculeX3 = 2,
        MoreMorphs = 3,
        MoreBoost = 4,
        BuyPuzzlePieces = 5,
        FillBoost = 6,
        MorphPackSmall = 7,
        MorphPackMedium = 8,
        MorphPackBig = 9,
    }

    /// <summary>What a tile asks to buy: the tile (the overlay opens there), the product and the amount.</summary>
    public readonly record struct PrePurchase(Transform Tile, string ProductId, int Amount);

    public static readonly Color DisabledColor = new(0.5f, 0.5f, 0.5f, 1f);

    public Sprite? CoinEnabled;
    public Sprite? CoinDisabled;
    public Label? valueDisplay;
    public Label? description;
    public Label? addendum;
    public SceneObject? coinImage;
    public ItemType buttonItemType;
    public EventList<PrePurchase> buttonWasClicked = new();
    public Sprite? Puzzle1Image;
    public Sprite? Puzzle2Image;
    public Button? thisButton;
    /// <summary>
    /// Written by ConsumableInteractivity and sent with the click. StoreWrapper.BuyItem uses the
    /// amount only for plain consumables; packs, non-consumables and the next episode ignore it.
    /// </summary>
    public int amountWhenBuyConsumable = 1;

    /// <summary>
    /// The labels' own colours, kept because DeactivateButton overwrites them and ActivateButton
    /// has to bring them back.
    /// </summary>
    private Color activePriceColor = Color.White;
    private Color activeDescriptionColor = Color.White;
    private Color activeAddendumColor = Color.White;
    private readonly Action<string, int, int> onCurrencyBalanceChanged;
    private readonly Action<string, int, int> onItemBalanceChanged;
    private readonly Localization.LanguageChanged onLanguageChanged;

    /// <summary>
    /// The handlers are stored once so that OnEnable and OnDisable add and remove the same
    /// delegates. For the language event the overload taking a locale is bound; it ignores the
    /// argument.
    /// </summary>
    public StoreContentButton()
    {
        onCurrencyBalanceChanged = OnCurrencyBalanceChanged;
        onItemBalanceChanged = OnItemBalanceChanged;
        onLanguageChanged = UpdateItemPrice;
    }

    /// <summary>The tile can be bought now (it is interactable).</summary>
    public bool IsActive => thisButton is { Interactable: true };

    public string GetProductID() => StoreWrapper.ProductIdOf(buttonItemType);

    public void UpdateItemPrice(string locale) => UpdateItemPrice();

    public void UpdateItemPrice()
    {
        if (valueDisplay is null)
            return;
        var product = GetProductID();
        // The boost tile shows the price of the whole refill, other tiles that of one item.
        // Fractions are cut off, and an item the inventory does not know shows 0.
        var price = product == StoreWrapper.BoostProductId
            ? CalcPrizeForBoost()
            : (int)Math.Truncate(InventoryWrapper.GetItemById(StoreWrapper.GetItemIdsFromProductId(product))?.CoinPrice ?? 0);
        valueDisplay.Text = Localization.GetPluralString("store.price", price);
    }

    /// <summary>The nitro still missing to a full stock (5 with the larger reservoir, else 3).</summary>
    public static int BoostNeeded()
    {
        // Zero or negative once the stock reaches or exceeds the capacity, so callers must handle
        // that: with the larger reservoir and 2 in stock the result is 3, with 5 in stock it is 0.
        var capacity = InventoryWrapper.GetItemBalance(InventoryWrapper.BiggerBoostReservoirItemID) == 1 ? 5 : 3;
        return capacity - InventoryWrapper.GetItemBalance(InventoryWrapper.BoostItemID);
    }

    public int CalcPrizeForBoost()
    {
        var need = BoostNeeded();
        var p = (int)Math.Truncate(InventoryWrapper.GetItemById(InventoryWrapper.BoostItemID)?.CoinPrice ?? 0);
        // The unit price is truncated before multiplying: 10.9 coins with 3 missing gives 30, not
        // 32. A full stock shows the price of one unit instead of 0 or a negative number.
        return need >= 1 ? p * need : p;
    }

    public void UpdateButtonInteractivity()
    {
        switch (buttonItemType)
        {
            case ItemType.MoreMorphs:
            case ItemType.MoreBoost:
                NonconsumableInteractivity(StoreWrapper.GetItemIdsFromProductId(GetProductID()));
                break;
            case ItemType.BuyPuzzlePieces:
                NextEpisodeInteractivity();
                break;
            case ItemType.FillBoost:
                FillBoostInteractivity();
                break;
            default:
                // The morph packs, small to big and the three single-shape ones, are bought one at
                // a time.
                ConsumableInteractivity(StoreWrapper.GetItemIdsFromProductId(GetProductID()), 1);
                break;
        }
    }

    public void ConsumableInteractivity(string itemID, int amount)
    {
        amountWhenBuyConsumable = amount;
        SetActive(InventoryWrapper.CanAfford(itemID, amount));
    }

    /// <summary>
    /// A balance of 1 means the item is owned, which greys the tile however many coins there are.
    /// </summary>
    public void NonconsumableInteractivity(string itemId) =>
        SetActive(InventoryWrapper.GetItemBalance(itemId) != 1 && InventoryWrapper.CanAfford(itemId, 1));

    public void FillBoostInteractivity()
    {
        var need = BoostNeeded();
        // A full stock is checked first, so that CanAfford and the purchase amount never receive
        // zero or a negative number.
        if (need <= 0)
            DeactivateButton();
        else
            ConsumableInteractivity(InventoryWrapper.BoostItemID, need);
    }

    public void NextEpisodeInteractivity()
    {
        var manager = LevelManager.Instance;
        if (manager is null)
        {
            DeactivateButton();
            return;
        }
        var episode = manager.GetLastOpenedEpisode();
        var index = episode?.Index ?? -1;
        // Episode index 1 takes the first picture, 2 and 3 the second. Any other index, including
        // -1 for no episode, leaves the present picture in place.
        var sprite = index == 1 ? Puzzle1Image : index is 2 or 3 ? Puzzle2Image : null;
        if (sprite is not null && GetComponentInChildren<Image>() is { } image)
            image.Sprite = sprite;
        // Must come before CanAfford, so that affordability is judged with the reduction for the
        // parts gathered so far: 3 of 6 parts take off half.
        StoreWrapper.ApplyNextEpisodeReduction();
        SetActive(InventoryWrapper.CanAfford(InventoryWrapper.NextEpisodeID, 1) && episode is not null && !episode.Puzzle.IsCompleted());
    }

    public void ActivateButton()
    {
        if (thisButton is not null)
            thisButton.Interactable = true;
        SetCoin(CoinEnabled);
        SetColors(activePriceColor, activeDescriptionColor, activeAddendumColor);
    }

    public void DeactivateButton()
    {
        if (thisButton is not null)
            thisButton.Interactable = false;
        SetCoin(CoinDisabled);
        SetColors(DisabledColor, DisabledColor, DisabledColor);
    }

    public void EnableBuyPuzzleButton() => ActivateButton();

    public void DisableBuyPuzzleButton() => DeactivateButton();

    /// <summary>The tile's button: recompute the amount (for the nitro refill, what is missing), then ask for the overlay.</summary>
    public void OnButtonClick()
    {
        // Sets the amount from the present stock before the request is built; for the boost tile
        // this is what is missing now.
        UpdateButtonInteractivity();
        buttonWasClicked.Invoke(new PrePurchase(Transform, GetProductID(), amountWhenBuyConsumable));
    }

    /// <summary>
    /// The arguments are ignored, since a change to coins or to another item can also decide
    /// whether this tile is affordable, owned or full.
    /// </summary>
    public void OnCurrencyBalanceChanged(string itemId, int balance, int amountAdded) => UpdateButtonInteractivity();

    public void OnItemBalanceChanged(string itemId, int balance, int amountAdded) => UpdateButtonInteractivity();

    /// <summary>Scene-wired to the store screen's slide-in end.</summary>
    public void OnStoreSlideInEnded()
    {
        UpdateButtonInteractivity();
        UpdateItemPrice();
    }

    protected override void Awake()
    {
        thisButton ??= GetComponent<Button>();
        // Has to read the colours before the tile is first greyed; otherwise DisabledColor would
        // be kept as the active colour. A missing label falls back to white, which SetColors then
        // never applies.
        activePriceColor = valueDisplay?.Color ?? Color.White;
        activeDescriptionColor = description?.Color ?? Color.White;
        activeAddendumColor = addendum?.Color ?? Color.White;
    }

    protected override void Start() => UpdateItemPrice();

    protected override void OnEnable()
    {
        // Removing before adding keeps a single subscription even if the tile is enabled twice
        // without a disable between.
        InventoryWrapper.OnCurrencyBalanceChanged -= onCurrencyBalanceChanged;
        InventoryWrapper.OnCurrencyBalanceChanged += onCurrencyBalanceChanged;
        InventoryWrapper.OnItemBalanceChanged -= onItemBalanceChanged;
        InventoryWrapper.OnItemBalanceChanged += onItemBalanceChanged;
        Localization.OnLanguageChanged -= onLanguageChanged;
        Localization.OnLanguageChanged += onLanguageChanged;
        // Interactivity goes first because, for the next episode, it applies the price reduction
        // that the label should show.
        UpdateButtonInteractivity();
        UpdateItemPrice();
    }

    protected override void OnDisable()
    {
        // The events are static and would otherwise keep calling, and keep alive, a tile that is
        // no longer in use.
        InventoryWrapper.OnCurrencyBalanceChanged -= onCurrencyBalanceChanged;
        InventoryWrapper.OnItemBalanceChanged -= onItemBalanceChanged;
        Localization.OnLanguageChanged -= onLanguageChanged;
    }

    private void SetActive(bool active)
    {
        if (active)
            ActivateButton();
        else
            DeactivateButton();
    }

    private void SetCoin(Sprite? sprite)
    {
        // Without a sprite for the wanted state the coin keeps its present picture.
        if (sprite is not null && coinImage?.GetComponent<Image>() is { } image)
            image.Sprite = sprite;
    }

    private void SetColors(Color price, Color text, Color extra)
    {
        if (valueDisplay is not null)
            valueDisplay.Color = price;
        if (description is not null)
            description.Color = text;
        if (addendum is not null)
            addendum.Color = extra;
    }
}
