using Raylib_cs;

namespace Engine;

/// <summary>
/// Reads the frame back and writes it as PNG to a full path. Raylib's own screenshot call drops the folder,
/// so the image is exported here; the 2D batch is flushed first or the last UI drawing would be missing.
/// </summary>
public static class Screenshot
{
    private static Raylib_cs.Image? captured;
    private static string? requested;

    /// <summary>Asks the window to write this frame, as drawn, to <paramref name="path"/> once it is drawn; false headless.</summary>
    public static bool SaveAfterThisFrame(string path)
    {
        if (!Screen.HasGraphics)
            return false;
        requested = Path.GetFullPath(path);
        return true;
    }

    /// <summary>Writes the frame a caller asked for; the window calls it between drawing and the buffer swap.</summary>
    internal static void SaveRequested()
    {
        if (requested is not { } path)
            return;
        requested = null;
        Capture();
        Save(path);
    }

    /// <summary>Takes the current frame before it is presented; call between drawing and the buffer swap.</summary>
    internal static void Capture()
    {
        Rlgl.DrawRenderBatchActive();
        if (captured is { } old)
            Raylib.UnloadImage(old);
        captured = Raylib.LoadImageFromScreen();
    }

    /// <summary>Writes the captured frame (or, failing that, the current one) to <paramref name="path"/>.</summary>
    internal static bool Save(string path)
    {
        if (!Screen.HasGraphics)
        {
            Log.Error("A screenshot needs a window.");
            return false;
        }
        if (captured is null)
            Capture();
        var image = captured!.Value;
        captured = null;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            if (!Raylib.ExportImage(image, path))
            {
                Log.Error($"Could not write the screenshot to {path}");
                return false;
            }
            Log.Info($"Screenshot written to {path}");
            return true;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
