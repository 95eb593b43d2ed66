namespace Engine;

/// <summary>The command line of the game: what to run, how long, and where to keep data.</summary>
public sealed class HostOptions
{
    public bool Headless { get; set; }

    /// <summary>Frames to run before exiting; null runs until the window closes.</summary>
    public int? Frames { get; set; }

    /// <summary>The scene to start in, by name; null starts at build index 0.</summary>
    public string? Scene { get; set; }

    /// <summary>Where to write a PNG of the window after the last frame.</summary>
    public string? Screenshot { get; set; }

    public string? DataDir { get; set; }

    public bool Developer { get; set; }

    public static string Usage =>
        $"usage: {AppInfo.ProductName} [--headless] [--frames N] [--scene NAME] [--screenshot FILE] [--data-dir DIR] [--developer]";

    /// <summary>Parses the arguments; a bad one throws <see cref="ArgumentException"/> saying which and why.</summary>
    public static HostOptions Parse(IReadOnlyList<string> args)
    {
        var options = new HostOptions();
        for (var i = 0; i < args.Count; i++)
        {
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new ArgumentException($"{args[i]} needs a value");
                return args[++i];
            }

            switch (args[i])
            {
                case "--headless": options.Headless = true; break;
                case "--developer": options.Developer = true; break;
                case "--frames":
                    var text = Value();
                    options.Frames = int.TryParse(text, out var frames) && frames > 0
                        ? frames
                        : throw new ArgumentException($"--frames takes a whole number above 0, not '{text}'");
                    break;
                case "--scene": options.Scene = Value(); break;
                case "--screenshot": options.Screenshot = Path.GetFullPath(Value()); break;
                case "--data-dir": options.DataDir = Path.GetFullPath(Value()); break;
                default: throw new ArgumentException($"unknown option '{args[i]}'");
            }
        }
        if (options.Headless && options.Screenshot is not null)
            throw new ArgumentException("--screenshot needs a window; drop --headless");
        return options;
    }
}
