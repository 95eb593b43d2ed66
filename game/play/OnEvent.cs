using Engine;

namespace Game.Play;

/// <summary>
/// A trigger volume that raises designer events when colliders enter, stay in or leave it, filtered by tag.
/// Main thread; lives with its level scene. The object has a rigid body (made kinematic) and a box collider
/// (made a trigger).
/// </summary>
public class OnEvent : Behaviour
{
    public enum Event
    {
        Enter = 0,
        Stay = 1,
        Exit = 2,
    }

    /// <summary>Tags let through; an empty list lets every collider through.</summary>
    public List<string> ReactToTag = new();

    public EventList OnEnter = new();

    public EventList OnStay = new();

    public EventList OnExit = new();

    protected override void Start()
    {
        var body = GetComponent<Rigidbody>();
        if (body is not null)
            body.IsKinematic = true;
        var box = GetComponent<BoxCollider>();
        if (box is not null)
            box.IsTrigger = true;
    }

    protected override void OnTriggerEnter(Collider other) => EventIs(Event.Enter, other);

    protected override void OnTriggerStay(Collider other) => EventIs(Event.Stay, other);

    protected override void OnTriggerExit(Collider other) => EventIs(Event.Exit, other);

    public void EventIs(Event kind, Collider other)
    {
        if (!Passes(other.Tag))
            return;
        switch (kind)
        {
            case Event.Enter: OnEnter.Invoke(); break;
            case Event.Stay: OnStay.Invoke(); break;
            case Event.Exit: OnExit.Invoke(); break;
        }
    }

    // A list holding only empty texts blocks everything: empty entries never match.
    private bool Passes(string tag)
    {
        if (ReactToTag.Count == 0)
            return true;
        foreach (var t in ReactToTag)
        {
            if (!string.IsNullOrEmpty(t) && t == tag)
                return true;
        }
        return false;
    }
}
