/*
 * Recomputes the tile's price in Start and on each balance-change event while enabled:
 * StoreWrapper applies the reduction first, then the item's coin price is read back.
 */
using System.Globalization;
using Engine;
using Game.Core;

namespace Game.UI;

/// <summary>The next-episode tile's price: 3000 coins less a sixth per puzzle part gathered. Main thread.</summary>
public class EpisodePriceDisplay : Behaviour
{
    /// <summary>
    /// Differs from the 0 used for a missing item, so the first UpdatePrice still writes the label.
    /// </summary>
    public int price = -1;
    public int numberOfPuzzleParts;
    public Label? text;

    /// <summary>
    /// Kept in a field so that OnDisable removes the very delegate OnEnable added.
    /// </summary>
    private readonly Action<string, int, int> onCoinsChanged;

    public EpisodePriceDisplay() => onCoinsChanged = (_, _, _) => UpdatePrice();

    public void UpdatePrice()
    {
        numberOfPuzzleParts = StoreWrapper.ApplyNextEpisodeReduction();
        var p = (int)Math.Truncate(InventoryWrapper.GetItemById(InventoryWrapper.NextEpisodeID)?.CoinPrice ?? 0);
        if (p == price)
            return;
        price = p;
        text ??= Transform.Find("Text")?.SceneObject.GetComponent<Label>();
        if (text is not null)
            text.Text = p.ToString(CultureInfo.InvariantCulture);
    }

    protected override void Start() => UpdatePrice();

    protected override void OnEnable()
    {
        // Removing first keeps the handler from being subscribed twice.
        InventoryWrapper.OnCurrencyBalanceChanged -= onCoinsChanged;
        InventoryWrapper.OnCurrencyBalanceChanged += onCoinsChanged;
    }

    protected override void OnDisable() => InventoryWrapper.OnCurrencyBalanceChanged -= onCoinsChanged;
}
