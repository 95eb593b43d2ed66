/*
 * Connects the advertisement layer to an AdMob SDK object and keeps ads loaded ahead of need.
 * Initialize hooks the SDK events and starts the first loads; after that, closing, failing and
 * mute changes trigger the next ones. CreateAd and Load start no SDK request: they only translate
 * the readiness of the preloaded ad into a context status. Show displays that ad, and the SDK
 * events then move the status onward. Without an SDK, loading does nothing and no ad is ever
 * ready.
 */
using System.Collections;
using Engine;

namespace Framework.Ads;

/// <summary>
/// The AdMob network: one shared rewarded video and one interstitial at a time, each loaded ahead under the
/// normal or the muted ad unit. SDK events arrive on SDK threads and only set statuses (handed to the main
/// thread by the context) or schedule reloads on the main thread. A failed interstitial load is retried after
/// a back-off that doubles from 1 s up to 60 s, so a network without fill is not asked again every instant.
/// </summary>
public sealed class AdMobNetwork : AdNetwork
{
    /// <summary>
    /// The first wait, and the value the back-off returns to after a successful load.
    /// </summary>
    public const float FirstRetrySeconds = 1f;

    public const float LongestRetrySeconds = 60f;

    /// <summary>
    /// Fixed wait after a failed rewarded load; unlike the interstitial's, it does not grow.
    /// </summary>
    public const float RewardedRetrySeconds = 60f;

    private const string LogPrefix = "[Advertisement] AdMob => ";

    /// <summary>
    /// Guards nextInterstitialRetry, which SDK callbacks change while other threads may read it.
    /// </summary>
    private readonly object retryLock = new();
    private float nextInterstitialRetry = FirstRetrySeconds;

    public string InterstitialID = "";
    public string RewardedVideoID = "";
    public string InterstitialMutedID = "";
    public string RewardedVideoMutedID = "";

    public AdMobNetwork()
        : base(Advertisement.AdvertisementType.INTERSTITIAL | Advertisement.AdvertisementType.REWARDED_VIDEO | Advertisement.AdvertisementType.BANNER,
            RuntimePlatform.Android, RuntimePlatform.IPhonePlayer)
    {
    }

    /// <summary>The SDK; none on the desktop.</summary>
    public static IAdMobSdk? Sdk { get; set; }

    /// <summary>
    /// Null until Initialize has run with an SDK. The same object is loaded again and again, so its
    /// handlers are attached just once, in Initialize.
    /// </summary>
    public IAdMobRewardedVideo? RewardedVideo { get; private set; }

    /// <summary>
    /// The latest interstitial, loaded or still loading. Each load replaces it with a new object
    /// that needs its own handlers.
    /// </summary>
    public IAdMobInterstitial? InterstitialAd { get; private set; }

    /// <summary>The wait before the next interstitial retry, in real seconds.</summary>
    public float NextInterstitialRetry
    {
        get { lock (retryLock) return nextInterstitialRetry; }
    }

    public override string GetName() => "AdMob";

    /// <summary>
    /// Meant to run once, with Sdk and the ad unit settings already in place: a second call would
    /// subscribe MuteChanged again and double the reloads.
    /// </summary>
    public override void Initialize()
    {
        if (Sdk is not { } sdk)
        {
            DebugHelper.LogWarning("[Advertisement] AdMob has no SDK on this platform");
            return;
        }
        sdk.Initialize(AppID);
        RewardedVideo = sdk.RewardedVideo;
        RewardedVideo.Opening += () => OnEvent("RewardedVideo_OnAdOpening", Advertisement.AdvertisementType.REWARDED_VIDEO, Advertisement.AdvertisementStatus.OPENING);
        RewardedVideo.Started += () => OnEvent("RewardedVideo_OnAdStarted", Advertisement.AdvertisementType.REWARDED_VIDEO, Advertisement.AdvertisementStatus.OPENED);
        RewardedVideo.Closed += RewardedClosed;
        RewardedVideo.FailedToLoad += RewardedFailedToLoad;
        RewardedVideo.Loaded += () => OnEvent("RewardedVideo_OnAdLoaded");
        RewardedVideo.Rewarded += RewardedRewarded;
        RewardedVideo.LeavingApplication += () => OnEvent("RewardedVideo_OnAdLeavingApplication");
        // Loading starts only after the handlers are attached, so no load result is missed.
        ApplyMute();
        LoadRewardedVideo();
        LoadInterstitial();
        Advertisement.OnMuteChanged += MuteChanged;
    }

    /// <summary>The same steps as <see cref="Initialize"/>.</summary>
    public void AsyncInitialize() => Initialize();

