using System.Diagnostics;
using Engine;

namespace Bench;

/// <summary>
/// The demonstration level with the full HUD, headless at 20 ms frames: steady play after the countdown and
/// the start iris (timer, score, counters and buttons live, no input). Reports microseconds and managed bytes
/// allocated per frame; a second argument names another level scene to compare with.
/// </summary>
public sealed class HudFrameBenchmark : IBenchmark
{
    public string Name => "hud-frame";

    public string Description => "a level frame with the full HUD in steady play: µs/frame and bytes/frame";

    public void Run(string[] args)
    {
        _ = typeof(Game.GameAssembly).Assembly;
        var frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 300;
        using var host = new HeadlessHost { FrameSeconds = 0.02f };
        Screen.SetHeadlessSize(1920, 1080);
        Screen.SetHeadlessDpi(96f);
        host.LoadScene(args.Length > 1 ? args[1] : "DemoLevel");
        // Time runs until the HUD's first frame stops it for the countdown.
        host.Step(2);
        host.StepUntil(() => Time.TimeScale == 1f, 400);
        host.Step(50);
        GC.Collect();
        var before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        host.Step(frames);
        watch.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"steady play with the HUD: {watch.Elapsed.TotalMilliseconds * 1000 / frames:F0} µs/frame, {bytes / (double)frames:F1} bytes per frame over {frames} frames");
    }
}
