/*
 * Checks rays and sphere overlaps against small courses whose distances can be worked out by hand:
 * unit cubes centred on whole coordinates, so a row at y = 0 has its top at 0.5. Most tests query
 * straight after building the scene, without stepping the host, so they also depend on queries
 * picking up new and moved colliders themselves.
 */
using System.Numerics;

namespace Engine.Tests;

public class QueryTests : IDisposable
{
    private readonly TestWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The masks are layer bits: -1025 is every bit but 10, 2560 is bits 9 and 11, and 1 &lt;&lt;
    /// 11 is bit 11 alone. The lid is on layer 10 with its top at 1.5, the row on layer 9 with its
    /// top at 0.5, so from y = 3 the distances are 1.5 and 2.5.
    /// </summary>
    [Theory]
    [InlineData(Physics.DefaultRaycastLayers, "Lid", 1.5f)]
    [InlineData(-1025, "Cube (2)", 2.5f)]
    [InlineData(2560, "Cube (2)", 2.5f)]
    [InlineData(1 << 11, null, 0f)]
    public void A_layer_masked_ray_misses_what_it_masks_out_and_hits_what_lies_behind(int mask, string? expected, float distance)
    {
        Course.Row(5);
        Course.Cube(new Vector3(-2f, 1f, 0f), name: "Lid", layer: 10);
        var hit = Physics.Raycast(new Vector3(-2f, 3f, 0f), -Vector3.UnitY, out var info, 10f, mask);
        Assert.Equal(expected is not null, hit);
        if (expected is null)
            return;
        Assert.Equal(expected, info.Collider!.Name);
        Assert.Equal(distance, info.Distance, 1e-4f);
        Assert.Equal(new Vector3(-2f, 3f - distance, 0f), info.Point);
        Assert.Equal(Vector3.UnitY, info.Normal);
        Assert.Equal(expected, info.SceneObject!.Name);
    }

    [Fact]
    public void Rays_skip_triggers_the_collider_they_start_in_and_whatever_lies_beyond_their_length()
    {
        Course.Row(3);
        var ball = Course.Ball(new Vector3(0f, 1f, 0f));
        var zone = new SceneObject("Zone");
        zone.Transform.Position = new Vector3(0f, 1f, 0f);
        zone.AddComponent<BoxCollider>().Size = new Vector3(3f);
        zone.GetComponent<BoxCollider>()!.IsTrigger = true;

        // The ray starts at the ball's centre and inside the zone, and must pass both to reach the
        // cube top 0.5 below. That is why a length of 0.49 falls short.
        Assert.True(Physics.Raycast(ball.Position, -Vector3.UnitY, out var hit, 1f));
        Assert.Equal("Cube (0)", hit.Collider!.Name);
        Assert.Equal(0.5f, hit.Distance, 1e-4f);
        Assert.False(Physics.Raycast(ball.Position, -Vector3.UnitY, 0.49f));
        Assert.False(Physics.Raycast(ball.Position, Vector3.UnitY, 10f));
        Assert.False(Physics.Raycast(ball.Position, -Vector3.UnitY, 0f));

        // Starting on a surface and leaving through it: the blocked-turn ray starts on the ball's side.
        Assert.False(Physics.Raycast(ball.Position + new Vector3(0f, 0f, 0.5f), Vector3.UnitZ, 1f));
        Assert.False(Physics.Raycast(new Vector3(-1f, 0.5f, 0f), Vector3.UnitY, 0.2f));
        // Going into the surface it starts on counts as a hit at distance 0, unlike the ray above
        // that leaves it.
        Assert.True(Physics.Raycast(new Vector3(-1f, 0.5f, 0f), -Vector3.UnitY, out var down, 0.2f));
        Assert.Equal(0f, down.Distance);
    }

