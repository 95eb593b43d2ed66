using System.Diagnostics;
using Engine;

namespace Bench;

/// <summary>Steps a headless host frame by frame with the UI's draw walk, and prints time and bytes allocated per frame.</summary>
internal sealed class UiFrameMeter(HeadlessHost host)
{
    private readonly UiSystem ui = Runtime.GetSystem<UiSystem>();
    private readonly List<UiDrawItem> drawn = new();

    public int DrawnItems => drawn.Count;

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            host.Step();
            drawn.Clear();
            ui.CollectAll(drawn); // the walk drawing does each frame
        }
    }

    /// <summary>Warms up, then measures <paramref name="frames"/> frames.</summary>
    public void Measure(string label, int warmup = 60, int frames = 2000)
    {
        Frames(warmup);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        Frames(frames);
        watch.Stop();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"{label,-16}: {watch.Elapsed.TotalMilliseconds * 1000 / frames:F1} us per frame, {(double)allocated / frames:F2} bytes allocated per frame");
    }
}
