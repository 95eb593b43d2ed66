using Engine;
using Game.Core;

namespace Game.UI;

/// <summary>
/// The coin store screen: opens the confirmation overlay at a tile, handles back (the overlay first), and on
/// its slide-out end hands back to the main menu. Its canvas draws over the HUD. Works wherever its template
/// is placed. Main thread; lives with its scene.
/// </summary>
public class StoreFront : Behaviour
{
    public delegate void BackButtonClickedAction();

    /// <summary>Sorting order of the store's canvas: over the HUD when opened in a level.</summary>
    public const int SortingOrder = 7;

    public static event BackButtonClickedAction? OnClickBackButton;

    public ConfirmationOverlay? confirmationOverlay;

    public bool isBuyPopUpOpen => confirmationOverlay is not null && confirmationOverlay.SceneObject.ActiveSelf;

    /// <summary>Scene-wired to every tile's purchase request.</summary>
    public void OnClickStoreButton(StoreContentButton.PrePurchase request)
    {
        SoundManager.PlaySFX(Transform.Position, SoundManager.SFXTarget.MenuButton);
        OpenPopUp(request.ProductId, request.Amount, request.Tile.Position, request.Tile);
    }

    public void OpenPopUp(string productID, int amount, System.Numerics.Vector3 buttonPosition, Transform parent)
    {
        if (confirmationOverlay is null)
            return;
        if (isBuyPopUpOpen && confirmationOverlay.Transform.Parent == parent)
            return;
        confirmationOverlay.SceneObject.SetActive(true);
        confirmationOverlay.SetItemAndPosition(productID, amount, buttonPosition, parent);
    }

    public void ReceiveEscapeSignal()
    {
        if (isBuyPopUpOpen)
        {
            confirmationOverlay!.OnClickCancel();
            return;
        }
        SoundManager.PlaySFX(Transform.Position, SoundManager.SFXTarget.MenuButton);
        OnClickBackButton?.Invoke();
    }

    /// <summary>The screen's back button.</summary>
    public void onClickBackButton()
    {
        SoundManager.PlaySFX(Transform.Position, SoundManager.SFXTarget.MenuButton);
        OnClickBackButton?.Invoke();
    }

    /// <summary>Scene-wired to the screen's slide-out end.</summary>
    public void OnStoreSlideEnded()
    {
        IngameUI.Instance?.OnStoreSlideOutEnded();
        MainMenu.Instance?.OnStoreSlideOutEnded();
    }

    protected override void OnEnable()
    {
        if (Transform.Parent?.SceneObject.GetComponent<Canvas>() is { } canvas)
            canvas.SortingOrder = SortingOrder;
    }

    internal static void ResetForTests() => OnClickBackButton = null;
}
