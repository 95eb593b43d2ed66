/*
 * Checks that static cubes lying edge to edge are merged into larger boxes while each cube still
 * answers rays under its own name. A test lays out cubes with Course, changes a cube, its parent
 * or the root, then probes from above with Under or reads the box counts through System. Some
 * tests step the host first so the boxes exist before the change; others rely on queries alone to
 * bring the physics world up to date.
 */
using System.Numerics;

namespace Engine.Tests;

public class MergingTests : IDisposable
{
    private readonly TestWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The short ray's result is thrown away: a query makes pending collider changes take effect,
    /// so the counts read afterwards match the scene even when no step has run.
    /// </summary>
    private static PhysicsSystem System
    {
        get
        {
            Physics.Raycast(Vector3.Zero, Vector3.UnitY, 0.001f);
            return Runtime.FindSystem<PhysicsSystem>()!;
        }
    }

    private static string? Under(float x, float z = 0f) =>
        Physics.Raycast(new Vector3(x, 5f, z), -Vector3.UnitY, out var hit, 10f) ? $"{hit.Collider!.Name}@{hit.Point.Y:0.##}" : null;

    [Fact]
    public void Cubes_edge_to_edge_on_one_plane_become_one_box_and_what_stands_on_them_stays_apart()
    {
        var level = new SceneObject("Level");
        for (var x = 0; x < 10; x++)
            for (var z = -1; z <= 1; z++)
                Course.Cube(new Vector3(-x, 0f, z), level.Transform, $"Floor {x},{z}");
        Course.Cube(new Vector3(-4f, 1f, 0f), level.Transform, "Obstacle", "ObstacleCube");
        Course.Cube(new Vector3(-6f, 1f, 0f), level.Transform, "Block", layer: 12);
        Course.Cube(new Vector3(-7f, 1f, 0f), level.Transform, "Neighbour", layer: 12);
        var turned = Course.Cube(new Vector3(-9f, 1f, 0f), level.Transform, "Turned");
        // The turn takes its faces out of line with the grid, so it must stay a separate collider.
        turned.Transform.LocalRotation = Orientation.AngleAxis(30f, Vector3.UnitY);
        var zone = Course.Cube(new Vector3(-5f, 1f, 0f), level.Transform, "Zone");
        zone.GetComponent<BoxCollider>()!.IsTrigger = true;

        var s = System;
        Assert.Equal(2, s.MergedBoxCount);          // the 30 floor cubes, the layer-12 pair
        Assert.Equal(3, s.StaticColliderCount);     // the lone obstacle, the turned cube, the trigger
        // The row at z = 1 carries nothing on top, so this ray reaches the merged floor and must
        // name the single cube under the hit point.
        Assert.Equal("Floor 3,1@0.5", Under(-3f, 1f));
        Assert.Equal("Obstacle@1.5", Under(-4f));
        Assert.Equal("Neighbour@1.5", Under(-7f));
    }

    [Fact]
    public void A_cube_switched_off_leaves_a_hole_and_its_neighbours_stay_solid()
    {
        Course.Row(10);
        Assert.Equal(1, System.MergedBoxCount);
        var broken = SceneObject.Find("Level/Cube (4)")!;
        // No step follows: the next query has to notice the switch by itself. Cubes 0 to 3 and 5
        // to 9 then form the two boxes counted below.
        broken.SetActive(false);
        Assert.Null(Under(-4f));
        Assert.Equal("Cube (3)@0.5", Under(-3f));
        Assert.Equal("Cube (5)@0.5", Under(-5f));
        Assert.Equal(2, System.MergedBoxCount);
        broken.SetActive(true);
        Assert.Equal("Cube (4)@0.5", Under(-4f));
    }

