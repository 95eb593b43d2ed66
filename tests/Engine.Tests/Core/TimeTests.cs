/*
 * Checks that Time refuses zero, negative, NaN and infinite step lengths with an exception, and
 * that frames still run on the old length afterwards.
 */
namespace Engine.Tests;

public class TimeTests : IDisposable
{
    private readonly TestWorld world = new();

    public void Dispose() => world.Dispose();

    [Theory]
    [InlineData(0f)]
    [InlineData(-0.02f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Step_lengths_that_would_stall_the_frame_are_refused(float seconds)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.FixedDeltaTime = seconds);
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.MaximumDeltaTime = seconds);
        Assert.Equal(0.02f, Time.FixedDeltaTime);
        world.Host.Step();
        // One frame has run one fixed step of 0.02 seconds, so the refused values left nothing
        // behind.
        Assert.Equal(0.02f, Time.FixedTime, 5);
    }
}
