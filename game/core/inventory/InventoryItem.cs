namespace Game.Core;

/// <summary>One item the player can hold: coins, charges, reservoirs, the next-episode ticket. Prices are in coins.</summary>
public class InventoryItem
{
    public enum Types
    {
        Currency = 0,
        Consumable = 1,
        NonConsumable = 2,
    }

    private readonly Types type;
    private readonly string id;
    private double coinPrice;
    private double priceReduction;
    private int balance;
    private double price;

    public InventoryItem()
    {
        id = "";
    }

    public InventoryItem(Types type, string id, double price)
    {
        this.type = type;
        this.id = id;
        coinPrice = price;
    }

    public Types Type => type;

    public string Id => id;

    /// <summary>May go below 0: removing never checks the balance, callers do.</summary>
    public int Balance
    {
        get => balance;
        set => balance = value;
    }

    /// <summary>Reads the effective price (base price less the reduction); writes the base price.</summary>
    public double CoinPrice
    {
        get => coinPrice * (1 - priceReduction);
        set => coinPrice = value;
    }

    /// <summary>The base price, before the reduction.</summary>
    internal double BaseCoinPrice => coinPrice;

    /// <summary>The fraction taken off the base price: 0 is full price, 1 is free.</summary>
    public double PriceReduction
    {
        get => priceReduction;
        set => priceReduction = value;
    }

    /// <summary>Moves the second price field into the base price. Nothing calls it: prices are fixed in code.</summary>
    public void SetDefaultValuesForOptionalFields(object? state, object? additional)
    {
        coinPrice = price;
        price = 0;
    }

    public override string ToString() => $"{id} x{balance}";
}
