namespace Framework.Ads;

/// <summary>The SDK's shared rewarded-video ad; events may be raised on any thread.</summary>
public interface IAdMobRewardedVideo
{
    event Action? Opening;
    event Action? Started;
    event Action? Closed;
    event Action<string>? FailedToLoad;
    event Action? Loaded;
    event Action? Rewarded;
    event Action? LeavingApplication;

    bool IsLoaded { get; }

    /// <summary>Loads with a new empty request.</summary>
    void Load(string adUnitId);

    void Show();
}
