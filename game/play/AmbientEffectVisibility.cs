using Engine;

namespace Game.Play;

/// <summary>
/// Raises designer events on the frame after its renderer became visible or invisible, so ambient effects run
/// only while seen. Main thread; lives with its scene.
/// </summary>
public class AmbientEffectVisibility : Behaviour
{
    public EventList OnBecameVisibleEvent = new();

    public EventList OnBecameInvisibleEvent = new();

    public bool BecameVisible;

    public bool BecameInvisible;

    protected override void OnBecameVisible() => BecameVisible = true;

    protected override void OnBecameInvisible() => BecameInvisible = true;

    protected override void Update()
    {
        if (BecameVisible)
            OnBecameVisibleEvent.Invoke();
        if (BecameInvisible)
            OnBecameInvisibleEvent.Invoke();
        BecameVisible = false;
        BecameInvisible = false;
    }
}
