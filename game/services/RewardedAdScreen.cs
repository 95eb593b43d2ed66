using Engine;
using Framework.Ads;
using Game.Core;

namespace Game.Services;

/// <summary>
/// The refill screen the level-end screen opens before a replay when a morph stock is empty: it names the
/// empty stock and offers two charges of every empty one for watching a rewarded video. The refill comes only
/// with a video watched to the end (or at once where the platform has no ad network); closing, with or
/// without it, hands back to the level-end screen exactly once. Scene lifetime, main thread.
/// </summary>
public class RewardedAdScreen : Behaviour
{
    public const int RefillAmount = 2;

    public delegate void OnFinish();

    private static readonly string[] stocks = [InventoryWrapper.MorphCubeItemID, InventoryWrapper.MorphStarItemID, InventoryWrapper.MorphMoleculeItemID];

    public SceneObject? EmptyCube;
    public SceneObject? EmptyStar;
    public SceneObject? EmptyMolecule;
    public SceneObject? EmptyMultiple;
    public SceneObject? FirstPage;
    public SceneObject? Loading;
    public SceneObject? Failed;
    public SceneObject? PaidText;
    public SceneObject? PaidButtons;
    public SceneObject? FreebieText;
    public SceneObject? FreebieButtons;

    /// <summary>The panel that slides in and out; this component's own object unless set.</summary>
    public SceneObject? Panel;

    public OnFinish? Callback { get; private set; }

    public bool Initialized { get; private set; }

    /// <summary>The rewarded video being shown for the refill, if any.</summary>
    public Advertisement.Context? Ad { get; private set; }

    public void Initialize()
    {
        if (Initialized)
            return;
        Initialized = true;
        // Hidden until the level-end screen opens it.
        (Panel ?? SceneObject).SetActive(false);
        Show(false, EmptyCube, EmptyStar, EmptyMolecule, EmptyMultiple, FirstPage, Loading, Failed);
    }

    public void Open(OnFinish callback)
    {
        Initialize();
        Callback = callback;
        (Panel ?? SceneObject).SetActive(true);
        var empty = stocks.Select(id => InventoryWrapper.GetItemBalance(id) == 0).ToArray();
        if (empty.Count(e => e) > 1)
            Show(true, EmptyMultiple);
        else if (Array.IndexOf(empty, true) is var single and >= 0)
            Show(true, new[] { EmptyCube, EmptyStar, EmptyMolecule }[single]);
        Show(true, PaidText, PaidButtons);
        Show(false, FreebieText, FreebieButtons);
        Show(true, FirstPage);
    }

    /// <summary>The refill button: plays a rewarded video and refills when it was watched to the end.</summary>
    public void ShowAd()
    {
        Show(false, Failed);
        Show(true, Loading);
        Ad = Advertisement.CreateAd(Advertisement.AdvertisementType.REWARDED_VIDEO, AdStatusChanged);
    }

    public void AddBonus()
    {
        foreach (var id in stocks)
            if (InventoryWrapper.GetItemBalance(id) == 0)
                InventoryWrapper.GiveItem(id, RefillAmount);
    }

    /// <summary>The close button, and the end of a refill: the panel goes and the level-end screen's callback runs once.</summary>
    public void Close()
    {
        (Panel ?? SceneObject).SetActive(false);
        Show(false, EmptyCube, EmptyStar, EmptyMolecule, EmptyMultiple, FirstPage, Loading, Failed);
        var callback = Callback;
        Callback = null;
        callback?.Invoke();
    }

    protected override void Start() => Initialize();

    private void AdStatusChanged(Advertisement.Context context, Advertisement.AdvertisementStatus status)
    {
        if (context != Ad || !SceneObject.IsAlive())
            return;
        switch (status)
        {
            case Advertisement.AdvertisementStatus.INIT:
                context.Load();
                break;
            case Advertisement.AdvertisementStatus.LOADED:
                context.Show();
                break;
            case Advertisement.AdvertisementStatus.FINISHED:
                Ad = null;
                Show(false, Loading);
                // Without a network there is no video to watch, and the offer is still the player's.
                if (context.Rewarded || Advertisement.CurrentAdNetwork is null)
                {
                    AddBonus();
                    Close();
                }
                break;
            case Advertisement.AdvertisementStatus.FAILED or Advertisement.AdvertisementStatus.UNSUPPORTED or Advertisement.AdvertisementStatus.ABORTED:
                Ad = null;
                Show(false, Loading);
                Show(true, Failed);
                break;
        }
    }

    private static void Show(bool active, params SceneObject?[] objects)
    {
        foreach (var o in objects)
            o?.SetActive(active);
    }
}
