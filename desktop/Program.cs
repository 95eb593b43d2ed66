/*
 * Turns the command line into one headless or windowed run: each Take strips its own options,
 * HostOptions parses what is left, and a level, save loop or script is chained into
 * AfterFirstScene before the host starts.
 */
using Engine;

namespace Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        GameTypes.EnsureLoaded();
        HostOptions options;
        (int Episode, int Level)? level;
        bool saveLoop;
        IReadOnlyList<ScriptStep>? script;
        string? screenshots;
        // SaveLoop must look before LevelStart strips --level, or it could not refuse the two
        // together; the --scene MainMenu it adds is then read by HostOptions.
        try
        {
            (args, script, screenshots) = PlayScript.Take(args);
            (args, saveLoop) = SaveLoop.Take(args);
            (args, level) = LevelStart.Take(args);
            options = HostOptions.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(HostOptions.Usage + $" [{LevelStart.Option} NAME] [{PlayScript.Option} FILE [{PlayScript.ScreenshotOption} DIR]]");
            return 64;
        }
        if (level is { } open)
            options.AfterFirstScene = () => LevelStart.OpenOnceTheMainMenuIsUp(open.Episode, open.Level);
        else if (saveLoop)
            options.AfterFirstScene = SaveLoop.StartAfterMainMenu;
        if (script is not null)
        {
            // Held in a local because the lambda replaces the property: reading it there would
            // make the lambda call itself without end.
            var before = options.AfterFirstScene;
            options.AfterFirstScene = () =>
            {
                before?.Invoke();
                ScriptPlayer.Begin(script, screenshots);
            };
        }
        return options.Headless ? HeadlessRun.Run(options) : WindowHost.Run(options);
    }
}
