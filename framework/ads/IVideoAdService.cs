namespace Framework.Ads;

/// <summary>
/// The placement-based video-ad service behind <see cref="EngineAdsNetwork"/>. The result callback may
/// run on any thread.
/// </summary>
public interface IVideoAdService
{
    bool IsSupported { get; }

    void Initialize(string appId);

    void Show(string placement, Action<ShowResult> result);
}
