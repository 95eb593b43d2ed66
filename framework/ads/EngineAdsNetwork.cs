/*
 * Serves interstitials and rewarded videos through the shared Service, which fetches the ad
 * itself, so a context counts as LOADED as soon as the mediation creates it. Show turns the
 * context's type into a placement name, and the service's answer returns through ShowFinished to
 * the context registered for that type. The app id comes from the settings that AdNetwork reads,
 * which happens before the mediation calls Initialize.
 */
namespace Framework.Ads;

/// <summary>
/// The placement-based video-ad network: no preloading, a placement per type ("Muted" appended while ads are
/// muted). On the desktop its service is the local test ad service. Lives for the process.
/// </summary>
public sealed class EngineAdsNetwork : AdNetwork
{
    public EngineAdsNetwork()
        : base(Advertisement.AdvertisementType.INTERSTITIAL | Advertisement.AdvertisementType.REWARDED_VIDEO,
            RuntimePlatform.Android, RuntimePlatform.IPhonePlayer,
            RuntimePlatform.WindowsEditor, RuntimePlatform.LinuxEditor, RuntimePlatform.OSXEditor)
    {
    }

    /// <summary>The service every instance shows through; tests put a recording one here.</summary>
    public static IVideoAdService Service { get; set; } = new TestAdService();

    public override string GetName() => "EngineAds";

    public override void Initialize()
    {
        DebugHelper.Log("[Advertisement] EngineAds intializing");
        if (Service.IsSupported)
            Service.Initialize(AppID);
    }

    public override void CreateAd(Advertisement.Context context)
    {
        if (context.Type is Advertisement.AdvertisementType.INTERSTITIAL or Advertisement.AdvertisementType.REWARDED_VIDEO)
            context.Status = Advertisement.AdvertisementStatus.LOADED;
    }

    public override void Load(Advertisement.Context context)
    {
        // Reached by a context created before a network was chosen, which the mediation left in
        // INIT.
        if (context.Status == Advertisement.AdvertisementStatus.INIT)
            context.Status = Advertisement.AdvertisementStatus.LOADED;
    }

    public override void Show(Advertisement.Context context)
    {
        if (context.Status != Advertisement.AdvertisementStatus.LOADED)
            return;
        var placement = context.Type switch
        {
            Advertisement.AdvertisementType.REWARDED_VIDEO => "rewardedVideo",
            Advertisement.AdvertisementType.INTERSTITIAL => "video",
            _ => null,
        };
        if (placement is null)
            return;
        var type = context.Type;
        // The callback keeps the type, not the context. A muted rewarded video asks for
        // "rewardedVideoMuted".
        Service.Show(Advertisement.Muted ? placement + "Muted" : placement, result => ShowFinished(type, result));
    }

    internal static void ResetForTests() => Service = new TestAdService();

    private static void ShowFinished(Advertisement.AdvertisementType type, ShowResult result)
    {
        // Set before the status, so a listener told of FINISHED already finds the reward on the
        // context.
        if (result == ShowResult.Finished && type == Advertisement.AdvertisementType.REWARDED_VIDEO && Advertisement.GetContext(type) is { } context)
            context.Rewarded = true;
        // A result other than Failed ends as FINISHED, so Rewarded is what marks a rewarded video
        // watched to its end.
        SetStatus(type, result == ShowResult.Failed ? Advertisement.AdvertisementStatus.FAILED : Advertisement.AdvertisementStatus.FINISHED);
    }
}
