using Framework;

namespace Game.Core;

/// <summary>
/// The one store of items, balances and prices, with the buying rules. Created on first use and kept for
/// the process. Main thread only; balance events are raised synchronously after the change.
/// </summary>
public class InventorySystem
{
    private const string coinId = "currency_coin";

    private static InventorySystem? current;

    private readonly InventoryItemPack morphPackSmall;
    private readonly InventoryItemPack morphPackMedium;
    private readonly InventoryItemPack morphPackBig;
    private readonly InventoryItemPack morphPack3xCube;
    private readonly InventoryItemPack morphPack3xStar;
    private readonly InventoryItemPack morphPack3xMolecule;
    // Looked through on every balance change by the store's buttons: an array, so the lookup allocates nothing.
    private readonly InventoryItemPack[] packs;
    private OrderedDictionary<string, InventoryItem> inventory = new();

    /// <summary>Item id, new balance, amount added (negative when taken).</summary>
    public static event Action<string, int, int>? OnCurrencyBalanceChanged;

    /// <summary>Item id, new balance, amount added (negative when taken).</summary>
    public static event Action<string, int, int>? OnItemBalanceChanged;

    private InventorySystem()
    {
        morphPackSmall = Pack(InventoryWrapper.MorphPackSmallItemID, 1000, 3, InventoryWrapper.MorphCubeItemID, InventoryWrapper.MorphStarItemID, InventoryWrapper.MorphMoleculeItemID);
        morphPackMedium = Pack(InventoryWrapper.MorphPackMediumItemID, 2000, 5, InventoryWrapper.MorphCubeItemID, InventoryWrapper.MorphStarItemID, InventoryWrapper.MorphMoleculeItemID);
        morphPackBig = Pack(InventoryWrapper.MorphPackBigItemID, 3000, 10, InventoryWrapper.MorphCubeItemID, InventoryWrapper.MorphStarItemID, InventoryWrapper.MorphMoleculeItemID);
        morphPack3xCube = Pack(InventoryWrapper.MorphPack3xCubeItemID, 500, 3, InventoryWrapper.MorphCubeItemID);
        morphPack3xStar = Pack(InventoryWrapper.MorphPack3xStarItemID, 500, 3, InventoryWrapper.MorphStarItemID);
        morphPack3xMolecule = Pack(InventoryWrapper.MorphPack3xMoleculeItemID, 500, 3, InventoryWrapper.MorphMoleculeItemID);
        packs = [morphPackSmall, morphPackMedium, morphPackBig, morphPack3xCube, morphPack3xStar, morphPack3xMolecule];

        // The savegame lists balances in this order.
        Add(InventoryItem.Types.Currency, InventoryWrapper.CoinCurrencyItemID, 0);
        Add(InventoryItem.Types.Consumable, InventoryWrapper.MorphCubeItemID, 100);
        Add(InventoryItem.Types.Consumable, InventoryWrapper.MorphStarItemID, 100);
        Add(InventoryItem.Types.Consumable, InventoryWrapper.MorphMoleculeItemID, 100);
        Add(InventoryItem.Types.Consumable, InventoryWrapper.BoostItemID, 100);
        Add(InventoryItem.Types.NonConsumable, InventoryWrapper.BiggerMorphReservoirItemID, 4000);
        Add(InventoryItem.Types.NonConsumable, InventoryWrapper.BiggerBoostReservoirItemID, 2000);
        Add(InventoryItem.Types.NonConsumable, InventoryWrapper.LevelpackOneItemID, 3000);
        Add(InventoryItem.Types.Consumable, InventoryWrapper.NextEpisodeID, 3000);
        Initialized = true;
    }

    public static InventorySystem instance => current ??= new InventorySystem();

    public bool Initialized { get; }

    /// <summary>The table by id. The savegame reads and writes balances here directly, without events.</summary>
    public OrderedDictionary<string, InventoryItem> Inventory
    {
        get => inventory;
        set => inventory = value;
    }

    public static bool IsActive()
    {
        _ = instance;
        return true;
    }

    public InventoryItem? GetItemByID(string id) => inventory.TryGetValue(id, out var item) ? item : FindPack(id);

    public void AddItem(string id, int amount)
    {
        var item = Require(id);
        switch (item.Type)
        {
            case InventoryItem.Types.Currency: AddCurrency(id, amount); break;
            case InventoryItem.Types.Consumable: AddConsumable(id, amount); break;
            default: AddNonconsumable(id); break;
        }
    }

