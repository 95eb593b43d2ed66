namespace Engine.Tests;

/// <summary>The headless host waits between frames for background work, and for the work that work starts.</summary>
public sealed class BackgroundWorkTests : IDisposable
{
    private readonly TestWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void Work_started_by_background_work_has_ended_before_the_next_frame()
    {
        var done = 0;
        world.Host.BeforeFrame += frame =>
        {
            if (frame == 1)
                BackgroundWork.Start("outer", () =>
                {
                    // As slow as a loaded machine can be: the frames must not run ahead of either.
                    Thread.Sleep(50);
                    BackgroundWork.Start("inner", () =>
                    {
                        Thread.Sleep(50);
                        Volatile.Write(ref done, 1);
                    });
                });
        };

        world.Host.Step();

        Assert.Equal(1, Volatile.Read(ref done));
    }
}
