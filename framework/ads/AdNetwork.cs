using System.Text.Json.Nodes;

namespace Framework.Ads;

/// <summary>
/// What the three networks share: their supported platforms and types, the app id, and the settings keys
/// read and written as string values. Subclasses add their own keys.
/// </summary>
public abstract class AdNetwork : IAdNetwork
{
    public RuntimePlatform[] SupportedPlatforms;

    public Advertisement.AdvertisementType SupportedTypes;

    public string AppID = "";

    protected AdNetwork(Advertisement.AdvertisementType types, params RuntimePlatform[] platforms)
    {
        SupportedTypes = types;
        SupportedPlatforms = platforms;
    }

    public override RuntimePlatform[] GetSupportedPlatforms() => SupportedPlatforms;

    public override Advertisement.AdvertisementType GetSupportedTypes() => SupportedTypes;

    public override bool IsPlatformSupported(RuntimePlatform platform) => Array.IndexOf(SupportedPlatforms, platform) >= 0;

    public override bool IsTypeSupported(Advertisement.AdvertisementType type) => (SupportedTypes & type) == type;

    public override void ApplicationPaused(bool paused)
    {
    }

    public override void FromJSON(JsonObject json)
    {
        foreach (var key in SettingsKeys)
            if (json[key] is JsonValue value && value.TryGetValue(out string? text))
                WriteSetting(key, text);
    }

    public override JsonObject ToJSON()
    {
        var json = new JsonObject();
        foreach (var key in SettingsKeys)
            json[key] = ReadSetting(key);
        return json;
    }

    /// <summary>The network's settings keys, "AppID" first.</summary>
    protected virtual IEnumerable<string> SettingsKeys => ["AppID"];

    protected virtual string ReadSetting(string key) => AppID;

    protected virtual void WriteSetting(string key, string value) => AppID = value;

    /// <summary>The context registered for the type, the one the network's callbacks address.</summary>
    protected static void SetStatus(Advertisement.AdvertisementType type, Advertisement.AdvertisementStatus status)
    {
        if (Advertisement.GetContext(type) is { } context)
            context.Status = status;
    }
}
