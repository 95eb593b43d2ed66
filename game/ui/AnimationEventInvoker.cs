using Engine;

namespace Game.UI;

/// <summary>Forwards three animation events to designer lists, so clips can call anything the scene wires. Main thread.</summary>
public class AnimationEventInvoker : Behaviour
{
    public EventList AnimationEvent1 = new();
    public EventList AnimationEvent2 = new();
    public EventList AnimationEvent3 = new();

    public void TriggerAnimationEvent1() => AnimationEvent1.Invoke();

    public void TriggerAnimationEvent2() => AnimationEvent2.Invoke();

    public void TriggerAnimationEvent3() => AnimationEvent3.Invoke();
}
