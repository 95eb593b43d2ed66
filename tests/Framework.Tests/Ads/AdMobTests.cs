/*
 * Tests the AdMob network through the public Advertisement calls, with a fake SDK in place of the
 * real one. The fake raises its events on a worker thread, so a test must drain the main-thread
 * queue or step the host before it checks what followed. AdsWorld clears the static Sdk when it is
 * constructed, which is why the fake is installed only in the constructor body, after the fields
 * are made and before the network starts.
 */
using Framework.Ads;
using static Framework.Ads.Advertisement.AdvertisementStatus;
using static Framework.Ads.Advertisement.AdvertisementType;

namespace Framework.Tests.Ads;

[Collection(LogCollection.Name)]
public sealed class AdMobTests : IDisposable
{
    /// <summary>
    /// Begins with a comma because it is spliced into a JSON object after its AppID entry.
    /// </summary>
    private const string Units = ",\"InterstitialID\":\"inter\",\"RewardedVideoID\":\"reward\",\"InterstitialMutedID\":\"inter-muted\",\"RewardedVideoMutedID\":\"reward-muted\"";

    private readonly AdsWorld world = new();
    private readonly FakeAdMobSdk sdk = new();

    public AdMobTests()
    {
        AdMobNetwork.Sdk = sdk;
        // Start also steps two frames, so the first loads have already been requested when a test
        // begins.
        world.Start(AdsWorld.Settings("AdMobNetwork", Units), Framework.Ads.RuntimePlatform.Android);
    }

    /// <summary>
    /// The newest interstitial. A retry, a mute or a close brings a new object, so a test that
    /// needs the earlier one must keep it in a local first.
    /// </summary>
    private FakeAdMobSdk.Interstitial Interstitial => sdk.Interstitials[^1];

    public void Dispose() => world.Dispose();

    [Fact]
    public void StartUpInitialisesTheSdkAndLoadsBothAdsUnderTheNormalUnits()
    {
        Assert.Equal(["init app", "volume 1", "muted False"], sdk.Calls);
        Assert.Equal(["reward"], sdk.Video.Loads);
        Assert.Equal("inter", Interstitial.AdUnitId);
        Assert.Equal(1, Interstitial.LoadCalls);
    }

    [Fact]
    public void AnInterstitialStillLoadingIsLoadingThenLoadedAndAShowAskedMeanwhileRuns()
    {
        var context = Advertisement.CreateAd(INTERSTITIAL, world.Listener);
        context.Load();
        Assert.Equal(LOADING, context.Status);
        // Nothing is loaded yet, so this request has to be kept and carried out once the load is
        // reported.
        context.Show();
        Interstitial.RaiseLoaded();
        world.Drain();
        Assert.Equal(1, Interstitial.Shows);
        Interstitial.RaiseClosed();
        world.Drain();
        Assert.Equal([INIT, LOADING, LOADED, FINISHED], world.Seen);
        Assert.All(world.Calls, c => Assert.Equal(world.MainThread, c.Thread));
        // One interstitial is from start-up and the other was created after the first closed,
        // ready for the next show.
        Assert.Equal(2, sdk.Interstitials.Count);
    }

    [Fact]
    public void MutingDestroysTheLoadedInterstitialAndLoadsTheMutedUnits()
    {
        var first = Interstitial;
        first.RaiseLoaded();
        world.Drain();
        Advertisement.Muted = true;
        Assert.True(first.Destroyed);
        Assert.Equal("inter-muted", Interstitial.AdUnitId);
        Assert.Equal(["reward", "reward-muted"], sdk.Video.Loads);
        Assert.Contains("volume 0", sdk.Calls);
    }

    [Fact]
    public void ARewardedVideoAskedBeforeOneIsReadyFailsAndOneWatchedEarnsItsReward()
    {
        var early = Advertisement.CreateAd(REWARDED_VIDEO, world.Listener);
        // The fake's IsLoaded is still false, so this load fails at once, although start-up has
        // already asked the SDK for a video.
        early.Load();
        Assert.Equal(FAILED, early.Status);

        sdk.Video.IsLoaded = true;
        var context = Advertisement.CreateAd(REWARDED_VIDEO, (_, _) => { });
        Assert.Equal(LOADED, context.Status);
        context.Show();
        sdk.Video.RaiseWatched();
        world.Drain();
        Assert.Equal(1, sdk.Video.Shows);
        Assert.Equal(FINISHED, context.Status);
        Assert.True(context.Rewarded);
        // The second entry is the reload that follows a watched video.
        Assert.Equal(["reward", "reward"], sdk.Video.Loads);
    }

    [Fact]
    public void AFailedInterstitialLoadIsRetriedAfterADoublingWaitOfAtMostAMinute()
    {
        var waits = new List<float>();
        for (var i = 0; i < 8; i++)
        {
            // The wait is read before the failure, because the failure uses it and then moves on
            // to the next one.
            waits.Add(((AdMobNetwork)Advertisement.CurrentAdNetwork!).NextInterstitialRetry);
            var failing = Interstitial;
            failing.RaiseFailedToLoad();
            // Stops 0.1 seconds short of the wait, where no new interstitial may exist, and then
            // goes 0.1 past it. Doubling 32 would give 64, so the waits stay at 60 from there.
            world.Host.StepSeconds(waits[^1] - 0.1f);
            Assert.Same(failing, Interstitial);
            world.Host.StepSeconds(0.2f);
            Assert.NotSame(failing, Interstitial);
        }
        Assert.Equal([1f, 2f, 4f, 8f, 16f, 32f, 60f, 60f], waits);

        Interstitial.RaiseLoaded();
        world.Drain();
        // A successful load puts the wait back to its first value.
        Assert.Equal(AdMobNetwork.FirstRetrySeconds, ((AdMobNetwork)Advertisement.CurrentAdNetwork!).NextInterstitialRetry);
    }

    [Fact]
    public void AFailedRewardedLoadIsRetriedAMinuteOfGameTimeLater()
    {
        var context = Advertisement.CreateAd(REWARDED_VIDEO, world.Listener);
        sdk.Video.RaiseFailedToLoad();
        world.Host.StepSeconds(59f);
        Assert.Equal(FAILED, context.Status);
        Assert.Single(sdk.Video.Loads);
        // Brings the total to 60.1 seconds, just past the minute.
        world.Host.StepSeconds(1.1f);
        Assert.Equal(2, sdk.Video.Loads.Count);
    }
}
