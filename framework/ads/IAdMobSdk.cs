namespace Framework.Ads;

/// <summary>
/// What the game calls on the AdMob SDK. Its ad objects raise their events on SDK threads. There is no SDK on
/// the desktop: <see cref="AdMobNetwork"/> is reached there only through a test's recording fake.
/// </summary>
public interface IAdMobSdk
{
    void Initialize(string appId);

    /// <summary>The SDK's one shared rewarded-video object.</summary>
    IAdMobRewardedVideo RewardedVideo { get; }

    void SetApplicationVolume(float volume);

    void SetApplicationMuted(bool muted);

    IAdMobInterstitial CreateInterstitial(string adUnitId);
}
