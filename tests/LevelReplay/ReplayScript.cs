/*
 * Turns command-line arguments into the settings of one replay. Parse walks them as pairs of
 * option and value, and Positive vets each number; what they refuse is thrown as an
 * ArgumentException, which Main prints with the usage before returning 64.
 */
using System.Globalization;

namespace LevelReplay;

/// <summary>A replay's command line: the scene, the frames that start a tap, how many frames at most, how often to trace.</summary>
public sealed record ReplayScript(string Scene, IReadOnlySet<int> Taps, int Frames, int Every)
{
    public static ReplayScript Parse(IReadOnlyList<string> args)
    {
        string? scene = null;
        // A set, so a frame named twice is still one tap.
        var taps = new HashSet<int>();
        var frames = 3600;
        var every = 5;
        for (var i = 0; i < args.Count; i++)
        {
            // The value is fetched before the option is looked at, so a trailing option without
            // one stops here.
            var value = i + 1 < args.Count ? args[i + 1] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--scene":
                    scene = value;
                    break;
                case "--tap":
                    taps.Add(Positive(args[i], value));
                    break;
                case "--frames":
                    frames = Positive(args[i], value);
                    break;
                case "--every":
                    every = Positive(args[i], value);
                    break;
                default:
                    throw new ArgumentException($"unknown option '{args[i]}'");
            }
            i++;
        }
        return new ReplayScript(scene ?? throw new ArgumentException("--scene is required"), taps, frames, every);
    }

    /// <summary>
    /// NumberStyles.None admits digits only, so signs, spaces and separators are refused, as are 0
    /// and numbers too big for an int. Main relies on this when it divides by Every.
    /// </summary>
    private static int Positive(string option, string value) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
            ? n
            : throw new ArgumentException($"{option} takes a whole number above 0, not '{value}'");
}
