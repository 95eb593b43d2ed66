/*
 * Checks how the ball's shapes behave at gates, in free flight, on ramps and when rolling
 * backward. Request turns a shape value into the matching call on Shapeshifting; the tests then
 * step the rig and read the ball's shape, its morph counters, the static score and the raised
 * events. The gates lie 4 apart along negative x, so a start position decides which gate is met
 * first. Shape requests normally act at once, but on a ramp they wait in morphPool.
 */
using Game.Core;
using Game.Play;

namespace Game.Tests.Play.Ball;

/// <summary>Shapes against the test course's three gates (cube at x -40, star -44, molecule -48).</summary>
public class ShapeTests
{
    [Theory]
    [InlineData(Shapeshifting.Shapes.Cube, -37.5f, "GateCube", "OnMorphCubeSuccess")]
    [InlineData(Shapeshifting.Shapes.Star, -41.6f, "GateStar", "OnMorphStarSuccess")]
    [InlineData(Shapeshifting.Shapes.Molecule, -45.6f, "GateMolecule", "OnMorphMoleculeSuccess")]
    public void Each_shape_passes_its_own_gate_and_scores_it_once(Shapeshifting.Shapes shape, float start, string gate, string success)
    {
        using var rig = new CourseRig();
        rig.PlaceAt(start);
        Request(rig.Shapes, shape);
        Assert.Equal(shape, rig.Ball.playerShape);
        var gateX = Engine.SceneObject.Find("Level/" + gate)!.Transform.Position.X;
        // Stops 1.5 past the gate and so before the next one: for the cube that is -41.5, with the
        // star gate still 2.5 away. The counts below therefore belong to one gate.
        Assert.True(rig.StepUntil(() => rig.Position.X < gateX - 1.5f, 3f), $"the ball stopped at {CourseRig.Format(rig.Position)}");
        // Passes if the success event occurs exactly once; other events in the list do not matter.
        Assert.Single(rig.Raised, success);
        Assert.Equal(1, rig.Ball.morphCount);
        Assert.True(rig.Ball.morphScore > 0);
        // Equal totals show that nothing but the gate has scored on the way.
        Assert.Equal(rig.Ball.morphScore, PlayerController.totalScore);
        if (shape == Shapeshifting.Shapes.Star)
            Assert.Equal(2, PlayerController.comboMulti);
        if (shape == Shapeshifting.Shapes.Molecule)
            Assert.Contains("OnTimePlus", rig.Raised);
    }

    [Theory]
    [InlineData(Shapeshifting.Shapes.Cube, -41.6f)]
    [InlineData(Shapeshifting.Shapes.Normal, -41.6f)]
    [InlineData(Shapeshifting.Shapes.Molecule, -37.5f)]
    public void A_wrong_shape_bounces_back_from_a_gate_and_adds_nothing(Shapeshifting.Shapes shape, float start)
    {
        using var rig = new CourseRig();
        rig.PlaceAt(start);
        Request(rig.Shapes, shape);
        // The ball travels toward negative x, so a clearly positive speed is the rebound.
        var bounced = rig.StepUntil(() => rig.Body.Velocity.X > 1f, 2f);
        Assert.True(bounced, $"no bounce; the ball is at {CourseRig.Format(rig.Position)}");
        Assert.Equal(Shapeshifting.Shapes.Normal, rig.Ball.playerShape);
        Assert.Equal(0, rig.Ball.morphCount);
        Assert.Equal(0, PlayerController.totalScore);
        // Matching by the ending covers the success events of all three shapes, not just the
        // requested one.
        Assert.DoesNotContain(rig.Raised, e => e.EndsWith("Success", StringComparison.Ordinal));
    }

