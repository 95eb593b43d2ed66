/*
 * Turns the physics hooks an object receives into "Hook OtherName" strings, kept in arrival order,
 * so a test can step the world and then search or count them. Stay hooks add an entry on each
 * call, so the list grows while a contact lasts.
 */
namespace Engine.Tests;

/// <summary>Counts the contact and trigger hooks its object receives, by hook and the other collider's object name.</summary>
public sealed class ContactLog : Behaviour
{
    public readonly List<string> Events = new();

    public int Count(string hook, string other) => Events.Count(e => e == $"{hook} {other}");

    public Action<Collision>? OnEnter;

    protected override void OnCollisionEnter(Collision collision)
    {
        // Logged before the callback runs, so an OnEnter handler already finds this contact in
        // Events.
        Events.Add($"CollisionEnter {collision.Collider.Name}");
        OnEnter?.Invoke(collision);
    }

    protected override void OnCollisionStay(Collision collision) => Events.Add($"CollisionStay {collision.Collider.Name}");

    protected override void OnCollisionExit(Collision collision) => Events.Add($"CollisionExit {collision.Collider.Name}");

    protected override void OnTriggerEnter(Collider other) => Events.Add($"TriggerEnter {other.Name}");

    protected override void OnTriggerStay(Collider other) => Events.Add($"TriggerStay {other.Name}");

    protected override void OnTriggerExit(Collider other) => Events.Add($"TriggerExit {other.Name}");
}
