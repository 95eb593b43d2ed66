namespace Engine.Tests.Input;

public sealed class ScreenDensityTests
{
    [Theory]
    [InlineData(1920, 508, 1f, 96f)]        // a 20-inch-wide panel
    [InlineData(2560, 344, 1f, 189.02f)]    // a laptop panel
    [InlineData(1280, 0, 1f, 96f)]          // no physical size: 96 x scale
    [InlineData(1280, 0, 2f, 192f)]
    [InlineData(1280, 3, 1.5f, 144f)]       // virtual displays report nonsense sizes
    [InlineData(0, 0, 0f, 96f)]             // never 0, or every tap would read as a swipe
    [InlineData(0, 0, float.NaN, 96f)]
    public void DensityComesFromTheMonitorOrTheWindowScale(int pixels, int millimetres, float scale, float expected)
    {
        Assert.Equal(expected, Screen.DensityFrom(pixels, millimetres, scale), 0.01f);
    }

    [Fact]
    public void HeadlessDensityIs96AndRefusesZero()
    {
        using var host = new HeadlessHost(loadBuildList: false);
        Assert.Equal(96f, Screen.Dpi);
        Assert.Throws<ArgumentOutOfRangeException>(() => Screen.SetHeadlessDpi(0));
        Screen.SetHeadlessDpi(401);
        Assert.Equal(401f, Screen.Dpi);
    }
}
