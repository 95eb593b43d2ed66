namespace Engine.Tests;

public class ShippedLayerTests
{
    [Fact]
    public void The_shipped_content_names_the_moving_cubes_layer()
    {
        using var host = new HeadlessHost();
        Assert.Equal(11, Layers.NameToLayer("MovingCubes"));
        Assert.Equal(1 << 11, Layers.Mask("MovingCubes"));
    }
}
