using System.Numerics;
using Engine;

namespace Game.Play;

/// <summary>
/// A moving cube that shuttles between world coordinates −1 and 1 along y or z at one unit per second, and keeps
/// its pinned cross coordinate (and its axis) right when the level root has been turned by quarter turns.
/// Main thread; lives with its level scene.
/// </summary>
public class MoveUpDownORLeftRight : Behaviour
{
    public enum moveDirection
    {
        none = 0,
        up = 1,
        down = 2,
        left = 3,
        right = 4,
    }

    public enum movementAxis
    {
        none = 0,
        upDown = 1,
        leftRight = 2,
    }

    public moveDirection direction;

    public movementAxis axis;

    public movementAxis newAxis;

    /// <summary>The pinned cross coordinates, set in the scene.</summary>
    public float yPos;

    public float zPos;

    /// <summary>The pinned coordinates in use after the level's turn.</summary>
    public float newyPos;

    public float newzPos;

    private Transform? levelRoot;

    public static movementAxis SwitchAxis(movementAxis value) => value switch
    {
        movementAxis.leftRight => movementAxis.upDown,
        movementAxis.upDown => movementAxis.leftRight,
        _ => movementAxis.none,
    };

    protected override void Start()
    {
        newAxis = axis;
    }

    protected override void Update()
    {
        newAxis = axis;
        if (!levelRoot.IsAlive())
            levelRoot = SceneObject.Find("Level")?.Transform;
        var euler = levelRoot?.LocalEulerAngles ?? Vector3.Zero;
        PinForTurn(euler.X, euler.Y, euler.Z);
        ChooseDirection();
    }

    protected override void FixedUpdate()
    {
        var p = Transform.Position;
        var d = Time.DeltaTime;
        Transform.Position = direction switch
        {
            moveDirection.up => new Vector3(p.X, p.Y + d, newzPos),
            moveDirection.down => new Vector3(p.X, p.Y - d, newzPos),
            moveDirection.left => new Vector3(p.X, newyPos, p.Z - d),
            moveDirection.right => new Vector3(p.X, newyPos, p.Z + d),
            _ => new Vector3(p.X, 0f, 0f),
        };
    }

    private void PinForTurn(float ax, float ay, float az)
    {
        if (ax < 0.1f && ay < 0.1f && az < 0.1f)
        {
            newyPos = yPos;
            newzPos = zPos;
        }
        else if (ax == 180f || (ay > 0f && az > 0f))
        {
            newyPos = -yPos;
            newzPos = -zPos;
        }
        else if (ax < 0f || ax >= 270f)
        {
            newyPos = zPos;
            newzPos = yPos;
            newAxis = SwitchAxis(axis);
        }
        else if (ax > 1f && ax < 180f)
        {
            newyPos = -zPos;
            newzPos = -yPos;
            newAxis = SwitchAxis(axis);
        }
    }

    // A direction of the other axis, left over from before a level turn, is carried over to this one.
    private void ChooseDirection()
    {
        var p = Transform.Position;
        if (newAxis == movementAxis.leftRight)
            direction = Choose(p.Z, moveDirection.right, moveDirection.left, moveDirection.down, moveDirection.up);
        else if (newAxis == movementAxis.upDown)
            direction = Choose(p.Y, moveDirection.up, moveDirection.down, moveDirection.left, moveDirection.right);
    }

    /// <summary>Toward + below −1, toward − above 1; the other axis's directions turn into this one's.</summary>
    private moveDirection Choose(float along, moveDirection plus, moveDirection minus, moveDirection carriedToPlus, moveDirection carriedToMinus)
    {
        if (along < -1f || direction == carriedToPlus)
            return plus;
        if (along > 1f || direction == carriedToMinus)
            return minus;
        return direction;
    }
}
