/*
 * Keeps the enabled animated items in a list, with a dictionary from item to list position for
 * quick removal. Animate advances them all with one pair of frame times, and an exception from one
 * is logged without stopping the rest. Items may be added or removed while it runs, so positions
 * shift only in Compact, after the loop.
 */
namespace Engine;

/// <summary>
/// Advances every enabled animator and legacy animation in the frame's animation phase (after updates,
/// routines and delayed calls, before LateUpdate), in the order they were switched on. Main thread only.
/// </summary>
internal sealed class AnimationSystem : EngineSystem
{
    private readonly List<IAnimated?> items = new();
    private readonly Dictionary<IAnimated, int> slots = new(ReferenceEqualityComparer.Instance);
    private int holes;

    public int Count => items.Count - holes;

    public void Add(IAnimated item)
    {
        if (slots.ContainsKey(item))
            return;
        slots[item] = items.Count;
        items.Add(item);
    }

    public void Remove(IAnimated item)
    {
        if (!slots.Remove(item, out var slot))
            return;
        // Leaves a gap, since closing it here would make a running Animate skip an item.
        items[slot] = null;
        holes++;
    }

    public override void Animate()
    {
        var scaled = Time.DeltaTime;
        var unscaled = Time.UnscaledDeltaTime;
        // Items added during the loop lie beyond this count and start next frame.
        var count = items.Count;
        for (var i = 0; i < count; i++)
        {
            var item = items[i];
            if (item is null)
                continue;
            try
            {
                item.Advance(scaled, unscaled);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"Animating {item}");
            }
        }
        if (holes > 0)
            Compact();
    }

    public override void Shutdown()
    {
        items.Clear();
        slots.Clear();
        holes = 0;
    }

    private void Compact()
    {
        var kept = 0;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item is null)
                continue;
            // Slots must follow the move: [A, null, B] becomes [A, B] and B's slot goes from 2 to
            // 1.
            slots[item] = kept;
            items[kept++] = item;
        }
        items.RemoveRange(kept, items.Count - kept);
        holes = 0;
    }
}