    [Fact]
    public void A_cube_that_moves_on_its_own_leaves_its_box_and_the_rest_follow_their_root()
    {
        var level = Course.Row(10);
        var mover = SceneObject.Find("Level/Cube (3)")!;
        world.Host.Step();
        mover.Transform.LocalPosition += new Vector3(0f, 1f, 0f);
        world.Host.Step();
        Assert.Equal("Cube (3)@1.5", Under(-3f));
        Assert.Equal("Cube (2)@0.5", Under(-2f));

        level.Transform.Position = new Vector3(0f, -1f, 0f);
        world.Host.Step();
        // Cube 3 sits 1 above its row, so lowering the root by 1 puts its top back at 0.5, while
        // cube 8, still in the row, drops to -0.5.
        Assert.Equal("Cube (3)@0.5", Under(-3f));
        Assert.Equal("Cube (8)@-0.5", Under(-8f));
    }

    [Fact]
    public void Merged_cubes_follow_a_root_that_turns_about_x()
    {
        var level = Course.Row(10);
        Course.Cube(new Vector3(-5f, 1f, 0f), level.Transform, "Top");
        Course.Cube(new Vector3(-6f, 1f, 0f), level.Transform, "Top 2");
        world.Host.Step();
        level.Transform.Rotate(Vector3.UnitX, 90f);
        world.Host.Step();
        // The quarter turn carries Top from y = 1 to z = 1, so its face is at z = 1.5. Had the
        // boxes stayed behind, this ray would meet the row at z = 0.5.
        Assert.True(Physics.Raycast(new Vector3(-5f, 0f, 5f), -Vector3.UnitZ, out var hit, 10f));
        Assert.Equal("Top", hit.Collider!.Name);
        Assert.Equal(1.5f, hit.Point.Z, 1e-3f);
        Assert.Equal("Cube (2)@0.5", Under(-2f));
    }

    [Fact]
    public void A_cube_moved_in_the_frame_another_cube_leaves_the_box_is_placed_where_it_moved()
    {
        Course.Row(10);
        world.Host.Step();
        SceneObject.Find("Level/Cube (8)")!.SetActive(false);
        SceneObject.Find("Level/Cube (3)")!.Transform.LocalPosition += new Vector3(0f, 1f, 0f);
        world.Host.Step();
        Assert.Equal("Cube (3)@1.5", Under(-3f));
        // Starts inside the raised cube, which the ray skips, so a hit could only come from a
        // solid remnant at the cube's old place.
        Assert.False(Physics.Raycast(new Vector3(-3f, 0.9f, 0f), -Vector3.UnitY, 10f));
        Assert.Equal("Cube (2)@0.5", Under(-2f));
    }

    // Steps pass with nothing moving first, so that a box which stopped looking at its members would miss the change.
    [Theory]
    [InlineData("group moved", "Cube (3)@1.5")]
    [InlineData("cube moved after its root was put under another", "Cube (3)@1.5")]
    [InlineData("layer changed", "Cube (3)@0.5")]
    public void A_member_that_leaves_its_place_after_quiet_steps_leaves_its_box(string change, string underThree)
    {
        var level = new SceneObject("Level");
        var group = new SceneObject("Group");
        group.Transform.SetParent(level.Transform, worldPositionStays: false);
        // Only cube 3 hangs under the group, so moving the group shifts it without touching its
        // own transform.
        for (var i = 0; i < 10; i++)
            Course.Cube(new Vector3(-i, 0f, 0f), i is 3 ? group.Transform : level.Transform, $"Cube ({i})");
        world.Host.Step(3);
        Assert.Equal(1, System.MergedBoxCount);
        var three = SceneObject.Find("Level/Group/Cube (3)")!;
        switch (change)
        {
            case "group moved":
                group.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
                break;
            case "cube moved after its root was put under another":
                // The new root stands at the origin, so the cubes keep their places and only the
                // hierarchy changes.
                level.Transform.SetParent(new SceneObject("World").Transform);
                world.Host.Step(3);
                three.Transform.LocalPosition += new Vector3(0f, 1f, 0f);
                break;
            case "layer changed":
                three.Layer = 12;
                break;
        }
        world.Host.Step();
        Assert.Equal(underThree, Under(-3f));
        Assert.Equal("Cube (2)@0.5", Under(-2f));
        // Cubes 0 to 2 and 4 to 9 make the two boxes; cube 3 is the one collider left alone. For
        // the layer change this is what shows the split, as the heights stay the same.
        Assert.Equal((2, 1), (System.MergedBoxCount, System.StaticColliderCount));
    }
}
