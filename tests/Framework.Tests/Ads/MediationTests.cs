/*
 * Exercises the ad layer from network choice through context statuses to the advertising
 * identifier. AdsWorld starts the layer with settings and a platform, and its Listener gathers the
 * reported statuses in Seen and Calls. Changes reported from a worker thread wait in a queue, so
 * the tests call Drain or Host.Step before they expect a result. Services and identifier sources
 * live in static members and have to be set before world.Start, because starting already uses
 * them. The small networks and sources at the end let a test decide when an answer arrives.
 */
using Engine;
using Framework.Ads;
using static Framework.Ads.Advertisement.AdvertisementStatus;
using static Framework.Ads.Advertisement.AdvertisementType;

namespace Framework.Tests.Ads;

/// <summary>
/// The ad layer, the identifier and the captured log are static state. xUnit runs the classes of
/// one collection one after another, so these tests don't overlap with others that use the log.
/// </summary>
[Collection(LogCollection.Name)]
public sealed class MediationTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case has its own world
    /// and Dispose ends it.
    /// </summary>
    private readonly AdsWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The three editor platforms share the Android configuration; the players map to their own.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.Android, nameof(Advertisement.AndroidPlatform))]
    [InlineData(RuntimePlatform.IPhonePlayer, nameof(Advertisement.IOSPlatform))]
    [InlineData(RuntimePlatform.WSAPlayerARM, nameof(Advertisement.WindowsPhonePlatform))]
    [InlineData(RuntimePlatform.WindowsPlayer, nameof(Advertisement.WindowsPlatform))]
    [InlineData(RuntimePlatform.LinuxPlayer, nameof(Advertisement.LinuxPlatform))]
    [InlineData(RuntimePlatform.OSXPlayer, nameof(Advertisement.MacOSPlatform))]
    [InlineData(RuntimePlatform.PS4, nameof(Advertisement.PS4Platform))]
    [InlineData(RuntimePlatform.WiiU, nameof(Advertisement.WiiUPlatform))]
    [InlineData(RuntimePlatform.Switch, nameof(Advertisement.SwitchPlatform))]
    [InlineData(RuntimePlatform.WebGLPlayer, nameof(Advertisement.WebPlatform))]
    [InlineData(RuntimePlatform.XboxOne, nameof(Advertisement.XboxOnePlatform))]
    [InlineData(RuntimePlatform.tvOS, nameof(Advertisement.AppleTVPlatform))]
    [InlineData(RuntimePlatform.WindowsEditor, nameof(Advertisement.AndroidPlatform))]
    [InlineData(RuntimePlatform.LinuxEditor, nameof(Advertisement.AndroidPlatform))]
    [InlineData(RuntimePlatform.OSXEditor, nameof(Advertisement.AndroidPlatform))]
    public void EachRuntimePlatformUsesItsConfiguration(RuntimePlatform platform, string configuration)
    {
        var ads = new SceneObject("Ads").AddComponent<Advertisement>();
        // FillPlatforms is called directly, without starting the ad layer, so the test sees the
        // plain mapping.
        ads.FillPlatforms();
        var expected = typeof(Advertisement).GetField(configuration)!.GetValue(ads);
        // The map must hold the very object of the field. An equal copy would lose edits made to
        // the configuration.
        Assert.Same(expected, ads.Platforms[platform]);
    }

    [Theory]
    [InlineData("EngineAdsNetwork", RuntimePlatform.LinuxEditor, "EngineAds")]
    [InlineData("EngineAdsNetwork", RuntimePlatform.Android, "EngineAds")]
    [InlineData("AdMobNetwork", RuntimePlatform.LinuxEditor, null)]
    [InlineData("IronSourceNetwork", RuntimePlatform.WindowsEditor, null)]
    public void TheNetworkIsChosenOnlyWhereItRuns(string network, RuntimePlatform platform, string? chosen)
    {
        // Capture has to begin before Start, since the warning is written while the network is
        // being chosen.
        using var log = Log.Capture();
        world.Start(AdsWorld.Settings(network), platform);
        Assert.Equal(chosen, Advertisement.CurrentAdNetwork?.GetName());
        // The warning is tied to the outcome both ways: it must appear when no network is chosen
        // and must be absent when one is.
        Assert.Equal(chosen is null, log.Contains("[Advertisement] No suitable ad network found for runtime platform: " + platform, LogLevel.Warning));
        // The identifier is stored even in the cases where no network is chosen.
        Assert.Equal(InstallIdSource.InstallId, Advertisement.AdID);
    }

    /// <summary>
    /// Two kinds of bad settings are covered. A well-formed type name that isn't acceptable is
    /// dropped without an error line, while text without a type, or text that isn't JSON, logs an
    /// error. Both leave Network null.
    /// </summary>
    [Theory]
    [InlineData("{\"::type\":\"System.Object\"}", false)]
    [InlineData("{\"::type\":\"Framework.Ads.Advertisement\"}", false)]
    [InlineData("{\"::type\":\"Framework.Ads.IAdNetwork\"}", false)]
    [InlineData("{\"::type\":\"Framework.Tests.Ads.OutsideNetwork\"}", false)]
    [InlineData("{\"AppID\":\"x\"}", true)]
    [InlineData("not json", true)]
    public void SettingsNamingNoNetworkOfOurOwnLeaveThePlatformWithout(string settings, bool logged)
    {
        using var log = Log.Capture();
        var platform = new Advertisement.AdvertisementPlatform { Enabled = true, SerializedData = settings };
        platform.AfterLoad();
        Assert.Null(platform.Network);
        Assert.Equal(logged, log.Lines.Any(l => l.Level == LogLevel.Error));
    }

    [Fact]
    public void SettingsRoundTripThroughTheirJsonText()
    {
        var platform = new Advertisement.AdvertisementPlatform
        {
            SerializedData = AdsWorld.Settings("AdMobNetwork", ",\"InterstitialID\":\"i\",\"RewardedVideoID\":\"r\",\"InterstitialMutedID\":\"im\",\"RewardedVideoMutedID\":\"rm\""),
        };
        // AfterLoad builds the network object from the JSON text, so Network can't be checked
        // before it.
        platform.AfterLoad();
        var admob = Assert.IsType<AdMobNetwork>(platform.Network);
        Assert.Equal(("app", "i", "r", "im", "rm"), (admob.AppID, admob.InterstitialID, admob.RewardedVideoID, admob.InterstitialMutedID, admob.RewardedVideoMutedID));
        admob.InterstitialID = "changed";
        // The edit above touches the network object alone. BeforeSave writes it back into
        // SerializedData, with the type name the next AfterLoad needs.
        platform.BeforeSave();
        Assert.Contains("\"::type\":\"Framework.Ads.AdMobNetwork\"", platform.SerializedData);
        Assert.Contains("\"InterstitialID\":\"changed\"", platform.SerializedData);
    }

    [Fact]
    public void WithoutANetworkContextsCompleteOnTheirOwn()
    {
        world.Start(null);
        // With null settings there is no network to answer, so the context itself moves to LOADED
        // on Load and to FINISHED on Show. Callers waiting for an end status are therefore not
        // left hanging.
        var context = Advertisement.CreateAd(INTERSTITIAL, world.Listener);
        context.Load();
        context.Show();
        world.Drain();
        Assert.Equal([INIT, LOADED, FINISHED], world.Seen);
        // A finished context is taken out of Contexts, which frees its type for the next ad.
        Assert.False(Advertisement.Contexts.ContainsKey(INTERSTITIAL));
    }

    [Fact]
    public void AnInterstitialPlaysThroughTheServiceWithEveryChangeOnTheMainThreadInOrder()
    {
        var service = new RecordingVideoService();
        // The service must be in place before Start, because starting initializes the network and
        // hands the service its app ID.
        EngineAdsNetwork.Service = service;
        world.Start(AdsWorld.Settings("EngineAdsNetwork"));
        Assert.Equal("app", service.AppId);

        var context = Advertisement.CreateAd(INTERSTITIAL, world.Listener);
        Assert.Equal(LOADED, context.Status);
        context.Show();
        // The second Show is ignored while the first is running, so the service records one
        // placement rather than two.
        context.Show();
        Assert.Equal(["video"], service.Shown);

        service.AnswerFromWorker(ShowResult.Finished);
        // AnswerFromWorker has joined its thread, so the callback has already run. The status is
        // still LOADED because the change is queued until the next frame.
        Assert.Equal(LOADED, context.Status);
        world.Host.Step();
        Assert.Equal(FINISHED, context.Status);
        // No INIT is heard here, unlike in the tests where the network hasn't loaded yet: this
        // context was already LOADED when CreateAd returned.
        Assert.Equal([LOADED, FINISHED], world.Seen);
        Assert.All(world.Calls, c => Assert.Equal(world.MainThread, c.Thread));
    }

    /// <summary>
    /// A skipped ad still ends as FINISHED, but without a reward. Rewarded becomes true in the one
    /// case where a rewarded video is finished; a finished interstitial gives none. Muting switches
    /// to the placement with the Muted suffix.
    /// </summary>
    [Theory]
    [InlineData(REWARDED_VIDEO, false, ShowResult.Finished, "rewardedVideo", FINISHED, true)]
    [InlineData(REWARDED_VIDEO, true, ShowResult.Skipped, "rewardedVideoMuted", FINISHED, false)]
    [InlineData(INTERSTITIAL, true, ShowResult.Finished, "videoMuted", FINISHED, false)]
    [InlineData(INTERSTITIAL, false, ShowResult.Failed, "video", FAILED, false)]
    public void ServiceResultsEndTheContext(Advertisement.AdvertisementType type, bool muted, ShowResult result, string placement,
        Advertisement.AdvertisementStatus end, bool rewarded)
    {
        var service = new RecordingVideoService();
        EngineAdsNetwork.Service = service;
        world.Start(AdsWorld.Settings("EngineAdsNetwork"));
        Advertisement.Muted = muted;
        var context = Advertisement.CreateAd(type, world.Listener);
        context.Show();
        service.AnswerFromWorker(result);
        world.Drain();
        Assert.Equal([placement], service.Shown);
        Assert.Equal(end, context.Status);
        Assert.Equal(rewarded, context.Rewarded);
    }

    [Fact]
    public void ANewerContextAbortsTheWaitingOneAndTakesItsCallbacks()
    {
        world.Start(AdsWorld.Settings("IronSourceNetwork"), RuntimePlatform.Android);
        var first = Advertisement.CreateAd(INTERSTITIAL, world.Listener);
        // This network hasn't loaded the ad, so Show can't play it and just records the wish in
        // ShouldShow.
        first.Show();
        Assert.True(first.ShouldShow);
        // There is one current context per type. Creating the second aborts the first at once,
        // without a drain, and clears its pending show so that a late load can't play it.
        var second = Advertisement.CreateAd(INTERSTITIAL, (_, _) => { });
        Assert.Equal(ABORTED, first.Status);
        Assert.False(first.ShouldShow);
        Assert.Same(second, Advertisement.GetContext(INTERSTITIAL));
        world.Drain();
        // The second context has a listener that ignores its calls, so what is in Seen belongs to
        // the first: INIT on creation, then ABORTED.
        Assert.Equal([INIT, ABORTED], world.Seen);
    }

    [Fact]
    public void AStatusSetTwiceIsReportedOnce()
    {
        world.Start(AdsWorld.Settings("IronSourceNetwork"), RuntimePlatform.Android);
        var context = Advertisement.CreateAd(REWARDED_VIDEO, world.Listener);
        context.Status = LOADING;
        // Setting the status it already has is no change, so the listener hears LOADING once.
        context.Status = LOADING;
        world.Drain();
        Assert.Equal([INIT, LOADING], world.Seen);
    }

    [Fact]
    public void AStatusFromAWorkerIsAppliedOnTheMainThreadAndAShowItTriggersRunsThere()
    {
        var shownOn = new List<int>();
        var network = new ThreadNotingNetwork(shownOn);
        world.Start(null);
        // The override comes before Initialize, which picks the configuration by platform. The
        // network is placed straight into AndroidPlatform because settings text can't create a
        // type from the test assembly.
        Advertisement.PlatformOverride = RuntimePlatform.Android;
        var ads = Advertisement.Instance!;
        ads.AndroidPlatform.Network = network;
        ads.Initialize("id");
        var context = Advertisement.CreateAd(INTERSTITIAL, world.Listener);
        // Show comes before the ad is loaded, so it stays pending until LOADED arrives.
        context.Show();
        var worker = new Thread(() => { context.Status = LOADING; context.Status = LOADED; });
        worker.Start();
        worker.Join();
        // Both changes were made on the finished worker, yet nothing has been applied. The drain
        // then applies them in the order they were set, and LOADED triggers the pending show on
        // the main thread.
        Assert.Equal(INIT, context.Status);
        world.Drain();
        Assert.Equal([INIT, LOADING, LOADED], world.Seen);
        // One entry means that the network's Show ran exactly once.
        Assert.Equal([world.MainThread], shownOn);
        Assert.All(world.Calls, c => Assert.Equal(world.MainThread, c.Thread));
    }

    [Fact]
    public void TypeSupportNeedsTheConfigurationsBitsToo()
    {
        // The engine network can play interstitials, as the tests above show, but this
        // configuration allows rewarded videos alone. A type needs the consent of both.
        world.Start(AdsWorld.Settings("EngineAdsNetwork"), types: REWARDED_VIDEO);
        Assert.False(Advertisement.IsTypeSupported(INTERSTITIAL));
        Assert.True(Advertisement.IsTypeSupported(REWARDED_VIDEO));
        var context = Advertisement.CreateAd(INTERSTITIAL, world.Listener);
        // CreateAd still returns a context, so callers needn't check for null, but it isn't
        // registered as the current one.
        Assert.Equal(UNSUPPORTED, context.Status);
        Assert.Null(Advertisement.GetContext(INTERSTITIAL));
    }

    [Fact]
    public void MuteRaisesOnlyOnAChange()
    {
        var raised = new List<bool>();
        Advertisement.OnMuteChanged += raised.Add;
        // Muted starts as false, so this assignment raises nothing. Of the four assignments the
        // second and the fourth change the value, which gives true, then false.
        Advertisement.Muted = false;
        Advertisement.Muted = true;
        Advertisement.Muted = true;
        Advertisement.Muted = false;
        Assert.Equal([true, false], raised);
    }

    [Fact]
    public void ASecondIdentifierRequestWhileOneRunsStartsNoOtherAndBothHearTheAnswer()
    {
        var source = new ManualIdSource();
        AdvertisingID.Source = source;
        var heard = new List<string>();
        AdvertisingID.GetAdvertistingID(heard.Add);
        // The second request joins the one under way: its callback is queued and the source isn't
        // asked again.
        AdvertisingID.GetAdvertistingID(id => heard.Add("second " + id));
        Assert.Equal(1, source.Requests);
        Assert.True(AdvertisingID.LoadingID);
        var worker = new Thread(() => source.Answer("abc"));
        worker.Start();
        worker.Join();
        // The answer came on a worker thread, so the callbacks wait for the main thread.
        Assert.Empty(heard);
        world.Drain();
        Assert.Equal(["abc", "second abc"], heard);
        // Once the identifier is known, a request is answered within the call, with no drain, and
        // leaves no callback behind in OnIDFetched.
        AdvertisingID.GetAdvertistingID(id => heard.Add("late " + id));
        Assert.Equal("late abc", heard[^1]);
        Assert.Empty(AdvertisingID.OnIDFetched);
    }

    [Fact]
    public void APlatformThatNeverAnswersSelectsNoNetwork()
    {
        // The network is chosen after the identifier answer. With a source that stays silent, ten
        // frames pass and the layer is still waiting, with no network selected.
        AdvertisingID.Source = new InstallIdSource { Mode = InstallIdSource.AnswerMode.Never };
        world.Start(AdsWorld.Settings("EngineAdsNetwork"));
        world.Host.Step(10);
        Assert.Null(Advertisement.CurrentAdNetwork);
        Assert.True(AdvertisingID.LoadingID);
    }

    /// <summary>
    /// Holds the callback until the test calls Answer, so a request can be kept open for as long as
    /// needed.
    /// </summary>
    private sealed class ManualIdSource : IAdvertisingIdSource
    {
        private Action<string, bool, string>? answer;

        public int Requests { get; private set; }

        public void Request(Action<string, bool, string> answer)
        {
            Requests++;
            this.answer = answer;
        }

        /// <summary>
        /// Request must have run first; without a stored callback this throws. The answer runs on
        /// the calling thread.
        /// </summary>
        public void Answer(string id) => answer!(id, false, "");
    }

    /// <summary>
    /// Leaves Load and CreateAd empty, so a context stays in INIT until the test sets its status.
    /// Show notes the thread it ran on.
    /// </summary>
    private sealed class ThreadNotingNetwork(List<int> shownOn) : AdNetwork(INTERSTITIAL, RuntimePlatform.Android)
    {
        public override string GetName() => "Noting";

        public override void Initialize()
        {
        }

        public override void CreateAd(Advertisement.Context context)
        {
        }

        public override void Load(Advertisement.Context context)
        {
        }

        public override void Show(Advertisement.Context context) => shownOn.Add(Environment.CurrentManagedThreadId);
    }
}

/// <summary>A network outside the game's assemblies: settings must not be able to create it.</summary>
public sealed class OutsideNetwork : AdNetwork
{
    /// <summary>
    /// Public, with a parameterless constructor and a supported platform: reflection could create
    /// it. Its refusal in the settings test therefore has to come from the check on the type.
    /// </summary>
    public OutsideNetwork()
        : base(Advertisement.AdvertisementType.INTERSTITIAL, RuntimePlatform.Android)
    {
    }

    public override string GetName() => "Outside";

    public override void Initialize()
    {
    }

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