    public void AddCurrency(string id, int amount)
    {
        var item = Require(id);
        item.Balance += amount;
        OnCurrencyBalanceChanged?.Invoke(id, item.Balance, amount);
    }

    public void AddConsumable(string id, int amount)
    {
        var item = Require(id);
        item.Balance += amount;
        OnItemBalanceChanged?.Invoke(id, item.Balance, amount);
    }

    /// <summary>One at most: a held non-consumable is not added again.</summary>
    public void AddNonconsumable(string id)
    {
        var item = Require(id);
        if (item.Balance > 0)
        {
            DebugHelper.LogWarning(string.Format("You already have one {0}. You cannot add more.", id));
            return;
        }
        item.Balance += 1;
        OnItemBalanceChanged?.Invoke(id, item.Balance, 1);
    }

    public void RemoveItem(string id, int amount)
    {
        var item = Require(id);
        item.Balance -= amount;
        if (item.Type == InventoryItem.Types.Currency)
            OnCurrencyBalanceChanged?.Invoke(id, item.Balance, -amount);
        else
            OnItemBalanceChanged?.Invoke(id, item.Balance, -amount);
    }

    public void UseItem(string id, int amount)
    {
        if (Require(id).Type == InventoryItem.Types.Consumable)
            RemoveItem(id, amount);
        else
            DebugHelper.LogWarning("You are trying to use a non-consumabe item.");
    }

    /// <summary>Whether the coins cover <see cref="CoinCost"/>, the amount the purchase would take.</summary>
    public bool IsAffordable(string id, int amount) => CoinCost(id, amount) <= Require(coinId).Balance;

    /// <summary>
    /// The coins that buying <paramref name="amount"/> of <paramref name="id"/> takes: the one rule for the
    /// affordability check, the purchases and the store's buttons. An item's cost rounds half to even, a
    /// pack's is truncated.
    /// </summary>
    public int CoinCost(string id, int amount)
    {
        var item = Require(id);
        // Multiplied in this order: the product of amount and base price first decides which way a half rounds.
        var cost = amount * item.BaseCoinPrice * (1 - item.PriceReduction);
        return item is InventoryItemPack ? (int)Math.Truncate(cost) : (int)Math.Round(cost, MidpointRounding.ToEven);
    }

    public void BuyWithCoins(string id, int amount)
    {
        var item = Require(id);
        // Checked before any coins are taken: a held non-consumable would cost coins and give nothing.
        if (item.Type == InventoryItem.Types.NonConsumable && item.Balance > 0)
        {
            DebugHelper.LogWarning(string.Format("You already have one {0}. You cannot add more.", id));
            return;
        }
        if (!IsAffordable(id, amount))
        {
            DebugHelper.LogWarning(string.Format("The item {0} is not affordable!", item.Id));
            return;
        }
        RemoveItem(coinId, CoinCost(id, amount));
        AddItem(id, amount);
        DataPersistence.Save();
    }

    public void BuyItemPack(string? packId)
    {
        if (string.IsNullOrEmpty(packId))
            return;
        var pack = FindPack(packId);
        if (pack is null || !IsAffordable(pack.Id, 1))
            return;
        foreach (var (itemId, amount) in pack.ItemIDs)
            AddItem(itemId, amount);
        RemoveItem(coinId, CoinCost(pack.Id, 1));
        DataPersistence.Save();
    }

    public void ReduceItemPrice(string id, double reduction) => Require(id).PriceReduction = reduction;

    public void ClearInventory() => inventory.Clear();

    public bool CheckListIntegrity() => true;

    private InventoryItemPack? FindPack(string id)
    {
        foreach (var pack in packs)
            if (pack.Id == id)
                return pack;
        return null;
    }

    private InventoryItem Require(string id) =>
        GetItemByID(id) ?? throw new KeyNotFoundException($"There is no inventory item '{id}'.");

    private void Add(InventoryItem.Types type, string id, double price) => inventory.Add(id, new InventoryItem(type, id, price));

    private static InventoryItemPack Pack(string id, double price, int amount, params string[] itemIds)
    {
        var pack = new InventoryItemPack(id, price);
        foreach (var itemId in itemIds)
            pack.AddItemID(itemId, amount);
        return pack;
    }

    internal static void ResetForTests()
    {
        current = null;
        OnCurrencyBalanceChanged = null;
        OnItemBalanceChanged = null;
    }
}
