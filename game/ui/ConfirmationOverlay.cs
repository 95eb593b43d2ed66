using System.Numerics;
using Engine;
using Game.Core;

namespace Game.UI;

/// <summary>
/// The store's "buy this?" overlay: it moves under the tile that opened it and back to its home when closed.
/// Confirming buys through the store; a purchase the inventory refuses keeps the overlay open and says so,
/// without the till sound. Open exactly while its object is active. Main thread.
/// </summary>
public class ConfirmationOverlay : Behaviour
{
    public const string TextKeyPrefix = "store.texts.";

    /// <summary>Shown when the inventory refuses a purchase.</summary>
    public const string RefusedKey = "store.refused";

    public Transform? originalParent;
    public Label? text;
    public string? productID;
    public int amount;

    /// <summary>The last confirmation was refused and the overlay shows so.</summary>
    public bool ShowsRefusal { get; private set; }

    /// <summary>The overlay's text key of a product; "store.texts." alone for an unknown one.</summary>
    public static string TextKeyOf(string? productId) => TextKeyPrefix + productId switch
    {
        "morph_pack_3x_cube" => "3xMorphCube",
        "morph_pack_3x_star" => "3xMorphStar",
        "morph_pack_3x_molecule" => "3xMorphMolecule",
        "bigger_shapeshift_reservoir" => "MoreFlags",
        "bigger_boost_reservoir" => "MoreBoost",
        StoreWrapper.NextEpisodeProductId => "Puzzle",
        StoreWrapper.BoostProductId => "FillBoost",
        "morph_pack_small" => "MorphPackSmall",
        "morph_pack_medium" => "MorphPackMedium",
        "morph_pack_big" => "MorphPackLarge",
        _ => "",
    };

    public void SetItemAndPosition(string productID, int amount, Vector3 position, Transform parent)
    {
        this.productID = productID;
        this.amount = amount;
        Transform.Position = position;
        Transform.SetParent(parent, worldPositionStays: true);
        Transform.SetSiblingIndex(Math.Max(0, Transform.GetSiblingIndex() - 1));
        SetText();
    }

    public void SetText()
    {
        ShowsRefusal = false;
        if (FindText() is { } label)
            label.Text = Localization.GetString(TextKeyOf(productID));
    }

    public void OnClickConfirm()
    {
        if (!StoreWrapper.BuyItem(productID, amount))
        {
            ShowsRefusal = true;
            if (FindText() is { } label)
                label.Text = Localization.GetString(RefusedKey);
            return;
        }
        SoundManager.PlaySFX(Transform.Position, SoundManager.SFXTarget.CashReg);
        Close();
    }

    public void OnClickCancel()
    {
        SoundManager.PlaySFX(Transform.Position, SoundManager.SFXTarget.MenuButton);
        Close();
    }

    public void ResetPositionAndClose() => Close();

    private Label? FindText() => text ??= GetComponentInChildren<Label>(includeInactive: true);

    private void Close()
    {
        productID = null;
        ShowsRefusal = false;
        if (originalParent is not null)
            Transform.SetParent(originalParent, worldPositionStays: true);
        SceneObject.SetActive(false);
    }
}
