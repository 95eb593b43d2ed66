namespace Engine.Tests;

public class ShippedLayerTests
{
    [Fact]
    public void The_shipped_content_names_the_layers_the_game_masks_by_number()
    {
        using var host = new HeadlessHost();
        Assert.Equal(12, Layers.NameToLayer("MovingCubes"));
        // The ball's unstick ray (4609) must see ground, default and moving cubes; its jump rays (-1025) skip the ball.
        Assert.Equal(4609, Layers.Mask("Default", "Ground", "MovingCubes"));
        Assert.Equal(-1025, ~Layers.Mask("Player"));
        Assert.Equal(2560, Layers.Mask("Ground", "Obstacles"));
    }
}
