using Engine;

namespace Game.Play;

/// <summary>
/// Takes the player's shape requests from the morph buttons and hands them to the ball, holding back a request
/// made while the ball is on a ramp until it has left it. One per level scene, main thread, lives with the scene.
/// </summary>
public class Shapeshifting : Behaviour
{
    /// <summary>The ball's shapes; also a queued request and a gate's key shape. Stored as int.</summary>
    public enum Shapes
    {
        Normal = 0,
        Cube = 1,
        Star = 2,
        Molecule = 3,
    }

    public PlayerController? controllerScript;

    /// <summary>A request held back while the ball touches a ramp; Normal = none.</summary>
    public Shapes morphPool = Shapes.Normal;

    public void ShapeCube() => Request(Shapes.Cube);

    public void ShapeStar() => Request(Shapes.Star);

    public void ShapeMolekule() => Request(Shapes.Molecule);

    public void Reset()
    {
    }

    public void SetShape(Shapes shape)
    {
    }

    private void Request(Shapes shape)
    {
    }
}
