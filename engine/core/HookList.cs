namespace Engine;

/// <summary>
/// The components that take one per-frame hook, in the order they were switched on. Removal leaves a hole
/// that is closed after the next pass, so switching components on and off during a pass is safe.
/// </summary>
internal sealed class HookList(Hooks hook)
{
    private readonly List<Component?> items = new();
    private int holes;

    public Hooks Hook { get; } = hook;

    public int Count => items.Count - holes;

    public void Add(Component c)
    {
        if (Slot(c) >= 0)
            return;
        SetSlot(c, items.Count);
        items.Add(c);
    }

    public void Remove(Component c)
    {
        var slot = Slot(c);
        if (slot < 0)
            return;
        items[slot] = null;
        SetSlot(c, -1);
        holes++;
    }

    public void Clear()
    {
        foreach (var c in items)
            if (c is not null)
                SetSlot(c, -1);
        items.Clear();
        holes = 0;
    }

    /// <summary>Calls the hook on every started, running component present when the pass began.</summary>
    public void Run()
    {
        var count = items.Count;
        for (var i = 0; i < count; i++)
        {
            var c = items[i];
            if (c is not null && c.started && c.IsRunning)
                Runtime.Call(c, Hook);
        }
        if (holes > 0)
            Compact();
    }

    private void Compact()
    {
        var kept = 0;
        for (var i = 0; i < items.Count; i++)
        {
            var c = items[i];
            if (c is null)
                continue;
            SetSlot(c, kept);
            items[kept++] = c;
        }
        items.RemoveRange(kept, items.Count - kept);
        holes = 0;
    }

    private int Slot(Component c) => Hook switch
    {
        Hooks.Update => c.updateSlot,
        Hooks.FixedUpdate => c.fixedSlot,
        _ => c.lateSlot,
    };

    private void SetSlot(Component c, int slot)
    {
        switch (Hook)
        {
            case Hooks.Update: c.updateSlot = slot; break;
            case Hooks.FixedUpdate: c.fixedSlot = slot; break;
            default: c.lateSlot = slot; break;
        }
    }
}
