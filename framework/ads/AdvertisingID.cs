namespace Framework.Ads;

/// <summary>
/// Fetches the device's advertising identifier once per process for the ad framework. Callbacks waiting
/// for it are called on the main thread, whichever thread the platform answers on. Main thread.
/// </summary>
public static class AdvertisingID
{
    public delegate void AdvertisingIDCallback(string id);

    /// <summary>The platform's identifier request; the desktop's anonymous install identifier unless replaced.</summary>
    public static IAdvertisingIdSource Source { get; set; } = new InstallIdSource();

    public static string? ID { get; private set; }

    public static bool LoadingID { get; private set; }

    public static List<AdvertisingIDCallback> OnIDFetched { get; } = new();

    public static void GetAdvertistingID(AdvertisingIDCallback callback)
    {
        if (ID is { } id)
        {
            callback(id);
            return;
        }
        OnIDFetched.Add(callback);
        if (LoadingID)
            return;
        LoadingID = true;
        Source.Request((answer, _, _) => Advertisement.Post(() => Answered(answer)));
    }

    internal static void ResetForTests()
    {
        Source = new InstallIdSource();
        ID = null;
        LoadingID = false;
        OnIDFetched.Clear();
    }

    private static void Answered(string id)
    {
        ID = id;
        LoadingID = false;
        var waiting = OnIDFetched.ToArray();
        OnIDFetched.Clear();
        foreach (var callback in waiting)
            callback(id);
    }
}
