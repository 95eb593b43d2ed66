using Framework.Ads;

namespace Framework.Tests.Ads;

/// <summary>A video-ad service that records the placements shown and answers from a worker thread when told to.</summary>
internal sealed class RecordingVideoService : IVideoAdService
{
    private Action<ShowResult>? pending;

    public List<string> Shown { get; } = new();

    public string? AppId { get; private set; }

    public bool IsSupported => true;

    public void Initialize(string appId) => AppId = appId;

    public void Show(string placement, Action<ShowResult> result)
    {
        Shown.Add(placement);
        pending = result;
    }

    /// <summary>Reports the result from a thread of its own, as the service does, and waits for that thread.</summary>
    public void AnswerFromWorker(ShowResult result)
    {
        var callback = pending ?? throw new InvalidOperationException("nothing is showing");
        pending = null;
        var worker = new Thread(() => callback(result));
        worker.Start();
        worker.Join();
    }
}
