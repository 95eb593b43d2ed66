using Engine;
using Game.Core;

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

    protected override void Awake() =>
        controllerScript = SceneObject.FindWithTag("Player")?.GetComponent<PlayerController>();

    public void ShapeCube() => Request(Shapes.Cube);

    public void ShapeStar() => Request(Shapes.Star);

    public void ShapeMolekule() => Request(Shapes.Molecule);

    public void Reset()
    {
        if (controllerScript is not null)
            controllerScript.SetShape(Shapes.Normal);
    }

    public void SetShape(Shapes shape)
    {
        controllerScript!.SetShape(shape);
        EventSystem.Current?.SetSelectedObject(SceneObject);
    }

    /// <summary>The inventory item a morph button takes for a shape.</summary>
    public static string? ItemFor(Shapes shape) => shape switch
    {
        Shapes.Cube => InventoryWrapper.MorphCubeItemID,
        Shapes.Star => InventoryWrapper.MorphStarItemID,
        Shapes.Molecule => InventoryWrapper.MorphMoleculeItemID,
        _ => null,
    };

    protected override void Update()
    {
        if (morphPool == Shapes.Normal || controllerScript is null || controllerScript.TouchingRamp)
            return;
        var shape = morphPool;
        morphPool = Shapes.Normal;
        SetShape(shape);
    }

    private static bool ChargesAreCounted() =>
        Scenes.FindObjectOfType<ConfigurationManager>()?.GetCurrentLevelConfigData()?.FlagsVisible ?? false;

    private void Request(Shapes shape)
    {
        if (controllerScript is null)
            return;
        if (!controllerScript.TouchingRamp)
        {
            SetShape(shape);
            return;
        }
        // Where the morph buttons count charges, one was taken for the request this replaces; that shape is never
        // applied, so its charge goes back.
        if (ItemFor(morphPool) is { } dropped && ChargesAreCounted())
            InventoryWrapper.GiveItem(dropped, 1);
        morphPool = shape;
    }
}
