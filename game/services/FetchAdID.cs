using Engine;
using Framework.Ads;

namespace Game.Services;

/// <summary>
/// Asks the platform for the advertising identifier once and makes the analytics user id from it: the
/// identifier itself only while the user allows tracking, otherwise the anonymous install identifier. State is
/// static (one answer per process); main thread, the platform's answer is handed there.
/// </summary>
public class FetchAdID : Behaviour
{
    public delegate void Complete();

    private static bool requested;

    public static string? AdvertisingID { get; private set; }

    public static bool TrackingEnabled { get; private set; }

    public static bool IsCompleted { get; private set; }

    public static List<Complete> OnComplete { get; } = new();

    public static void AddOnCompleteListener(Complete listener)
    {
        if (IsCompleted)
            listener();
        else
            OnComplete.Add(listener);
    }

    internal static void ResetForTests()
    {
        requested = false;
        AdvertisingID = null;
        TrackingEnabled = false;
        IsCompleted = false;
        OnComplete.Clear();
    }

    protected override void Start()
    {
        if (requested)
            return;
        requested = true;
        Framework.Ads.AdvertisingID.Source.Request((id, tracking, _) => Framework.MainThreadDispatcher.Queue(() => Answered(id, tracking)));
    }

    private static void Answered(string id, bool trackingEnabled)
    {
        AdvertisingID = id;
        TrackingEnabled = trackingEnabled;
        IsCompleted = true;
        foreach (var listener in OnComplete.ToArray())
            listener();
        Analytics.SetUserId(trackingEnabled ? id : InstallIdSource.InstallId);
    }
}
