namespace Engine;

/// <summary>The command line's --headless mode: the same start-up as the window, then N fixed frames.</summary>
public static class HeadlessRun
{
    public static int Run(HostOptions options)
    {
        var clock = 0f;
        Runtime.Reset(() => clock);
        try
        {
            GameStartup.Configure(options);
            Scenes.LoadNow(options.Scene ?? Scenes.NameOf(0));
            var frames = options.Frames ?? 600;
            const float step = 1f / 60f;
            for (var i = 0; i < frames && !Platform.QuitRequested; i++)
            {
                clock += step;
                Runtime.Step(step);
            }
            Log.Info($"Headless run finished after {Time.FrameCount} frames in scene '{Scenes.Active?.Name}'");
            return 0;
        }
        catch (Exception e)
        {
            Log.Exception(e, "The game stopped");
            return 1;
        }
        finally
        {
            GameStartup.Shutdown();
            Log.CloseFile();
        }
    }
}
