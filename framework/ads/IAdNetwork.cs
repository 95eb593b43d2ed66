using System.Text.Json.Nodes;

namespace Framework.Ads;

/// <summary>
/// One ad network behind the mediation. A network may set a context's status from any thread; the context
/// hands the change to the main thread. Lives for the process once a platform configuration made it.
/// </summary>
public abstract class IAdNetwork
{
    public abstract string GetName();

    public abstract void Initialize();

    public abstract RuntimePlatform[] GetSupportedPlatforms();

    public abstract Advertisement.AdvertisementType GetSupportedTypes();

    public abstract void CreateAd(Advertisement.Context context);

    public abstract void Load(Advertisement.Context context);

    public abstract void Show(Advertisement.Context context);

    public abstract bool IsTypeSupported(Advertisement.AdvertisementType type);

    public abstract bool IsPlatformSupported(RuntimePlatform platform);

    public abstract void ApplicationPaused(bool paused);

    /// <summary>Reads the network's settings from its settings object (string values).</summary>
    public abstract void FromJSON(JsonObject json);

    /// <summary>A new object holding exactly the network's settings keys.</summary>
    public abstract JsonObject ToJSON();
}
