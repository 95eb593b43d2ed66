using System.Diagnostics;
using System.Numerics;
using Engine;
using Game.Play;

namespace Bench;

/// <summary>
/// A level's worth of pooled effects: bursts of item explosions shown as a ball would break cubes and blow up
/// items over 60 s of play at 50 frames per second, with a reset as at a level start, after a first such minute. Reports frame time and
/// bytes allocated per frame once the pools are warm, and checks that no item is ever held twice.
/// </summary>
public sealed class ParticlePoolBenchmark : IBenchmark
{
    public string Name => "particles";

    public string Description => "pooled effects over 60 s of play: frame time, bytes per frame, no item held twice";

    public void Run(string[] args)
    {
        _ = typeof(Game.GameSettings).Assembly;
        using var host = new HeadlessHost { FrameSeconds = 0.02f };
        var manager = SceneObject.Instantiate(Template.Load("ParticleManager")).GetComponent<ParticleManager>()!;
        manager.Initialize();
        var random = new Random(3);
        host.Step(50);

        const int frames = 3000;
        var shown = 0;
        // A first minute of play fills the engine's own lists (contact records, particle buffers) once.
        Play(host, random, frames, ref shown);
        shown = 0;
        var watch = Stopwatch.StartNew();
        var before = GC.GetAllocatedBytesForCurrentThread();
        var gen0 = GC.CollectionCount(0);
        Play(host, random, frames, ref shown);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        var elapsed = watch.Elapsed.TotalMilliseconds;
        var held = 0;
        foreach (var data in manager.effectDict!.Values)
            held += data.Active.Concat(data.Pool).Count() - data.Active.Concat(data.Pool).Distinct().Count();
        Console.WriteLine($"{shown} effects shown over {frames} frames: {elapsed / frames * 1000:F0} us per frame, " +
                          $"{(double)bytes / frames:F1} bytes allocated per frame ({GC.CollectionCount(0) - gen0} gen-0 collections), " +
                          $"items held twice: {held}");
    }

    private static void Play(HeadlessHost host, Random random, int frames, ref int shown)
    {
        for (var frame = 0; frame < frames; frame++)
        {
            if (random.Next(100) < 10)
            {
                var count = random.Next(1, 5);
                for (var i = 0; i < count; i++, shown++)
                    ParticleManager.ShowEffect(random.Next(4) == 0 ? ParticleManager.ParticleEffect.ItemExplosion : ParticleManager.ParticleEffect.ItemSmallExplosion,
                        new Vector3(-frame * 0.07f, 0, 0));
            }
            if (frame == frames / 2)
                ParticleManager.Reset();
            host.Step();
        }
    }
}
