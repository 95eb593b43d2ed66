namespace Game.Core;

/// <summary>A coin-store offer that grants several items at once; never in the inventory table, never saved.</summary>
public class InventoryItemPack : InventoryItem
{
    private readonly OrderedDictionary<string, int> itemIDs = new();

    public InventoryItemPack(string id, double price)
        : base(Types.Consumable, id, price)
    {
    }

    /// <summary>Item id to amount, in the order the pack grants them.</summary>
    public IReadOnlyDictionary<string, int> ItemIDs => itemIDs;

    public void AddItemID(string itemId, int amount) => itemIDs.Add(itemId, amount);
}