    /// <summary>
    /// The ad unit is chosen when a load starts, so ads loaded under the old mute state are
    /// requested again under the other unit.
    /// </summary>
    public void MuteChanged(bool muted)
    {
        ApplyMute();
        LoadRewardedVideo();
        LoadInterstitial();
    }

    /// <summary>
    /// Marks the context LOADED at once when an ad is waiting; otherwise its status is left alone.
    /// </summary>
    public override void CreateAd(Advertisement.Context context)
    {
        ApplyMute();
        if (IsReady(context.Type))
            context.Status = Advertisement.AdvertisementStatus.LOADED;
    }

    /// <summary>
    /// Acts only on a context still in INIT. A rewarded video that is not ready fails immediately,
    /// while an interstitial goes to LOADING and waits for the SDK's loaded or failed event. Other
    /// types keep their status.
    /// </summary>
    public override void Load(Advertisement.Context context)
    {
        DebugHelper.Log($"[Advertisement] AdMob => Load {context.Type} ({context.Status})");
        ApplyMute();
        if (context.Status != Advertisement.AdvertisementStatus.INIT)
            return;
        if (context.Type == Advertisement.AdvertisementType.REWARDED_VIDEO)
            context.Status = IsReady(context.Type) ? Advertisement.AdvertisementStatus.LOADED : Advertisement.AdvertisementStatus.FAILED;
        else if (context.Type == Advertisement.AdvertisementType.INTERSTITIAL)
            context.Status = IsReady(context.Type) ? Advertisement.AdvertisementStatus.LOADED : Advertisement.AdvertisementStatus.LOADING;
    }

    public override void Show(Advertisement.Context context)
    {
        Sdk?.SetApplicationMuted(Advertisement.Muted);
        if (context.Status != Advertisement.AdvertisementStatus.LOADED)
            return;
        switch (context.Type)
        {
            case Advertisement.AdvertisementType.REWARDED_VIDEO:
                // Readiness is checked again because a reload, for example after a mute change,
                // may have replaced the ad since the context became LOADED.
                if (RewardedVideo is { IsLoaded: true } video)
                    video.Show();
                else
                    context.Status = Advertisement.AdvertisementStatus.FAILED;
                break;
            case Advertisement.AdvertisementType.INTERSTITIAL:
                if (InterstitialAd is { IsLoaded: true } interstitial)
                    interstitial.Show();
                else
                    context.Status = Advertisement.AdvertisementStatus.FAILED;
                break;
        }
    }

    protected override IEnumerable<string> SettingsKeys => ["AppID", "InterstitialID", "RewardedVideoID", "InterstitialMutedID", "RewardedVideoMutedID"];

    /// <summary>
    /// "AppID" has no case of its own: it is served by the default branch, as is any unknown key.
    /// WriteSetting follows the same rule, so a new setting needs an entry in SettingsKeys and a
    /// case in both methods.
    /// </summary>
    protected override string ReadSetting(string key) => key switch
    {
        "InterstitialID" => InterstitialID,
        "RewardedVideoID" => RewardedVideoID,
        "InterstitialMutedID" => InterstitialMutedID,
        "RewardedVideoMutedID" => RewardedVideoMutedID,
        _ => AppID,
    };

    protected override void WriteSetting(string key, string value)
    {
        switch (key)
        {
            case "InterstitialID": InterstitialID = value; break;
            case "RewardedVideoID": RewardedVideoID = value; break;
            case "InterstitialMutedID": InterstitialMutedID = value; break;
            case "RewardedVideoMutedID": RewardedVideoMutedID = value; break;
            default: AppID = value; break;
        }
    }

    /// <summary>
    /// A missing ad object counts as not ready, and so does any type other than these two, banners
    /// included.
    /// </summary>
    private bool IsReady(Advertisement.AdvertisementType type) => type switch
    {
        Advertisement.AdvertisementType.REWARDED_VIDEO => RewardedVideo?.IsLoaded == true,
        Advertisement.AdvertisementType.INTERSTITIAL => InterstitialAd?.IsLoaded == true,
        _ => false,
    };

    private void ApplyMute()
    {
        Sdk?.SetApplicationVolume(Advertisement.Muted ? 0f : 1f);
        Sdk?.SetApplicationMuted(Advertisement.Muted);
    }

    private void LoadRewardedVideo()
    {
        // An empty RewardedVideoID turns rewarded loading off, in the muted state too. The null
        // check covers calls without an initialized SDK.
        if (RewardedVideoID.Length == 0 || RewardedVideo is null)
            return;
        RewardedVideo.Load(Advertisement.Muted ? RewardedVideoMutedID : RewardedVideoID);
    }

