/*
 * Shows the coin balance as culture-independent digits, read from the inventory in Start; later
 * changes of the balance reach the label only through another call of updateCoinCount or
 * setCoinCount.
 */
using System.Globalization;
using Engine;
using Game.Core;

namespace Game.UI;

/// <summary>A label with the coin balance. Main thread.</summary>
public class CoinTextScript : Behaviour
{
    public Label? CoinText;

    public void updateCoinCount() => setCoinCount(InventoryWrapper.GetItemBalance(InventoryWrapper.CoinCurrencyItemID));

    public void setCoinCount(int n)
    {
        if (CoinText is not null)
            CoinText.Text = n.ToString(CultureInfo.InvariantCulture);
    }

    protected override void Start()
    {
        CoinText ??= GetComponentInChildren<Label>();
        updateCoinCount();
    }
}
