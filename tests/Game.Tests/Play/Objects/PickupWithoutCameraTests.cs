/*
 * Activates a coin where no camera exists, so the reward has to come without a flight.
 */
using System.Numerics;
using Engine;
using Game.Play;

namespace Game.Tests.Play.Objects;

/// <summary>A pick-up in a scene without a camera to fly across.</summary>
public class PickupWithoutCameraTests
{
    [Fact]
    public void Without_a_camera_the_pick_up_is_collected_where_it_is()
    {
        using var rig = new ObjectRig();
        var pickup = ObjectRig.Place("CoinBronze", new Vector3(-3, 0, 0)).GetComponent<ItemPickup>()!;
        var rewards = 0;
        pickup.onItemCollect = () => rewards++;
        rig.Host.Step();
        pickup.Activate();
        // No frame has run since Activate, so the reward must be given inside that call; the item
        // itself leaves within 0.5 s.
        Assert.Equal(1, rewards);
        Assert.False(pickup.isAnimationOngoing());
        rig.Host.StepSeconds(0.5f);
        Assert.False(pickup.SceneObject.ActiveSelf);
    }
}
