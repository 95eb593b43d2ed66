namespace Engine;

/// <summary>The size of the game's screen in pixels: the window's, or a fixed size when headless.</summary>
public static class Screen
{
    public static int Width { get; internal set; } = 1280;

    public static int Height { get; internal set; } = 720;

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

    internal static void Reset()
    {
        Width = 1280;
        Height = 720;
        HasGraphics = false;
    }
}
