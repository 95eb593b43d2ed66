/*
 * Binds one label to one inventory balance, chosen by itemToDisplay. Start subscribes to the
 * matching event and shows the first value; later events pass through OnBalanceChanged, which
 * drops those for other items, while UpdateValue reads the inventory directly.
 */
using System.Globalization;
using Engine;
using Game.Core;

namespace Game.UI;

/// <summary>A store label for the coin balance or one morph stock ("Current: {0}"), following the inventory's events. Main thread.</summary>
public class StoreValueBinder : Behaviour
{
    public enum ValueToDisplay
    {
        Currency = 0,
        CubeShapeShifts = 1,
        StarShapeShifts = 2,
        MoleculeShapeShifts = 3,
    }

    public Label? text;
    public int lastBalance;
    public ValueToDisplay itemToDisplay;

    private readonly Action<string, int, int> onBalanceChanged;
    private bool subscribed;

    public StoreValueBinder() => onBalanceChanged = OnBalanceChanged;

    /// <summary>Animation event of the label's count-up; shows the current value again.</summary>
    public void UpdateValue() => Show(InventoryWrapper.GetItemBalance(ItemId(itemToDisplay)));

    protected override void Start()
    {
        text ??= GetComponent<Label>() ?? GetComponentInChildren<Label>();
        // The event is chosen once here, so itemToDisplay must be set before Start.
        if (itemToDisplay == ValueToDisplay.Currency)
            InventoryWrapper.OnCurrencyBalanceChanged += onBalanceChanged;
        else
            InventoryWrapper.OnItemBalanceChanged += onBalanceChanged;
        subscribed = true;
        UpdateValue();
    }

    protected override void OnDestroy()
    {
        if (!subscribed)
            return;
        // Removing a handler that was never added does nothing, so both events can be cleared
        // without asking which one was used.
        InventoryWrapper.OnCurrencyBalanceChanged -= onBalanceChanged;
        InventoryWrapper.OnItemBalanceChanged -= onBalanceChanged;
    }

    private void OnBalanceChanged(string itemId, int balance, int amountAdded)
    {
        // An event repeating the shown balance is skipped; UpdateValue has no such check and
        // writes the text again.
        if (itemId != ItemId(itemToDisplay) || balance == lastBalance)
            return;
        Show(balance);
    }

    private void Show(int balance)
    {
        // Recorded even without a label, so the duplicate check keeps working.
        lastBalance = balance;
        if (text is null)
            return;
        // Coins appear as a bare number, "1250"; morph stocks as "Current: 3".
        text.Text = itemToDisplay == ValueToDisplay.Currency
            ? balance.ToString(CultureInfo.InvariantCulture)
            : string.Format(CultureInfo.InvariantCulture, "Current: {0}", balance);
    }

    /// <summary>
    /// Currency and undefined values both fall to the coin item.
    /// </summary>
    private static string ItemId(ValueToDisplay value) => value switch
    {
        ValueToDisplay.CubeShapeShifts => InventoryWrapper.MorphCubeItemID,
        ValueToDisplay.StarShapeShifts => InventoryWrapper.MorphStarItemID,
        ValueToDisplay.MoleculeShapeShifts => InventoryWrapper.MorphMoleculeItemID,
        _ => InventoryWrapper.CoinCurrencyItemID,
    };
}
