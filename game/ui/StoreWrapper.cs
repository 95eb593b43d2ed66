using Game.Core;

namespace Game.UI;

/// <summary>
/// The store's products: maps product ids to inventory items, buys them with coins, and keeps the one rule
/// for the next-episode price (a sixth off per puzzle part already gathered). Static; main thread.
/// </summary>
public static class StoreWrapper
{
    public const string NextEpisodeProductId = "next_episode";
    public const string BoostProductId = "boost";

    /// <summary>Product id and inventory item id, by tile type.</summary>
    private static readonly (string Product, string Item)[] products =
    [
        ("morph_pack_3x_cube", InventoryWrapper.MorphPack3xCubeItemID),
        ("morph_pack_3x_star", InventoryWrapper.MorphPack3xStarItemID),
        ("morph_pack_3x_molecule", InventoryWrapper.MorphPack3xMoleculeItemID),
        ("bigger_shapeshift_reservoir", InventoryWrapper.BiggerMorphReservoirItemID),
        ("bigger_boost_reservoir", InventoryWrapper.BiggerBoostReservoirItemID),
        (NextEpisodeProductId, InventoryWrapper.NextEpisodeID),
        (BoostProductId, InventoryWrapper.BoostItemID),
        ("morph_pack_small", InventoryWrapper.MorphPackSmallItemID),
        ("morph_pack_medium", InventoryWrapper.MorphPackMediumItemID),
        ("morph_pack_big", InventoryWrapper.MorphPackBigItemID),
    ];

    /// <summary>The product id of a tile type; empty for other values.</summary>
    public static string ProductIdOf(StoreContentButton.ItemType type) =>
        (int)type >= 0 && (int)type < products.Length ? products[(int)type].Product : "";

    /// <summary>The inventory item id of a product; empty for none or an unknown id.</summary>
    public static string GetItemIdsFromProductId(string? productId)
    {
        foreach (var (product, item) in products)
            if (product == productId)
                return item;
        return "";
    }

    /// <summary>The part of the next episode's price that its gathered puzzle parts take off.</summary>
    public static double NextEpisodeReduction(Episode? episode) => (episode?.Puzzle.GatheredParts() ?? 0) * (1.0 / 6.0);

    /// <summary>Sets the next episode's reduction from the newest episode's puzzle as it is now; returns the parts counted.</summary>
    public static int ApplyNextEpisodeReduction()
    {
        var episode = LevelManager.Instance?.GetLastOpenedEpisode();
        InventoryWrapper.ReduceItemPrice(InventoryWrapper.NextEpisodeID, NextEpisodeReduction(episode));
        return episode?.Puzzle.GatheredParts() ?? 0;
    }

    /// <summary>
    /// Buys the product with coins. True when the inventory carried the purchase out (it changed a balance);
    /// false when it refused (too few coins, a reservoir already owned) or the product is unknown.
    /// </summary>
    public static bool BuyItem(string? productID, int amount)
    {
        var itemID = GetItemIdsFromProductId(productID);
        if (itemID.Length == 0 || InventoryWrapper.GetItemById(itemID) is not { } item)
            return false;
        var changed = false;
        void Changed(string id, int balance, int added) => changed = true;
        InventorySystem.OnItemBalanceChanged += Changed;
        InventorySystem.OnCurrencyBalanceChanged += Changed;
        try
        {
            if (item is InventoryItemPack)
            {
                InventoryWrapper.BuyItemPack(itemID);
            }
            else if (itemID == InventoryWrapper.NextEpisodeID)
            {
                // The price is worked out from the puzzle now, not taken from whatever a label last showed.
                ApplyNextEpisodeReduction();
                InventoryWrapper.BuyItem(itemID, 1);
            }
            else if (item.Type == InventoryItem.Types.NonConsumable)
            {
                InventoryWrapper.BuyItem(itemID, 1);
            }
            else
            {
                InventoryWrapper.BuyItem(itemID, amount);
            }
        }
        finally
        {
            InventorySystem.OnItemBalanceChanged -= Changed;
            InventorySystem.OnCurrencyBalanceChanged -= Changed;
        }
        return changed;
    }
}
