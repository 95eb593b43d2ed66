namespace Framework.Ads;

/// <summary>One interstitial ad object of the SDK, made for one ad unit; events may be raised on any thread.</summary>
public interface IAdMobInterstitial
{
    event Action? Closed;
    event Action<string>? FailedToLoad;
    event Action? LeavingApplication;
    event Action? Loaded;
    event Action? Opening;

    bool IsLoaded { get; }

    /// <summary>Loads with a new empty request.</summary>
    void Load();

    void Show();

    void Destroy();
}
