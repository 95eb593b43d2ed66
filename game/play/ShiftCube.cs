using Engine;

namespace Game.Play;

/// <summary>
/// A shape gate: the ball passes only in the gate's key shape (the ball's reaction lives with the ball).
/// Sits on a trigger tagged "ShiftCube". Main thread, lives with its scene.
/// </summary>
public class ShiftCube : Behaviour
{
    public Shapeshifting.Shapes m_KeyShape = Shapeshifting.Shapes.Normal;

    public EventList OnPlayerMorphSuccess = new();

    public EventList OnPlayerMorphFailure = new();

    public Shapeshifting.Shapes GetKeyShape() => m_KeyShape;

    public void SetPlayerMorphSuccess() => OnPlayerMorphSuccess.Invoke();

    public void SetPlayerMorphFailure() => OnPlayerMorphFailure.Invoke();
}
