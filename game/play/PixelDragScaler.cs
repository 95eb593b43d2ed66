using Engine;

namespace Game.Play;

/// <summary>
/// Scales the UI event system's drag threshold with the screen density, as the gestures scale theirs, so a
/// drag takes the same finger travel on every screen. Set once when created; main thread.
/// </summary>
public class PixelDragScaler : Behaviour
{
    public EventSystem? eventSystem;

    public int referenceDPI = 100;

    public int referencePixelDrag = 5;

    protected override void Awake()
    {
        if (eventSystem is null)
            return;
        var scaled = referencePixelDrag * Screen.Dpi / referenceDPI;
        eventSystem.PixelDragThreshold = (int)MathF.Round(MathF.Max(scaled, referencePixelDrag));
    }
}
