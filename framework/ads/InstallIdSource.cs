using Engine;

namespace Framework.Ads;

/// <summary>
/// The desktop's advertising identifier: an anonymous random identifier made on first use and kept in the
/// preferences, with tracking off unless the user allowed it (the preference "AdTrackingAllowed" = 1). It
/// answers at once, after a delay on a worker thread, or never, so tests reach every answer the platform gives.
/// </summary>
public sealed class InstallIdSource : IAdvertisingIdSource
{
    public const string InstallIdPreference = "InstallId";

    public const string TrackingPreference = "AdTrackingAllowed";

    public enum AnswerMode
    {
        Immediate,
        Delayed,
        Never,
    }

    public AnswerMode Mode { get; init; } = AnswerMode.Immediate;

    /// <summary>How long a delayed answer takes, on its worker thread.</summary>
    public TimeSpan Delay { get; init; } = TimeSpan.FromMilliseconds(200);

    /// <summary>The identifier of this installation; made and stored on first use. Main thread.</summary>
    public static string InstallId
    {
        get
        {
            var id = Prefs.GetString(InstallIdPreference);
            if (Guid.TryParse(id, out _))
                return id;
            id = Guid.NewGuid().ToString();
            Prefs.SetString(InstallIdPreference, id);
            return id;
        }
    }

    public static bool TrackingAllowed => Prefs.GetInt(TrackingPreference) == 1;

    public void Request(Action<string, bool, string> answer)
    {
        var id = InstallId;
        var tracking = TrackingAllowed;
        switch (Mode)
        {
            case AnswerMode.Immediate:
                answer(id, tracking, "");
                break;
            case AnswerMode.Delayed:
                var delay = Delay;
                var thread = new Thread(() =>
                {
                    Thread.Sleep(delay);
                    answer(id, tracking, "");
                }) { IsBackground = true, Name = "advertising id" };
                thread.Start();
                break;
        }
    }
}
