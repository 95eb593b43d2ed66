using Engine;
using Framework.Ads;

namespace Framework.Tests.Ads;

/// <summary>
/// A headless engine with the ad framework's statics reset and an <see cref="Advertisement"/> posing as a
/// chosen platform. Listener calls are recorded with the thread they ran on.
/// </summary>
internal sealed class AdsWorld : IDisposable
{
    public AdsWorld()
    {
        Reset();
        Host = new HeadlessHost(loadBuildList: false) { FrameSeconds = 0.02f };
        MainThread = Environment.CurrentManagedThreadId;
    }

    public HeadlessHost Host { get; }

    public int MainThread { get; }

    public List<(Advertisement.AdvertisementStatus Status, int Thread)> Calls { get; } = new();

    public Advertisement.StatusChanged Listener => (_, status) => Calls.Add((status, Environment.CurrentManagedThreadId));

    public IEnumerable<Advertisement.AdvertisementStatus> Seen => Calls.Select(c => c.Status);

    /// <summary>An Advertisement whose Android configuration (the desktop's) names <paramref name="settings"/>, started.</summary>
    public Advertisement Start(string? settings, RuntimePlatform platform = RuntimePlatform.LinuxEditor,
        Advertisement.AdvertisementType types = Advertisement.AdvertisementType.INTERSTITIAL | Advertisement.AdvertisementType.REWARDED_VIDEO)
    {
        Advertisement.PlatformOverride = platform;
        var ads = new SceneObject("Advertisement").AddComponent<Advertisement>();
        ads.AndroidPlatform = new Advertisement.AdvertisementPlatform { Enabled = true, Types = types, SerializedData = settings ?? "" };
        Host.Step(2);
        return ads;
    }

    public static string Settings(string type, string extra = "") =>
        "{\"::type\":\"Framework.Ads." + type + "\",\"AppID\":\"app\"" + extra + "}";

    /// <summary>Runs the main-thread queue as a frame would.</summary>
    public void Drain() => MainThreadDispatcher.Drain();

    public void Dispose()
    {
        Host.Dispose();
        Reset();
    }

    private static void Reset()
    {
        Advertisement.ResetForTests();
        AdvertisingID.ResetForTests();
        EngineAdsNetwork.ResetForTests();
        AdMobNetwork.Sdk = null;
        MainThreadDispatcher.Drain();
    }
}
