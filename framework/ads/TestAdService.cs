namespace Framework.Ads;

/// <summary>
/// The desktop's stand-in for the video-ad service: an ad "loads" on a worker thread after a short delay,
/// may fail at a set rate, and then plays as a full-screen test panel on the main thread. The result is
/// reported from a worker thread, as a real service would. In deterministic mode (tests) nothing is delayed,
/// nothing fails unless a failure rate is set, and the result is reported on the main thread.
/// </summary>
public sealed class TestAdService : IVideoAdService
{
    private readonly Random random;

    public TestAdService(int seed = 0) => random = seed == 0 ? new Random() : new Random(seed);

    public bool Deterministic { get; init; }

    /// <summary>Share of shows that fail to load, 0 to 1.</summary>
    public double FailureRate { get; init; }

    public TimeSpan LoadDelay { get; init; } = TimeSpan.FromMilliseconds(300);

    public bool IsSupported => true;

    public string AppId { get; private set; } = "";

    public void Initialize(string appId) => AppId = appId;

    public void Show(string placement, Action<ShowResult> result)
    {
        var fails = FailureRate > 0 && random.NextDouble() < FailureRate;
        if (Deterministic)
        {
            if (fails)
                result(ShowResult.Failed);
            else
                Advertisement.Post(() => TestAdPanel.Open(placement, watched => result(watched ? ShowResult.Finished : ShowResult.Skipped)));
            return;
        }
        var delay = LoadDelay;
        var loader = new Thread(() =>
        {
            Thread.Sleep(delay);
            if (fails)
                result(ShowResult.Failed);
            else
                Advertisement.Post(() => TestAdPanel.Open(placement, watched => ReportFromWorker(result, watched ? ShowResult.Finished : ShowResult.Skipped)));
        }) { IsBackground = true, Name = "test ad load" };
        loader.Start();
    }

    private static void ReportFromWorker(Action<ShowResult> result, ShowResult outcome) =>
        new Thread(() => result(outcome)) { IsBackground = true, Name = "test ad result" }.Start();
}
