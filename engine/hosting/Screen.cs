namespace Engine;

/// <summary>The size of the game's screen in pixels: the window's, or a fixed size when headless.</summary>
public static class Screen
{
    public static int Width { get; internal set; } = 1280;

    public static int Height { get; internal set; } = 720;

    /// <summary>
    /// Dots per inch of the screen: the monitor's, else 96 × the window's scale; never 0, since gesture
    /// thresholds are scaled by it. Headless runs report 96 unless a test sets another.
    /// </summary>
    public static float Dpi { get; internal set; } = DefaultDpi;

    internal const float DefaultDpi = 96f;

    /// <summary>True while a window with a graphics context is open on this thread.</summary>
    public static bool HasGraphics { get; internal set; }

    /// <summary>Headless runs and tests pick the screen size they want to lay out against.</summary>
    public static void SetHeadlessSize(int width, int height)
    {
        if (HasGraphics)
            throw new InvalidOperationException("the window decides the screen size");
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Width = width;
        Height = height;
    }

    public static void SetHeadlessDpi(float dpi)
    {
        if (HasGraphics)
            throw new InvalidOperationException("the monitor decides the screen density");
        if (!(dpi > 0f) || float.IsInfinity(dpi))
            throw new ArgumentOutOfRangeException(nameof(dpi), dpi, "a density is a finite number above 0");
        Dpi = dpi;
    }

    /// <summary>
    /// The density of a monitor <paramref name="pixels"/> wide and <paramref name="millimetres"/> across. Monitors that
    /// report no size, or an implausible one (virtual displays), give 96 × the window scale instead.
    /// </summary>
    internal static float DensityFrom(int pixels, int millimetres, float windowScale)
    {
        if (pixels > 0 && millimetres > 0)
        {
            var dpi = pixels / (millimetres / 25.4f);
            if (dpi is >= 50f and <= 1200f)
                return dpi;
        }
        return windowScale > 0f && float.IsFinite(windowScale) ? DefaultDpi * windowScale : DefaultDpi;
    }

    internal static void Reset()
    {
        Width = 1280;
        Height = 720;
        Dpi = DefaultDpi;
        HasGraphics = false;
    }
}
