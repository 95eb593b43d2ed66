/*
 * Gives the mediation a network it can select on Android and iPhone and whose app id is read and
 * saved by AdNetwork, while its ad calls have empty bodies.
 */
namespace Framework.Ads;

/// <summary>A placeholder network: it initialises, loads and shows nothing, so its contexts stay in INIT.</summary>
public sealed class IronSourceNetwork : AdNetwork
{
    public IronSourceNetwork()
        : base(Advertisement.AdvertisementType.INTERSTITIAL | Advertisement.AdvertisementType.REWARDED_VIDEO | Advertisement.AdvertisementType.OFFERWALL,
            RuntimePlatform.Android, RuntimePlatform.IPhonePlayer)
    {
    }

    /// <summary>Never set: the network never initialises.</summary>
    public bool RewardedVideoReady { get; private set; }

    public bool Initialized { get; private set; }

    public override string GetName() => "IronSource";

    public override void Initialize()
    {
    }

    /// <summary>
    /// While Initialized is false the base mask decides: OFFERWALL (4) lies within 1 + 2 + 4 = 7
    /// and passes, BANNER (8) does not. Once true, REWARDED_VIDEO alone would follow
    /// RewardedVideoReady.
    /// </summary>
    public override bool IsTypeSupported(Advertisement.AdvertisementType type) =>
        Initialized && type == Advertisement.AdvertisementType.REWARDED_VIDEO ? RewardedVideoReady : base.IsTypeSupported(type);

    public override void CreateAd(Advertisement.Context context)
    {
    }

    public override void Load(Advertisement.Context context)
    {
    }

    public override void Show(Advertisement.Context context)
    {
    }
}
