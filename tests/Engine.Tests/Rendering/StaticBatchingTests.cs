/*
 * Checks that static batching merges cube renderers under a root into index ranges grouped by
 * material, and that the ranges follow later changes to the members. A test builds a row of cubes,
 * passes its root to StaticBatching.Combine and reads the batch back from the running
 * RenderSystem. The world field supplies that runtime, so it must exist before objects are made
 * and is disposed after the test.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

public class StaticBatchingTests : IDisposable
{
    private readonly TestWorld world = new();
    private readonly Material stone = new() { Name = "stone" };
    private readonly Material grass = new() { Name = "grass" };

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Cube i sits at local x = -i, so a caller can work out the expected bounds and material
    /// counts from the number of cubes.
    /// </summary>
    private SceneObject Course(int cubes, Func<int, Material> material)
    {
        var root = new SceneObject("- Static");
        for (var i = 0; i < cubes; i++)
        {
            var cube = new SceneObject("Cube " + i);
            cube.Transform.SetParent(root.Transform);
            cube.Transform.LocalPosition = new Vector3(-i, 0, 0);
            var r = cube.AddComponent<MeshRenderer>();
            r.Mesh = Primitives.Cube();
            r.SharedMaterial = material(i);
        }
        return root;
    }

    private static StaticBatch OnlyBatch() => Assert.Single(Runtime.FindSystem<RenderSystem>()!.Batches);

    [Fact]
    public void Meshes_sharing_a_material_become_one_range_each_and_are_not_batched_twice()
    {
        var root = Course(6, i => i % 2 == 0 ? stone : grass);
        Assert.Equal(6, StaticBatching.Combine(root));
        Assert.Equal(0, StaticBatching.Combine(root));
        var batch = OnlyBatch();
        Assert.Equal(2, batch.Chunks.Count);
        // Six cubes alternate between two materials, so three share each; at 36 indices a cube,
        // the chunk's single range holds 108.
        Assert.All(batch.Chunks, c => Assert.Equal(3 * 36, Assert.Single(c.Ranges).Count));
        Assert.All(root.GetComponentsInChildren<MeshRenderer>(), r => Assert.True(r.IsBatched));
    }

    [Fact]
    public void Batch_vertices_sit_in_the_root_space_so_the_batch_follows_the_root()
    {
        var root = Course(2, _ => stone);
        // The root moves before combining, so vertices stored in world space would give bounds
        // near x = 100 instead of -1.5 to 0.5.
        root.Transform.Position = new Vector3(100, 0, 0);
        StaticBatching.Combine(root);
        var chunk = Assert.Single(OnlyBatch().Chunks);
        // Cube 1 sits at local x = -1; its vertices are stored relative to the root, not the world.
        Assert.Equal(-1.5f, chunk.LocalBounds.Min.X, 4);
        Assert.Equal(0.5f, chunk.LocalBounds.Max.X, 4);
    }

    [Fact]
    public void Members_switched_off_or_given_another_material_leave_the_shared_range()
    {
        var root = Course(4, _ => stone);
        StaticBatching.Combine(root);
        var chunk = Assert.Single(OnlyBatch().Chunks);
        var cubes = root.GetComponentsInChildren<MeshRenderer>();

        // Refresh returns true when the ranges changed: cube 1 drops out and three cubes remain.
        // The second call finds nothing new and returns false.
        cubes[1].SceneObject.SetActive(false);
        Assert.True(chunk.Refresh());
        Assert.Equal(3 * 36, Assert.Single(chunk.Ranges).Count);
        Assert.False(chunk.Refresh());

        // Cubes 0 and 3 stay in the stone range (72 indices), while cube 2 gets a grass range of
        // 36.
        cubes[2].SharedMaterial = grass;
        chunk.Refresh();
        Assert.Equal([(stone, 2 * 36), (grass, 36)], chunk.Ranges.Select(r => (r.Material!, r.Count)));

        cubes[3].Enabled = false;
        cubes[0].SceneObject.SetActive(false);
        SceneObject.Destroy(cubes[2].SceneObject);
        // The step lets the destruction of cube 2 be carried out; cube 1 is still inactive, so no
        // member is left.
        world.Host.Step();
        chunk.Refresh();
        Assert.Empty(chunk.Ranges);
    }

    [Fact]
    public void Inactive_and_switched_off_renderers_are_left_out_and_a_big_course_is_split_into_chunks()
    {
        var root = Course(2800, _ => stone);
        // One child is left out through its inactive object, the next through its disabled
        // renderer: 2800 - 2 = 2798.
        root.Transform.GetChild(0).SceneObject.SetActive(false);
        root.Transform.GetChild(1).SceneObject.GetComponent<MeshRenderer>()!.Enabled = false;
        Assert.Equal(2798, StaticBatching.Combine(root));
        var batch = OnlyBatch();
        Assert.Equal(2, batch.Chunks.Count);
        Assert.All(batch.Chunks, c => Assert.True(c.VertexCount <= Mesh.MaxVertices));
        Assert.Equal(2798, batch.MemberCount);
    }

    [Fact]
    public void Destroying_the_root_drops_its_batch()
    {
        var root = Course(3, _ => stone);
        StaticBatching.Combine(root);
        SceneObject.Destroy(root);
        world.Host.Step(2);
        Assert.Empty(Runtime.FindSystem<RenderSystem>()!.Batches);
    }

    [Fact]
    public void Batched_members_keep_their_own_visibility()
    {
        var camera = new SceneObject("cam").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, 10);
        camera.Transform.Rotation = Orientation.LookRotation(-Vector3.UnitZ, Vector3.UnitY);
        // Cube 0 is straight ahead of the camera and cube 199 is at x = -199, out of view, though
        // both belong to the same batch.
        var root = Course(200, _ => stone);
        StaticBatching.Combine(root);
        world.Host.Step();
        var cubes = root.GetComponentsInChildren<MeshRenderer>();
        Assert.True(cubes[0].IsVisible);
        Assert.False(cubes[199].IsVisible);
    }
}
