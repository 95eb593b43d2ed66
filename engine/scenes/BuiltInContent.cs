namespace Engine;

/// <summary>
/// The value types and asset kinds every subsystem teaches the scene reader, registered once before the
/// first file is read. Each subsystem adds its own line.
/// </summary>
internal static class BuiltInContent
{
    private static int registered;

    public static void EnsureRegistered()
    {
        if (Interlocked.Exchange(ref registered, 1) == 1)
            return;
        RenderingAssets.Register();
        AudioAssets.Register();
        CurveAssets.Register();
        AnimationAssets.Register();
        UiAssets.Register();
    }
}
