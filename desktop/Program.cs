using Engine;

namespace Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        GameTypes.EnsureLoaded();
        HostOptions options;
        (int Episode, int Level)? level;
        try
        {
            (args, level) = LevelStart.Take(args);
            options = HostOptions.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(HostOptions.Usage + $" [{LevelStart.Option} NAME]");
            return 64;
        }
        if (level is { } open)
            options.AfterFirstScene = () => LevelStart.OpenAfterMainMenu(open.Episode, open.Level);
        return options.Headless ? HeadlessRun.Run(options) : WindowHost.Run(options);
    }
}
