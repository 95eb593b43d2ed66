using Engine;

namespace Game.Tests.Services;

/// <summary>A test that needs a real window: skipped where no display exists (CI runs it under xvfb).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!Platform.HasDisplay())
            Skip = "needs a display: run under xvfb-run";
    }
}
