/*
 * Checks rules on shape charges, ray hits, the turn lock and the colour list that are easy to
 * break unnoticed. The charge and ray tests need just a GameWorld and call static methods with
 * prepared data. The lock and colour tests run on a CourseRig, where the ball passes the cube gate
 * at x = -40 or a colour fade is stepped to its end. Most compare a state before and after an
 * action, so the starting value has to be read or established first.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.Play;

namespace Game.Tests.Play.Ball;

/// <summary>Rules that keep the player's charges, the turn lock and the colours right: each case names the slip it guards against.</summary>
public class RepairTests
{
    [Theory]
    [InlineData(5, 0, 2, 5, 2, 2)]
    [InlineData(0, 0, 0, 2, 2, 2)]
    [InlineData(9, 9, 9, 9, 9, 9)]
    public void Restoring_the_shape_charges_tops_them_up_and_never_takes_bought_ones_away(
        int molecules, int cubes, int stars, int moleculesAfter, int cubesAfter, int starsAfter)
    {
        using var world = new GameWorld();
        world.LoadMainMenu();
        SetBalance(InventoryWrapper.MorphMoleculeItemID, molecules);
        SetBalance(InventoryWrapper.MorphCubeItemID, cubes);
        SetBalance(InventoryWrapper.MorphStarItemID, stars);
        PlayerController.setMorphCount(2);
        Assert.Equal(moleculesAfter, InventoryWrapper.GetItemBalance(InventoryWrapper.MorphMoleculeItemID));
        Assert.Equal(cubesAfter, InventoryWrapper.GetItemBalance(InventoryWrapper.MorphCubeItemID));
        Assert.Equal(starsAfter, InventoryWrapper.GetItemBalance(InventoryWrapper.MorphStarItemID));

        // Empties the item before giving the wanted amount, because GiveItem adds to whatever the
        // world started with.
        static void SetBalance(string item, int balance)
        {
            InventoryWrapper.RemoveItem(item, InventoryWrapper.GetItemBalance(item));
            InventoryWrapper.GiveItem(item, balance);
        }
    }

    [Fact]
    public void The_nearest_hit_is_read_from_the_reported_hits_only()
    {
        var far = new RaycastHit(Vector3.Zero, Vector3.UnitY, 3f, null);
        var near = new RaycastHit(Vector3.Zero, Vector3.UnitY, 1f, null);
        var stale = new RaycastHit(Vector3.Zero, Vector3.UnitY, 0.1f, null);
        using var world = new GameWorld();
        var collider = new SceneObject("Hit").AddComponent<BoxCollider>();
        // Copies a hit and gives it a collider; all entries share the same one, so distance and
        // point are what tell them apart.
        RaycastHit Real(RaycastHit h) => h with { Collider = collider };
        // A cast that reported two hits leaves an older, nearer one behind them in the reused array.
        var hits = new[] { Real(far), Real(near), Real(stale) };
        // The count of 2 limits the search to distances 3 and 1. Reading the whole array would
        // return 0.1.
        Assert.Equal(1f, RaycastHelper.GetNearestHit(hits, 2).Distance);
        // Ties keep the earlier entry (3, 1, 1 gives the second).
        var tie = new[] { Real(far), Real(near) with { Point = Vector3.One }, Real(near) };
        Assert.Equal(Vector3.One, RaycastHelper.GetNearestHit(tie).Point);
    }

    [Fact]
    public void Leaving_a_gate_in_a_rotation_locked_level_leaves_it_locked()
    {
        // Episode 1 level 1 locks rotation.
        using var rig = new CourseRig(world => world.LoadMainMenu().SetCurrentLevel(0, 0));
        Assert.False(rig.Rotation.allowRotation);
        rig.Ball.isTutorialLevel = false;
        // Places the ball 1.5 before the cube gate; the cube shape lets it through, and x < -41
        // means that it has left the gate behind.
        rig.PlaceAt(-38.5f);
        rig.Shapes.ShapeCube();
        Assert.True(rig.StepUntil(() => rig.Position.X < -41f, 3f));
        Assert.False(rig.Rotation.allowRotation);
        // Tests the lock by its effect as well as by its flag: a swipe must neither start a turn
        // nor move the course.
        rig.SwipeUp();
        rig.Step(5);
        Assert.False(rig.Rotation.turnLeft);
        Assert.Equal(0f, rig.CourseAngle(), 0.01f);
    }

    [Fact]
    public void Leaving_a_gate_in_a_free_level_allows_turning_again()
    {
        using var rig = new CourseRig();
        rig.PlaceAt(-38.5f);
        rig.Shapes.ShapeCube();
        // The order of the two waits matters. Seeing the lock first proves that the gate took
        // turning away; without that, the second wait could succeed before the ball reached the
        // gate.
        Assert.True(rig.StepUntil(() => !rig.Rotation.allowRotation, 2f));
        Assert.True(rig.StepUntil(() => rig.Rotation.allowRotation, 2f));
    }

    [Fact]
    public void Fading_between_colours_leaves_the_colour_list_as_it_was()
    {
        using var rig = new CourseRig();
        // Read before any fade, as the reference for both later comparisons: the list entry must
        // keep this value while the current colour moves away from it and back.
        var defaultColor = rig.Colors.GetColorById("Default")!.color;
        rig.Colors.ChangeColor("MorphCube");
        rig.StepSeconds(0.5f);
        Assert.Equal(rig.Colors.GetColorById("MorphCube")!.color, rig.Colors.currentColor!.color);
        Assert.Equal(defaultColor, rig.Colors.GetColorById("Default")!.color);
        rig.Colors.ResetColor("Morph");
        rig.StepSeconds(0.5f);
        Assert.Equal(defaultColor, rig.Colors.currentColor!.color);
    }
}
