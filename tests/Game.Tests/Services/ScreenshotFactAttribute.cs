using Engine;

namespace Game.Tests.Services;

/// <summary>
/// A test that photographs a screen in a real window, run on request only (TUMBLEWISE_SCREENSHOTS=1, under
/// xvfb-run): a window opened while another test assembly sends real input to its own would take that one's focus.
/// </summary>
public sealed class ScreenshotFactAttribute : FactAttribute
{
    public ScreenshotFactAttribute()
    {
        if (Environment.GetEnvironmentVariable("TUMBLEWISE_SCREENSHOTS") != "1")
            Skip = "screenshots run on request: TUMBLEWISE_SCREENSHOTS=1 xvfb-run -a dotnet test --filter ServicesWindowTests";
        else if (!Platform.HasDisplay())
            Skip = "needs a display: run under xvfb-run";
    }
}
