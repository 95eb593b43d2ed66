/*
 * Keeps the pending calls that Behaviour's Invoke methods request and makes them when scaled time
 * reaches their due time. Schedule adds an entry, Cancel only flags it, and Run makes the due
 * calls and then sweeps flagged entries into a pool for reuse. Since entries leave the list only
 * after the calls, a called method may schedule or cancel without shifting the indexes Run is
 * using.
 */
namespace Engine;

/// <summary>Delayed and repeating calls of parameterless methods by name, on scaled time.</summary>
internal sealed class InvokeScheduler
{
    private sealed class Entry
    {
        public Behaviour Owner = null!;
        public string Method = "";
        public Action<object> Call = null!;
        public double Due;
        /// <summary>
        /// Seconds between repeats; zero or less means a single call, and Behaviour.Invoke passes
        /// -1.
        /// </summary>
        public float Rate;
        public bool Cancelled;
    }

    private readonly List<Entry> entries = new();

    // Finished entries are taken again by later calls: steady play schedules without allocating.
    private readonly Stack<Entry> free = new();

    public void Schedule(Behaviour owner, string methodName, float delay, float repeatRate)
    {
        // The name is resolved now, so a bad one is logged here and nothing is queued.
        var call = MethodCalls.OpenParameterless(owner.GetType(), methodName);
        if (call is null)
        {
            Log.Error($"Trying to invoke method {owner.GetType().Name}.{methodName}, which does not exist or takes arguments.");
            return;
        }
        var e = free.Count > 0 ? free.Pop() : new Entry();
        e.Owner = owner;
        e.Method = methodName;
        e.Call = call;
        e.Due = Time.ScaledTime + MathF.Max(0f, delay);
        e.Rate = repeatRate;
        e.Cancelled = false;
        entries.Add(e);
    }

    public void Cancel(Behaviour owner, string? methodName)
    {
        foreach (var e in entries)
            if (e.Owner == owner && (methodName is null || e.Method == methodName))
                e.Cancelled = true;
    }

    public bool IsPending(Behaviour owner, string? methodName)
    {
        foreach (var e in entries)
            if (!e.Cancelled && e.Owner == owner && (methodName is null || e.Method == methodName))
                return true;
        return false;
    }

    public void Clear()
    {
        entries.Clear();
        free.Clear();
    }

    public void Run()
    {
        // Entries added by the calls below lie past this count and wait for the next Run, even
        // with a delay of 0.
        var count = entries.Count;
        for (var i = 0; i < count; i++)
        {
            var e = entries[i];
            if (e.Cancelled || e.Owner.IsDestroyed)
            {
                e.Cancelled = true;
                continue;
            }
            if (Time.ScaledTime < e.Due)
                continue;
            // Settled before the call, so the method can cancel its own repeat and a single call
            // no longer counts as pending. Each Run calls an entry at most once: due at 1.0 with
            // rate 0.5 and time 2.2, it is next due at 1.5 and catches up on later runs.
            if (e.Rate > 0f)
                e.Due += e.Rate;
            else
                e.Cancelled = true;
            var probe = AllocationProbe.Start();
            try
            {
                e.Call(e.Owner);
                AllocationProbe.End(probe, e.Owner, "Invoke", e.Method);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"Invoke {e.Owner.GetType().Name}.{e.Method}");
            }
        }
        var kept = 0;
        for (var i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (!e.Cancelled)
            {
                entries[kept++] = e;
                continue;
            }
            // Drops the references so that a pooled entry does not keep its owner alive.
            e.Owner = null!;
            e.Call = null!;
            free.Push(e);
        }
        entries.RemoveRange(kept, entries.Count - kept);
    }
}
