/*
 * Static front to the single InventorySystem: calls go down to its instance, which the first call
 * creates, and balance changes come back up as events. A change reaches listeners here by way of
 * the store's event, a relay delegate and then the event of the same name in this class. Without
 * RegisterEvents the calls still work, but these events stay silent.
 */
namespace Game.Core;

/// <summary>
/// The game's way into the inventory. Relays the store's balance events to the game's listeners while its
/// relays are registered (the main menu registers them; going to the background removes them).
/// </summary>
public static class InventoryWrapper
{
    /// <summary>
    /// Must equal the store's own private coin id, which it uses to look up the balance that pays
    /// for purchases.
    /// </summary>
    public const string CoinCurrencyItemID = "currency_coin";
    public const string MorphCubeItemID = "shapeshift_cube";
    public const string MorphStarItemID = "shapeshift_star";
    public const string MorphMoleculeItemID = "shapeshift_molecule";
    public const string BoostItemID = "boost_item_id";
    public const string BiggerMorphReservoirItemID = "bigger_shapeshift_reservoir_item_id";
    public const string BiggerBoostReservoirItemID = "bigger_nitro_reservoir_item_id";
    public const string LevelpackOneItemID = "levelpack_one_item_id";
    public const string NextEpisodeID = "next_episode_id";
    public const string MorphPackSmallItemID = "morph_pack_small_item_id";
    public const string MorphPackMediumItemID = "morph_pack_medium_item_id";
    public const string MorphPackBigItemID = "morph_pack_big_item_id";
    public const string MorphPack3xCubeItemID = "morph_pack_3x_cube_item_id";
    public const string MorphPack3xStarItemID = "morph_pack_3x_star_item_id";
    public const string MorphPack3xMoleculeItemID = "morph_pack_3x_molecule_item_id";

    /// <summary>
    /// Kept in fields so that registering and deregistering use the same delegate instances.
    /// </summary>
    private static readonly Action<string, int, int> currencyRelay = OnCurrencyBalanceChangedEvent;
    private static readonly Action<string, int, int> itemRelay = OnItemBalanceChangedEvent;

    /// <summary>Item id, new balance, amount added (negative when taken).</summary>
    public static event Action<string, int, int>? OnCurrencyBalanceChanged;

    /// <summary>Item id, new balance, amount added (negative when taken).</summary>
    public static event Action<string, int, int>? OnItemBalanceChanged;

    /// <summary>
    /// An unknown id throws here, while GetItemById returns null for it.
    /// </summary>
    public static int GetItemBalance(string itemId) =>
        (InventorySystem.instance.GetItemByID(itemId) ?? throw new KeyNotFoundException($"There is no inventory item '{itemId}'.")).Balance;

    /// <summary>
    /// Hands out the store's own object, so setting Balance on it changes the holding without
    /// raising an event.
    /// </summary>
    public static InventoryItem? GetItemById(string itemId) => InventorySystem.instance.GetItemByID(itemId);

    /// <summary>
    /// The amount is ignored for non-consumables, which are held once at most.
    /// </summary>
    public static void GiveItem(string itemId, int amount) => InventorySystem.instance.AddItem(itemId, amount);

    /// <summary>
    /// Works for consumables only; other types just log a warning. The balance is not checked:
    /// taking 5 from 2 leaves -3.
    /// </summary>
    public static void TakeItem(string itemId, int amount) => InventorySystem.instance.UseItem(itemId, amount);

    public static void RemoveItem(string itemId, int amount) => InventorySystem.instance.RemoveItem(itemId, amount);

    public static bool CanAfford(string itemId, int amount) => InventorySystem.instance.IsAffordable(itemId, amount);

    /// <summary>What a purchase of <paramref name="amount"/> would take, for the store's buttons and labels.</summary>
    public static int CoinCost(string itemId, int amount) => InventorySystem.instance.CoinCost(itemId, amount);

    /// <summary>
    /// Replaces the earlier reduction rather than adding to it: 0.2 and then 0.5 on a base price of
    /// 100 gives 50.
    /// </summary>
    public static void ReduceItemPrice(string itemId, double reduction) => InventorySystem.instance.ReduceItemPrice(itemId, reduction);

    /// <summary>
    /// Takes the coins, adds the item, then saves. A refused purchase only logs a warning, so
    /// callers get no result back.
    /// </summary>
    public static void BuyItem(string itemId, int amount) => InventorySystem.instance.BuyWithCoins(itemId, amount);

    /// <summary>
    /// Grants the contents before taking the coins, so item events come before the coin event. An
    /// empty, unknown or unaffordable pack is ignored without a log entry.
    /// </summary>
    public static void BuyItemPack(string? packId) => InventorySystem.instance.BuyItemPack(packId);

    public static void RegisterEvents()
    {
        // Makes repeated registration harmless; otherwise each change would be relayed twice.
        DeregisterEvents();
        InventorySystem.OnCurrencyBalanceChanged += currencyRelay;
        InventorySystem.OnItemBalanceChanged += itemRelay;
    }

    public static void DeregisterEvents()
    {
        InventorySystem.OnCurrencyBalanceChanged -= currencyRelay;
        InventorySystem.OnItemBalanceChanged -= itemRelay;
    }

    public static void OnCurrencyBalanceChangedEvent(string itemId, int balance, int amountAdded) =>
        OnCurrencyBalanceChanged?.Invoke(itemId, balance, amountAdded);

    public static void OnItemBalanceChangedEvent(string itemId, int balance, int amountAdded) =>
        OnItemBalanceChanged?.Invoke(itemId, balance, amountAdded);

    /// <summary>
    /// Clears the listeners of this class only; the relays stay on the store's events until they
    /// are deregistered or the store itself is reset.
    /// </summary>
    internal static void ResetForTests()
    {
        OnCurrencyBalanceChanged = null;
        OnItemBalanceChanged = null;
    }
}
