using System.Numerics;
using Engine;

namespace Game.Play;

/// <summary>
/// Turns the course about the world x axis in quarter turns after swipes: runs a turn over physics steps,
/// reports each step's angle through <see cref="OnRotated"/>, reverses a turn that would drive the ball into an
/// obstacle, and turns the course back to its start when the level run asks. On the ball, main thread.
/// </summary>
public class PlayerRotation : Behaviour
{
    public delegate void Rotated(float deg);

    /// <summary>Degrees per second of a turn.</summary>
    public const float rotationSpeed = 225f;

    public const float rotationMaxDeg = 90f;

    public static readonly Vector3 backMovementVector = new(1f, 0f, 0f);

    public SceneObject? sphere;

    public Animator? anim;

    public Rigidbody? rigid;

    public Transform? theTransform;

    public ShadowSphere? shadowSphereSkript;

    public bool turnLeft;

    public bool turnRight;

    public bool turnBackLeft;

    public bool turnBackRight;

    /// <summary>Angle of the turn under way, degrees: positive for left, negative for right.</summary>
    public float totalRotation;

    public bool allowRotation = true;

    public bool playRoatationAnimation = true;

    public bool playerIsBreaking;

    public int startYPosOfCubeUnderPlayer;

    public float knockbackForce = 2f;

    public EventList rotationStarted = new();

    public EventList rotationEnded = new();

    private static Rotated? onRotated;

    /// <summary>Raised for every partial turn with its angle in degrees.</summary>
    public static event Rotated OnRotated
    {
        add => onRotated += value;
        remove => onRotated -= value;
    }

    public bool PlayRoatationAnimation
    {
        get => playRoatationAnimation;
        set => playRoatationAnimation = value;
    }

    public void OnSwipeUp()
    {
    }

    public void OnSwipeDown()
    {
    }

    public void rotateToStartPosition()
    {
    }

    public void OnBreakStarted() => playerIsBreaking = true;

    public void OnBreakEnded() => playerIsBreaking = false;

    public bool IsTurnLeftAllowed() => allowRotation && !turnRight && !turnBackLeft && !turnBackRight;

    public bool IsTurnRightAllowed() => allowRotation && !turnLeft && !turnBackLeft && !turnBackRight;
}
