namespace Engine;

/// <summary>The base of every collider. The physics system fills in shapes, bodies and events.</summary>
public abstract class Collider : Behaviour
{
    public bool IsTrigger { get; set; }
}
