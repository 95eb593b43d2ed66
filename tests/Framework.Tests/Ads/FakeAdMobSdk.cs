/*
 * Stands in for the AdMob SDK by recording what it is asked and doing nothing else by itself.
 * Loading and showing only add to lists and counters; an ad's events fire when a test calls one of
 * the Raise methods, which go through FromWorker. There is one rewarded video for the whole SDK,
 * while each interstitial is a new object bound to its unit.
 */
using Framework.Ads;

namespace Framework.Tests.Ads;

/// <summary>A recording AdMob SDK whose ad objects raise their events when the test says, from a worker thread.</summary>
internal sealed class FakeAdMobSdk : IAdMobSdk
{
    public List<string> Calls { get; } = new();

    public RewardedAd Video { get; } = new();

    public List<Interstitial> Interstitials { get; } = new();

    public IAdMobRewardedVideo RewardedVideo => Video;

    public void Initialize(string appId) => Calls.Add("init " + appId);

    public void SetApplicationVolume(float volume) => Calls.Add("volume " + volume);

    public void SetApplicationMuted(bool muted) => Calls.Add("muted " + muted);

    public IAdMobInterstitial CreateInterstitial(string adUnitId)
    {
        var ad = new Interstitial(adUnitId);
        // Kept in creation order, so the last entry is the current interstitial and the count
        // shows how many were requested.
        Interstitials.Add(ad);
        return ad;
    }

    /// <summary>
    /// Join makes the raise synchronous: the handlers have finished when this returns, though work
    /// they queued for the main thread still waits there. A handler that blocked on the main thread
    /// would deadlock, and an exception thrown by one would end the test process.
    /// </summary>
    public static void FromWorker(Action raise)
    {
        var worker = new Thread(() => raise());
        worker.Start();
        worker.Join();
    }

    internal sealed class RewardedAd : IAdMobRewardedVideo
    {
        public event Action? Opening;
        public event Action? Started;
        public event Action? Closed;
        public event Action<string>? FailedToLoad;
        public event Action? Loaded;
        public event Action? Rewarded;
        public event Action? LeavingApplication;

        public List<string> Loads { get; } = new();

        /// <summary>
        /// Set by the test alone; neither Load nor the Raise methods change it.
        /// </summary>
        public bool IsLoaded { get; set; }

        public int Shows { get; private set; }

        public void Load(string adUnitId) => Loads.Add(adUnitId);

        public void Show() => Shows++;

        public void RaiseFailedToLoad() => FromWorker(() => FailedToLoad?.Invoke("no fill"));

        public void RaiseWatched()
        {
            // A single worker raises the whole sequence, so the order holds: the reward comes
            // before the close, and Loaded comes last.
            FromWorker(() =>
            {
                Opening?.Invoke();
                Started?.Invoke();
                Rewarded?.Invoke();
                Closed?.Invoke();
                LeavingApplication?.Invoke();
                Loaded?.Invoke();
            });
        }
    }

    internal sealed class Interstitial(string adUnitId) : IAdMobInterstitial
    {
        public event Action? Closed;
        public event Action<string>? FailedToLoad;
        public event Action? LeavingApplication;
        public event Action? Loaded;
        public event Action? Opening;

        public string AdUnitId { get; } = adUnitId;

        public bool IsLoaded { get; set; }

        public int LoadCalls { get; private set; }

        public int Shows { get; private set; }

        public bool Destroyed { get; private set; }

        public void Load() => LoadCalls++;

        public void Show() => Shows++;

        public void Destroy() => Destroyed = true;

        public void RaiseLoaded()
        {
            // Set before the worker starts, so a handler that asks already sees the ad as loaded.
            IsLoaded = true;
            FromWorker(() => Loaded?.Invoke());
        }

        public void RaiseFailedToLoad() => FromWorker(() => FailedToLoad?.Invoke("no fill"));

        /// <summary>
        /// IsLoaded stays true after the close, so a later load has to be judged on a new object.
        /// </summary>
        public void RaiseClosed() => FromWorker(() =>
        {
            Opening?.Invoke();
            LeavingApplication?.Invoke();
            Closed?.Invoke();
        });
    }
}
