using Engine;

namespace Bench;

/// <summary>
/// What a stretch of frames allocated, by where: the engine's allocation probe names each hook call, routine step,
/// timed call and system phase that allocated, with its owner's type. Nested calls also count in their caller's
/// line, so lines overlap. Main thread; listens from <see cref="Start"/> to <see cref="Stop"/>, counting frames committed.
/// </summary>
internal sealed class AllocationSites
{
    private readonly Dictionary<(Type Owner, string Phase), (int Calls, long Bytes)> sites = new();
    private readonly List<(Type Owner, string Phase, long Bytes)> frame = new(1024);
    private readonly Action<object, string, long> listener;

    public AllocationSites() => listener = (owner, phase, bytes) => frame.Add((owner.GetType(), phase, bytes));

    public void Start()
    {
        frame.Clear();
        AllocationProbe.Listener = listener;
    }

    /// <summary>Counts the frame just run.</summary>
    public void Commit()
    {
        foreach (var (owner, phase, bytes) in frame)
            sites[(owner, phase)] = sites.TryGetValue((owner, phase), out var seen) ? (seen.Calls + 1, seen.Bytes + bytes) : (1, bytes);
        frame.Clear();
    }

    /// <summary>Stops listening; the frame not committed (the one that reached the goal) is left out.</summary>
    public void Stop()
    {
        AllocationProbe.Listener = null;
        frame.Clear();
    }

    public string Report(long frames, int top = 30) => sites.Count == 0
        ? "allocation sites: none allocated"
        : $"allocation sites (bytes per frame over {frames} frames; a caller's line includes what it calls):\n" + string.Join("\n",
            sites.OrderByDescending(p => p.Value.Bytes).Take(top)
                .Select(p => $"  {p.Value.Bytes / (double)frames,8:F2}  {p.Value.Calls,6} calls  {p.Key.Owner.Name}.{p.Key.Phase}"));
}
