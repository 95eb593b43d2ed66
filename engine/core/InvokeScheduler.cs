namespace Engine;

/// <summary>Delayed and repeating calls of parameterless methods by name, on scaled time.</summary>
internal sealed class InvokeScheduler
{
    private sealed class Entry
    {
        public required Behaviour Owner;
        public required string Method;
        public required Action Call;
        public double Due;
        public float Rate;
        public bool Cancelled;
    }

    private readonly List<Entry> entries = new();

    public void Schedule(Behaviour owner, string methodName, float delay, float repeatRate)
    {
        var call = MethodCalls.Parameterless(owner, methodName);
        if (call is null)
        {
            Log.Error($"Trying to invoke method {owner.GetType().Name}.{methodName}, which does not exist or takes arguments.");
            return;
        }
        entries.Add(new Entry
        {
            Owner = owner,
            Method = methodName,
            Call = call,
            Due = Time.ScaledTime + MathF.Max(0f, delay),
            Rate = repeatRate,
        });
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

    public void Clear() => entries.Clear();

    public void Run()
    {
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
            if (e.Rate > 0f)
                e.Due += e.Rate;
            else
                e.Cancelled = true;
            try
            {
                e.Call();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"Invoke {e.Owner.GetType().Name}.{e.Method}");
            }
        }
        entries.RemoveAll(static e => e.Cancelled);
    }
}