    [Fact]
    public void A_shape_glides_at_a_fixed_height_and_reverts_after_it_has_been_held()
    {
        using var rig = new CourseRig();
        rig.PlaceAt(-2f);
        rig.Remove("Level/Obstacle");
        rig.Shapes.ShapeStar();
        rig.StepSeconds(0.5f);
        var glide = rig.Position.Y;
        Assert.Equal(1f, glide, 0.01f);
        // A second look half a second later, with a much tighter tolerance, shows that the height
        // is held and not merely passed through.
        rig.StepSeconds(0.5f);
        Assert.Equal(glide, rig.Position.Y, 0.001f);
        Assert.True(rig.StepUntil(() => rig.Ball.playerShape == Shapeshifting.Shapes.Normal, 3f));
        // Waited for separately, because the end event may come later than the change of shape;
        // jumping and floor height are checked after it.
        Assert.True(rig.StepUntil(() => rig.Raised.Contains("OnMorphEnded"), 3f));
        Assert.True(rig.Ball.allowJumping);
        Assert.InRange(rig.Position.Y, -0.1f, 0.1f);
    }

    [Fact]
    public void A_request_held_on_a_ramp_is_applied_when_the_ramp_is_left_and_a_replaced_one_gives_its_charge_back()
    {
        using var rig = new CourseRig(world =>
        {
            // Counted charges: episode 1 level 10's row shows the morph flags.
            var manager = world.LoadMainMenu();
            // Zero-based, so (0, 9) is episode 1 level 10.
            manager.SetCurrentLevel(0, 9);
        });
        Assert.True(Engine.Scenes.FindObjectOfType<ConfigurationManager>()!.GetCurrentLevelConfigData()!.FlagsVisible);
        InventoryWrapper.GiveItem(InventoryWrapper.MorphStarItemID, 2);
        // Noted before a charge is spent. If the balance is n, the click makes it n - 1, and the
        // cube replacing the waiting star must bring it back to n.
        var stars = InventoryWrapper.GetItemBalance(InventoryWrapper.MorphStarItemID);
        rig.Ball.TouchingRamp = true;
        // The morph button takes one charge per click and then asks for the shape.
        InventoryWrapper.TakeItem(InventoryWrapper.MorphStarItemID, 1);
        rig.Shapes.ShapeStar();
        InventoryWrapper.TakeItem(InventoryWrapper.MorphCubeItemID, 1);
        rig.Shapes.ShapeCube();
        Assert.Equal(Shapeshifting.Shapes.Cube, rig.Shapes.morphPool);
        Assert.Equal(stars, InventoryWrapper.GetItemBalance(InventoryWrapper.MorphStarItemID));
        // A frame on the ramp must leave the request waiting; the first frame off it applies the
        // cube and empties the pool, for which Normal stands.
        rig.Step();
        Assert.Equal(Shapeshifting.Shapes.Normal, rig.Ball.playerShape);
        rig.Ball.TouchingRamp = false;
        rig.Step();
        Assert.Equal(Shapeshifting.Shapes.Cube, rig.Ball.playerShape);
        Assert.Equal(Shapeshifting.Shapes.Normal, rig.Shapes.morphPool);
        Assert.DoesNotContain("OnMorphStarStarted", rig.Raised);
    }

    [Fact]
    public void A_shape_taken_while_the_ball_rolls_backward_sends_it_forward_again()
    {
        using var rig = new CourseRig();
        rig.PlaceAt(-2f, speed: -2f);
        rig.Shapes.ShapeCube();
        // No frame is stepped in between, so the shape request itself must set this velocity.
        Assert.Equal(PlayerController.turnShapeFlightKnockBackVelocity, rig.Body.Velocity);
        Assert.False(rig.Ball.allowJumping);
    }

    private static void Request(Shapeshifting shapes, Shapeshifting.Shapes shape)
    {
        // Normal has no case and leaves the ball unchanged, which the wrong-shape test relies on.
        switch (shape)
        {
            case Shapeshifting.Shapes.Cube:
                shapes.ShapeCube();
                break;
            case Shapeshifting.Shapes.Star:
                shapes.ShapeStar();
                break;
            case Shapeshifting.Shapes.Molecule:
                shapes.ShapeMolekule();
                break;
        }
    }
}
