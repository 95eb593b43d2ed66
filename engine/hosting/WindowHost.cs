/*
 * Opens the raylib window, steps the runtime once per pass of the loop and turns the way the run
 * ended into an exit code. Run configures the game before any window exists, so a failed
 * configuration returns without opening one. Screen.HasGraphics is set only once the window is
 * ready, because input polling and screenshots test it. RunFrames then loops until the window
 * closes, a quit is requested or the frame limit is reached, and Run tears everything down in its
 * finally block.
 */
using System.Diagnostics;
using Raylib_cs;

namespace Engine;

/// <summary>
/// The desktop window: 1280x720, resizable, at the target frame rate. Escape is left to the game (the back key).
/// Frames run on the wall clock; focus loss and minimising pause the app, closing quits it.
/// </summary>
public static class WindowHost
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    /// <summary>Runs the game in a window until it closes (or for <see cref="HostOptions.Frames"/> frames); returns the exit code.</summary>
    public static int Run(HostOptions options, Action? beforeFirstScene = null)
    {
        if (!Platform.HasDisplay())
        {
            Console.Error.WriteLine("No display found (DISPLAY and WAYLAND_DISPLAY are unset). Run with --headless, or under xvfb-run.");
            return 2;
        }
        var clock = Stopwatch.StartNew();
        Runtime.Reset(() => (float)clock.Elapsed.TotalSeconds);
        if (!GameStartup.TryConfigure(options))
        {
            Log.CloseFile();
            return Platform.StoppedExitCode;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(DefaultWidth, DefaultHeight, AppInfo.ProductName);
        if (!Raylib.IsWindowReady())
        {
            Log.Error("The window could not be opened (OpenGL 3.3 is required).");
            return 3;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Screen.HasGraphics = true;
        var exitCode = 0;
        var multisample = new MultisampleTarget();
        try
        {
            beforeFirstScene?.Invoke();
            GameStartup.LoadFirstScene(options);
            RunFrames(options, multisample);
            // Normally writes the image captured before the last buffer swap; if the loop ended
            // before its frame limit, Save reads the screen itself.
            if (options.Screenshot is not null)
                exitCode = Screenshot.Save(options.Screenshot) ? 0 : 4;
            // Checked last, so a stop error replaces the screenshot's 0 or 4.
            if (Platform.StopError is not null)
                exitCode = Platform.StoppedExitCode;
        }
        catch (Exception e)
        {
            Log.Exception(e, "The game stopped");
            exitCode = Platform.StoppedExitCode;
        }
        finally
        {
            // Input's shutdown hands raylib its callbacks back, which needs the window still open,
            // so CloseWindow comes later.
            GameStartup.Shutdown();
            Screen.Reset();
            multisample.Dispose();
            Raylib.CloseWindow();
            Log.CloseFile();
        }
        return exitCode;
    }

    private static void RunFrames(HostOptions options, MultisampleTarget multisample)
    {
        var frames = 0;
        var paused = false;
        // No ordinary rate equals this, so the first pass applies the target.
        var targetRate = int.MinValue;
        var showingError = false;
        while (!Raylib.WindowShouldClose() && !Platform.QuitRequested)
        {
            if (!showingError && Platform.StopError is { } error)
            {
                // The game can't go on: its scenes give way to the message until the player closes the window.
                showingError = true;
                ErrorScreen.Show(error);
            }
            if (Time.TargetFrameRate != targetRate)
            {
                targetRate = Time.TargetFrameRate;
                // Negative rates become 0, which raylib takes as no limit.
                Raylib.SetTargetFPS(Math.Max(0, targetRate));
            }
            var nowPaused = !Raylib.IsWindowFocused() || Raylib.IsWindowMinimized();
            // Runs with a frame limit ignore focus, so they carry on in the background.
            if (nowPaused != paused && !options.Frames.HasValue)
            {
                paused = nowPaused;
                GameStartup.Pause(paused);
            }
            Screen.Width = Raylib.GetScreenWidth();
            Screen.Height = Raylib.GetScreenHeight();

            Raylib.BeginDrawing();
            multisample.Begin(Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), QualitySettings.AntiAliasingSamples);
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            // The first frame has no earlier one to measure, so it gets a fixed 1/60 s.
            Runtime.Step(frames == 0 ? 1f / 60f : Raylib.GetFrameTime());
            multisample.Resolve();
            Screenshot.SaveRequested();
            frames++;
            // Tested after the increment: a limit of 1 draws one frame, and so does 0.
            var last = options.Frames is { } limit && frames >= limit;
            if (last && options.Screenshot is not null)
                Screenshot.Capture();
            Raylib.EndDrawing();
            if (last)
                break;
        }
    }
}
