/*
 * Tests blend shapes on skinned meshes: how weights move vertices, how normals follow, how scene
 * files set weights, and which requests are refused. Most cases share the mesh from Square, whose
 * two shapes move corner 2 along different axes, so each one's share can be read from a single
 * vertex. The TestWorld lives as long as the test and is disposed after it.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

public class BlendShapeTests : IDisposable
{
    private readonly TestWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>A flat square in x-z facing up with two shapes: "lift" raises corner 2 by 1, "slide" moves every vertex +x by 2.</summary>
    private static Mesh Square()
    {
        var mesh = new Mesh("square") { Vertices = [new(0, 0, 0), new(1, 0, 0), new(1, 0, 1), new(0, 0, 1)] };
        // This winding makes the normals point to +y, which the normal test relies on; reversed
        // triangles would turn them down.
        mesh.Triangles = [0, 3, 2, 0, 2, 1];
        mesh.RecalculateNormals();
        // A shape holds one offset per vertex, not a target position, so corners that stay put
        // need a zero.
        mesh.AddBlendShape("lift", [Vector3.Zero, Vector3.Zero, new(0, 1, 0), Vector3.Zero]);
        mesh.AddBlendShape("slide", [new(2, 0, 0), new(2, 0, 0), new(2, 0, 0), new(2, 0, 0)]);
        return mesh;
    }

    private static SkinnedMeshRenderer Skinned(Mesh mesh)
    {
        var r = new SceneObject("skin").AddComponent<SkinnedMeshRenderer>();
        r.SharedMesh = mesh;
        return r;
    }

    /// <summary>
    /// Corner 2 starts at (1, 0, 1) and weights are percentages: slide at 50 adds half of 2 to x,
    /// giving 2, and both at 100 give (3, 1, 1).
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 0f, 1f)]
    [InlineData(50f, 0f, 1f, 0.5f, 1f)]
    [InlineData(100f, 0f, 1f, 1f, 1f)]
    [InlineData(0f, 50f, 2f, 0f, 1f)]
    [InlineData(100f, 100f, 3f, 1f, 1f)]
    [InlineData(150f, 0f, 1f, 1f, 1f)] // clamped to 100
    [InlineData(-20f, 0f, 1f, 0f, 1f)] // clamped to 0
    public void Weights_mix_each_shape_in_proportion(float lift, float slide, float x, float y, float z)
    {
        var mesh = Square();
        var r = Skinned(mesh);
        r.SetBlendShapeWeight(0, lift);
        r.SetBlendShapeWeight(1, slide);
        Assert.Equal(new Vector3(x, y, z), r.BlendedVertices()[2]);
        Assert.Equal(Math.Clamp(lift, 0, 100), r.GetBlendShapeWeight(0));
    }

    [Fact]
    public void Blending_recomputes_normals_and_leaves_the_shared_mesh_alone()
    {
        var mesh = Square();
        var before = mesh.Vertices.ToArray();
        var r = Skinned(mesh);
        Assert.All(r.BlendedNormals(), n => Assert.Equal(Vector3.UnitY, n));

        r.SetBlendShapeWeight(0, 100);
        var normals = r.BlendedNormals();
        // Corner 2 went up, so the faces around it now lean away from it (toward -x and -z).
        Assert.True(normals[2].X < -0.1f && normals[2].Z < -0.1f && normals[2].Y > 0.3f, $"normal {normals[2]}");
        // Blending has to write to arrays of its own, because other renderers may share this mesh.
        Assert.Equal(before, mesh.Vertices);

        r.SetBlendShapeWeight(0, 0);
        // With all weights at zero the mesh's own array is returned without a copy, so a caller
        // must not write to the result.
        Assert.Same(mesh.Vertices, r.BlendedVertices());
    }

    [Fact]
    public void Weights_come_from_scene_files()
    {
        // The list may be shorter than the mesh's set of shapes: shape 3 has no entry here and
        // reads as 0.
        world.WriteScene("s", """
            { "objects": [ { "name": "Ball", "components": [
              { "type": "SkinnedMeshRenderer", "SharedMesh": { "asset": "meshes/Ball" }, "BlendShapeWeights": [0, 50] } ] } ] }
            """);
        world.Host.LoadScene("s");
        var r = SceneObject.Find("Ball")!.GetComponent<SkinnedMeshRenderer>()!;
        Assert.Equal(50f, r.GetBlendShapeWeight(1));
        Assert.Equal(0f, r.GetBlendShapeWeight(3));
    }

    [Fact]
    public void Asking_for_a_blend_shape_the_mesh_lacks_is_an_error()
    {
        var r = new SceneObject("empty").AddComponent<SkinnedMeshRenderer>();
        // Without a mesh there are no shapes to index, which is a wrong state rather than a wrong
        // argument.
        Assert.Throws<InvalidOperationException>(() => r.SetBlendShapeWeight(0, 10));
        r.SharedMesh = Square();
        Assert.Throws<ArgumentOutOfRangeException>(() => r.SetBlendShapeWeight(2, 10));
        Assert.Throws<ArgumentOutOfRangeException>(() => r.GetBlendShapeWeight(-1));
        // NaN would pass through a clamp to 0 and 100 unchanged and spoil the vertices, so it is
        // refused, while 150 is merely clamped.
        Assert.Throws<ArgumentOutOfRangeException>(() => r.SetBlendShapeWeight(0, float.NaN));
    }
}
