using Engine;

namespace Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        GameTypes.EnsureLoaded();
        HostOptions options;
        try
        {
            options = HostOptions.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(HostOptions.Usage);
            return 64;
        }
        return options.Headless ? HeadlessRun.Run(options) : WindowHost.Run(options);
    }
}
