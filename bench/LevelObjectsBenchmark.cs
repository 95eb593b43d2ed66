using System.Diagnostics;
using System.Numerics;
using Engine;

namespace Bench;

/// <summary>
/// The object course with a stretch of every kind of moving and waiting level object along it (shuttles, force
/// obstacles, a bridge, timers, spinning pick-ups, a background world, a tube) while the ball rolls past them:
/// time and bytes allocated per frame once they all run, headless at 50 frames per second.
/// </summary>
public sealed class LevelObjectsBenchmark : IBenchmark
{
    public string Name => "level-objects";

    public string Description => "the object course lined with moving and waiting level objects: time and bytes per frame";

    public void Run(string[] args)
    {
        _ = typeof(Game.Play.PowerupType).Assembly;
        using var host = new HeadlessHost { FrameSeconds = 0.02f };
        Screen.SetHeadlessSize(1280, 720);
        host.LoadScene("ObjectCourse");
        var level = SceneObject.Find("Level")!.Transform;
        var ball = SceneObject.Find("Level/PlayerSphere")!.GetComponent<Rigidbody>()!;
        void Place(string template, Vector3 at) => SceneObject.Instantiate(Template.Load(template), level).Transform.Position = at;
        for (var i = 0; i < 6; i++)
        {
            var x = -200f - 12 * i;
            Place("MovingCubeUpDown", new Vector3(x, 0, 2));
            Place("MovingCubeLeftRight", new Vector3(x - 2, 3, 0));
            Place("ForceObstacleLeftRight", new Vector3(x - 4, 3, 1));
            Place("PowerUpSpeedUp", new Vector3(x - 6, 1.5f, 0));
            Place("CoinGold", new Vector3(x - 8, 1.5f, 0));
            Place("EventTimer", new Vector3(x, 5, 0));
        }
        Place("Bridge", new Vector3(-20, -3, 3));
        Place("RotatingTube", new Vector3(-30, 4, -4));
        Place("BreakColorizer", Vector3.Zero);
        foreach (var timers in Scenes.FindObjectsOfType<Game.Play.EventTimer>())
        {
            timers.EventTimers[0].RepeatTimer = true;
            timers.StartEventTimer(0);
        }
        host.Step(250);

        const int frames = 500;
        var watch = Stopwatch.StartNew();
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(frames);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"{frames} frames with the ball at x {ball.Position.X:F0}: {watch.Elapsed.TotalMilliseconds / frames * 1000:F0} us per frame, " +
                          $"{(double)bytes / frames:F1} bytes allocated per frame");
    }
}
