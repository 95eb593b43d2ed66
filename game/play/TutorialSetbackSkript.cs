using Engine;

namespace Game.Play;

/// <summary>
/// In a tutorial level, a fall does not end the level: the camera and the ball are driven back to the nearest
/// setback point already passed and the ball starts again. All fields are scene values; main thread; lives
/// with its scene.
/// </summary>
public class TutorialSetbackSkript : Behaviour
{
    /// <summary>Drive-back speed used when the curve gives none above 0.</summary>
    internal const float fallbackSpeed = 5f;

    public PlayerController? player;

    public Rigidbody? playerRigidBody;

    public PlayerMovement? playerMovement;

    public GameController? gameController;

    /// <summary>Places the ball can be set back to.</summary>
    public Transform?[] setbackPoints = [];

    /// <summary>Distance driven back when no setback point lies behind the ball.</summary>
    public float defaultSetback = 10f;

    /// <summary>Drive-back speed in units per second over the distance.</summary>
    public AnimationCurve? SpeedVsLenght;

    public void playerHasFallenOut()
    {
    }

    public float calcDistanceToSetBack() => defaultSetback;

    public float calcNeededTime(float speed, float distance) => distance / speed;
}
