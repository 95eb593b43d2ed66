namespace Engine;

/// <summary>
/// The command line's --headless mode: the same start-up as the window, then N fixed frames. Between frames it
/// waits for the game's background work, so a run reaches the same state in the same frame on any machine.
/// </summary>
public static class HeadlessRun
{
    public static int Run(HostOptions options)
    {
        var clock = 0f;
        Runtime.Reset(() => clock);
        try
        {
            if (!GameStartup.TryConfigure(options))
                return Platform.StoppedExitCode;
            var frames = options.Frames ?? 600;
            const float step = 1f / 60f;
            if (GameStartup.LoadFirstScene(options))
            {
                for (var i = 0; i < frames && !Platform.QuitRequested && Platform.StopError is null; i++)
                {
                    clock += step;
                    Runtime.Step(step);
                    BackgroundWork.WaitBetweenFrames();
                }
            }
            if (Platform.StopError is not null)
            {
                Log.Info($"Headless run stopped after {Time.FrameCount} frames " + (Scenes.Active is { } scene ? $"in scene '{scene.Name}'" : "with no scene open"));
                return Platform.StoppedExitCode;
            }
            Log.Info($"Headless run finished after {Time.FrameCount} frames in scene '{Scenes.Active?.Name}'");
            return 0;
        }
        catch (Exception e)
        {
            Log.Exception(e, "The game stopped");
            return Platform.StoppedExitCode;
        }
        finally
        {
            GameStartup.Shutdown();
            Log.CloseFile();
        }
    }
}