    private void LoadInterstitial()
    {
        if (InterstitialID.Length == 0 || Sdk is not { } sdk)
            return;
        // Releases the previous interstitial first, so only one is held at a time.
        InterstitialAd?.Destroy();
        // The handlers below are attached to the new object before Load, so even an immediate
        // result is caught.
        var ad = sdk.CreateInterstitial(Advertisement.Muted ? InterstitialMutedID : InterstitialID);
        ad.Loaded += () =>
        {
            // A successful load ends the run of failures, so the next failure waits 1 s again.
            lock (retryLock)
                nextInterstitialRetry = FirstRetrySeconds;
            OnEvent("InterstitialAd_OnAdLoaded", Advertisement.AdvertisementType.INTERSTITIAL, Advertisement.AdvertisementStatus.LOADED);
        };
        ad.FailedToLoad += _ => InterstitialFailedToLoad();
        ad.Closed += () =>
        {
            OnEvent("InterstitialAd_OnAdClosed", Advertisement.AdvertisementType.INTERSTITIAL, Advertisement.AdvertisementStatus.FINISHED);
            // The event may come on an SDK thread, so the next load is posted to the main thread.
            Advertisement.Post(LoadInterstitial);
        };
        ad.Opening += () => OnEvent("InterstitialAd_OnAdOpening");
        ad.LeavingApplication += () => OnEvent("InterstitialAd_OnAdLeavingApplication");
        InterstitialAd = ad;
        ad.Load();
    }

    /// <summary>
    /// Reports the failure first, then schedules another try, so the context does not stay in
    /// LOADING during the wait.
    /// </summary>
    private void InterstitialFailedToLoad()
    {
        OnEvent("InterstitialAd_OnAdFailedToLoad", Advertisement.AdvertisementType.INTERSTITIAL, Advertisement.AdvertisementStatus.FAILED);
        float wait;
        lock (retryLock)
        {
            // Takes the current wait before doubling it. Failures in a row wait 1, 2, 4, 8, 16, 32
            // and then 60 s, as 64 is cut to the limit.
            wait = nextInterstitialRetry;
            nextInterstitialRetry = MathF.Min(nextInterstitialRetry * 2f, LongestRetrySeconds);
        }
        After(new WaitForRealSeconds(wait), LoadInterstitial);
    }

    /// <summary>
    /// Finishes the context and at once asks for the next video, so that one is ready for a later
    /// request.
    /// </summary>
    private void RewardedClosed()
    {
        OnEvent("RewardedVideo_OnAdClosed", Advertisement.AdvertisementType.REWARDED_VIDEO, Advertisement.AdvertisementStatus.FINISHED);
        Advertisement.Post(LoadRewardedVideo);
    }

    private void RewardedFailedToLoad(string reason)
    {
        // Without a type this only logs; the status is set at the end, after the reload has been
        // scheduled.
        OnEvent("RewardedVideo_OnAdFailedToLoad");
        After(new WaitForSeconds(RewardedRetrySeconds), LoadRewardedVideo);
        SetStatus(Advertisement.AdvertisementType.REWARDED_VIDEO, Advertisement.AdvertisementStatus.FAILED);
    }

    private void RewardedRewarded()
    {
        OnEvent("RewardedVideo_OnAdRewarded");
        // Only records that the reward was earned; the status changes to FINISHED with the Closed
        // event. With no current rewarded context there is nothing to mark.
        if (Advertisement.GetContext(Advertisement.AdvertisementType.REWARDED_VIDEO) is { } context)
            context.Rewarded = true;
    }

    /// <summary>
    /// Logs the event and, when a type is given, sets the status for that type. Without a type the
    /// status argument is ignored.
    /// </summary>
    private static void OnEvent(string name, Advertisement.AdvertisementType? type = null, Advertisement.AdvertisementStatus status = default)
    {
        DebugHelper.Log(LogPrefix + name);
        if (type is { } t)
            SetStatus(t, status);
    }

    /// <summary>Runs <paramref name="action"/> on the main thread once <paramref name="wait"/> is over.</summary>
    private static void After(object wait, Action action) => Advertisement.Post(() =>
    {
        // Chosen when the posted action runs, not when the failure happened, since objects may be
        // destroyed in between. The dispatcher is preferred and the Advertisement instance is the
        // fallback; with neither alive the reload is dropped with a warning.
        Behaviour? host = Core.Instance.IsAlive() && Core.Instance.MainThreadDispatcher.IsAlive() ? Core.Instance.MainThreadDispatcher : Advertisement.Instance;
        if (host.IsAlive())
            host.StartRoutine(Delayed(wait, action));
        else
            DebugHelper.LogWarning("[Advertisement] AdMob has nothing to wait on for a reload");
    });

    /// <summary>
    /// Hands the wait object to the routine runner, which resumes here once it is over.
    /// </summary>
    private static IEnumerator Delayed(object wait, Action action)
    {
        yield return wait;
        action();
    }
}