    [Fact]
    public void The_non_allocating_cast_keeps_the_nearest_hits_when_there_are_more_than_it_holds()
    {
        Course.Row(8);
        var results = new RaycastHit[3];
        var sentinel = new RaycastHit(Vector3.One, Vector3.One, 99f, null);
        var spare = new RaycastHit[5];
        Array.Fill(spare, sentinel);

        // Cube 0's near face is at x = 0.5, 1.5 from the start, and each further cube adds 1. With
        // eight cubes and three slots, the nearest three must be kept, in order.
        var count = Physics.RaycastNonAlloc(new Vector3(2f, 0f, 0f), -Vector3.UnitX, results);
        Assert.Equal(3, count);
        Assert.Equal(["Cube (0)", "Cube (1)", "Cube (2)"], results.Select(r => r.Collider!.Name));
        Assert.Equal([1.5f, 2.5f, 3.5f], results.Select(r => r.Distance));

        var all = Physics.RaycastAll(new Vector3(2f, 0f, 0f), -Vector3.UnitX);
        Assert.Equal(8, all.Length);
        Assert.Equal(Enumerable.Range(0, 8).Select(i => 1.5f + i), all.Select(r => r.Distance));

        Assert.Equal(2, Physics.RaycastNonAlloc(new Vector3(2f, 0f, 0f), -Vector3.UnitX, spare, 3f));
        // A length of 3 reaches the faces at 1.5 and 2.5 but not 3.5, so slots past the returned
        // count must be left untouched.
        Assert.Equal(sentinel, spare[2]);
    }

    [Fact]
    public void Overlap_sphere_finds_solid_colliders_on_the_masked_layers_only()
    {
        Course.Row(3);
        var ball = Course.Ball(new Vector3(0f, 1f, 0f));
        ball.SceneObject.Layer = 8;
        Course.Cube(new Vector3(0f, 1f, 1f), name: "Wall", layer: 12);
        var zone = new SceneObject("Zone");
        zone.AddComponent<BoxCollider>().IsTrigger = true;
        zone.Transform.Position = new Vector3(0f, 1f, 0f);

        Assert.Equal(["PlayerSphere"], Physics.OverlapSphere(ball.Position, 0.05f).Select(c => c.Name));
        // 513 is bits 0 and 9, which leaves out the ball's layer 8.
        Assert.Empty(Physics.OverlapSphere(ball.Position, 0.05f, 513));
        // 4609 is bits 0, 9 and 12. The point is where cubes 0 and 1 meet the wall's corner, and
        // the ball's surface is about 0.37 away, out of reach. Sorting the names keeps the test
        // free of the result order.
        Assert.Equal(["Cube (0)", "Cube (1)", "Wall"], Physics.OverlapSphere(new Vector3(-0.5f, 0.5f, 0.5f), 0.1f, 4609).Select(c => c.Name).Order());
    }

    [Fact]
    public void Queries_see_colliders_where_their_transforms_are_now()
    {
        var level = Course.Row(4);
        Assert.True(Physics.Raycast(new Vector3(-1f, 3f, 0f), -Vector3.UnitY, out var before, 10f));
        Assert.Equal(2.5f, before.Distance, 1e-4f);
        // No step runs between the move and the second ray, so the query itself must bring the
        // merged row to its new height.
        level.Transform.Position = new Vector3(0f, 1f, 0f);
        Assert.True(Physics.Raycast(new Vector3(-1f, 3f, 0f), -Vector3.UnitY, out var after, 10f));
        Assert.Equal(1.5f, after.Distance, 1e-4f);
        Assert.Equal("Cube (1)", after.Collider!.Name);
    }

    [Fact]
    public void Bad_query_input_is_refused_with_a_clear_error()
    {
        Assert.Throws<ArgumentException>(() => Physics.Raycast(Vector3.Zero, Vector3.Zero));
        Assert.Throws<ArgumentOutOfRangeException>(() => Physics.Raycast(new Vector3(float.NaN), Vector3.UnitY));
        Assert.Throws<ArgumentNullException>(() => Physics.RaycastNonAlloc(Vector3.Zero, Vector3.UnitY, null!));
        Assert.Throws<ArgumentOutOfRangeException>(() => Physics.OverlapSphere(Vector3.Zero, -1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => Physics.IgnoreLayerCollision(32, 0));
        // A negative length is not an error, just a ray that hits nothing.
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitY, -1f));
    }
}
