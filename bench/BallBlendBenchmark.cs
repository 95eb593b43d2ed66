/*
 * Times re-blending the ball's mesh under a headless host and counts the bytes this thread
 * allocates. Run first passes every shape count through Blend inside JitSettle.Run, then measures
 * 20,000 blends for each of three counts. Blend derives the weights from a sine of the frame
 * number and then calls UpdateBlend, so the weights must be set before that call.
 */
using System.Diagnostics;
using Engine;

namespace Bench;

/// <summary>The CPU cost of mixing the ball's blend shapes (positions and recomputed normals), once per frame as the ball morphs.</summary>
public sealed class BallBlendBenchmark : IBenchmark
{
    public string Name => "ball-blend";

    public string Description => "blend the ball mesh (2,562 vertices, 4 shapes) with changing weights";

    public void Run(string[] args)
    {
        using var host = new HeadlessHost(loadBuildList: false);
        var mesh = Game.Play.BallMesh.Create();
        var ball = new SceneObject("Ball").AddComponent<SkinnedMeshRenderer>();
        ball.SharedMesh = mesh;
        var frame = 0;
        JitSettle.Run("every shape count", () =>
        {
            // The counter lives outside the lambda, so repeated calls carry on along the sine. 1 +
            // frame % 4 gives 1, 2, 3, 4 in turn; 3 sets the same two weights as 2.
            for (var i = 0; i < 100; i++, frame++)
                Blend(ball, frame, 1 + frame % 4);
        });

        foreach (var (label, shapes) in new[] { ("one shape (star)", 1), ("two shapes (star + squash)", 2), ("all four", 4) })
        {
            const int frames = 20_000;
            GC.Collect();
            var before = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            for (var i = 0; i < frames; i++)
                Blend(ball, i, shapes);
            watch.Stop();
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Console.WriteLine($"{label,-28}: {watch.Elapsed.TotalMilliseconds * 1000 / frames,6:F1} us per blend, {(double)allocated / frames:F1} bytes allocated per blend " +
                              $"({mesh.VertexCount} vertices, {mesh.Triangles.Length / 3} triangles)");
        }
    }

    private static void Blend(SkinnedMeshRenderer ball, int frame, int shapes = 1)
    {
        // Starts at 50 and stays between 1 and 99, so neither w nor 100 - w reaches 0 or 100.
        var w = 50f + 49f * MathF.Sin(frame * 0.1f);
        ball.SetBlendShapeWeight(1, w);
        if (shapes >= 2)
            ball.SetBlendShapeWeight(3, 100f - w);
        if (shapes >= 4)
        {
            ball.SetBlendShapeWeight(0, w * 0.5f);
            ball.SetBlendShapeWeight(2, 100f - w * 0.5f);
        }
        ball.UpdateBlend();
    }
}
