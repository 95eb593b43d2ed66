using System.Diagnostics;
using System.Numerics;
using Engine;
using Raylib_cs;

namespace Bench;

/// <summary>
/// Clicks for a benchmark that drives the game as a player does: headless they are injected for the next frames;
/// in a window they are real X input sent with xdotool at the window's position (the press arrives a few
/// milliseconds later, as a player's would). Positions are the engine's screen pixels from the bottom left.
/// Main thread.
/// </summary>
internal static class Pointer
{
    /// <summary>Presses and releases the left button at the position.</summary>
    public static void Click(Vector2 position)
    {
        if (!Screen.HasGraphics)
        {
            new InputInjector().Click(position);
            return;
        }
        var (x, y) = OnDisplay(position);
        Xdotool("mousemove", x, y, "click", "1");
    }

    /// <summary>In a window: presses there, holds for <paramref name="seconds"/>, drags up (positive) or down by <paramref name="drag"/> pixels, lets go.</summary>
    public static void Gesture(Vector2 position, float seconds, float drag)
    {
        var (x, y) = OnDisplay(position);
        var hold = seconds.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);
        if (drag == 0f)
            Xdotool("mousemove", x, y, "mousedown", "1", "sleep", hold, "mouseup", "1");
        else
            Xdotool("mousemove", x, y, "mousedown", "1", "sleep", hold, "mousemove_relative", "--", "0", ((int)-drag).ToString(System.Globalization.CultureInfo.InvariantCulture), "sleep", "0.03", "mouseup", "1");
    }

    private static (string X, string Y) OnDisplay(Vector2 position)
    {
        var window = Raylib.GetWindowPosition();
        return (((int)(window.X + position.X)).ToString(System.Globalization.CultureInfo.InvariantCulture),
            ((int)(window.Y + Screen.Height - position.Y)).ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    private static void Xdotool(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { UseShellExecute = false };
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        // Not waited for: the frame loop goes on while the click travels, as it would for a player's.
        Process.Start(start)?.Dispose();
    }
}
