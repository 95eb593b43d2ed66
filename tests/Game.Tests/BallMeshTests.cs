/*
 * Pins down the shape of the ball mesh: a sphere of radius 0.5 with four blend shapes that are
 * addressed by index. The tests load the mesh by its asset name, put it on a skinned renderer, set
 * weights from 0 to 100 and measure the blended vertices.
 */
using System.Numerics;
using Engine;
using Game.Play;

namespace Game.Tests;

public sealed class BallMeshTests : IDisposable
{
    private readonly GameWorld world = new();

    public void Dispose() => world.Dispose();

    private static SkinnedMeshRenderer Skinned(Mesh mesh)
    {
        var r = new SceneObject("skin").AddComponent<SkinnedMeshRenderer>();
        r.SharedMesh = mesh;
        return r;
    }

    [Fact]
    public void The_mesh_asset_named_Ball_is_the_games_seamless_sphere()
    {
        var ball = Assets.Load<Mesh>("meshes/Ball");
        ball.Validate();
        Assert.Equal(BallMesh.Create().VertexCount, ball.VertexCount);
        // 2562 is 10 × 4^4 + 2, the count for an icosahedron subdivided four times with shared
        // vertices.
        Assert.Equal(2562, ball.VertexCount);
        Assert.All(ball.Normals, n => Assert.Equal(1f, n.Length(), 3));
    }

    [Fact]
    public void Ball_blends_from_sphere_to_star_along_a_spike()
    {
        var ball = Assets.Load<Mesh>("meshes/Ball");
        var r = Skinned(ball);
        // The icosahedron's corners are vertices 0..11 and the star's spike tips.
        var tip = 0;
        Assert.Equal(0.5f, r.BlendedVertices()[tip].Length(), 4);
        r.SetBlendShapeWeight(1, 50);
        // Half weight covers half the way from 0.5 to 0.7, hence 0.6.
        Assert.Equal(0.6f, r.BlendedVertices()[tip].Length(), 3);
        r.SetBlendShapeWeight(1, 100);
        Assert.Equal(0.7f, r.BlendedVertices()[tip].Length(), 3);
        // The renderer's bounds hold the spikes even though they come from the blend.
        var bounds = r.Bounds with { Extents = r.Bounds.Extents + new Vector3(1e-4f) };
        // The 1e-4 added to the extents absorbs float rounding at the spike tips.
        Assert.All(r.BlendedVertices(), v => Assert.True(bounds.Contains(v), $"{v} outside {bounds}"));
    }

    [Fact]
    public void Squash_keeps_the_ball_resting_on_its_lowest_point()
    {
        var r = Skinned(Assets.Load<Mesh>("meshes/Ball"));
        r.SetBlendShapeWeight(3, 100);
        var v = r.BlendedVertices();
        // The bottom stays at -0.5, as on the sphere, while the top drops from 0.5 to below 0.1
        // and the sides bulge past 0.6.
        Assert.Equal(-0.5f, v.Min(p => p.Y), 3);
        Assert.True(v.Max(p => p.Y) < 0.1f);
        Assert.True(v.Max(p => p.X) > 0.6f);
    }

    [Fact]
    public void Ball_mesh_has_the_shapes_the_ball_expects_in_order()
    {
        var ball = Assets.Load<Mesh>("meshes/Ball");
        Assert.Equal(4, ball.BlendShapeCount);
        // Order matters because weights are set by index: 1 is Star and 3 is Squash.
        Assert.Equal(["Cube", "Star", "Molecule", "Squash"], Enumerable.Range(0, 4).Select(ball.GetBlendShapeName));
        Assert.Equal(3, ball.GetBlendShapeIndex("Squash"));
        Assert.All(ball.Vertices, v => Assert.Equal(0.5f, v.Length(), 4));
    }
}
