using System.Numerics;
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

    /// <summary>Handler of the ball's tutorial fall-out.</summary>
    public void playerHasFallenOut()
    {
        var d = calcDistanceToSetBack();
        // A curve that gives no speed above 0 would never bring the ball back; drive at the fallback speed.
        var v = SpeedVsLenght?.Evaluate(d) ?? fallbackSpeed;
        if (!(v > 0f) || float.IsInfinity(v))
            v = fallbackSpeed;
        var t = calcNeededTime(v, d);
        gameController?.pauseTimer();
        GameController.MainCamera?.Transform.Parent?.SceneObject.GetComponent<CameraFollow>()?.StartBackwardMovement(d, t);
        if (player is null)
            return;
        player.Transform.Translate(new Vector3(d, 8f, 0f), Space.World);
        if (playerRigidBody is not null)
        {
            playerRigidBody.Velocity = Vector3.Zero;
            playerRigidBody.UseGravity = false;
        }
        playerMovement?.SetConstantForce(0f);
        player.Invoke(nameof(PlayerController.letPlayerStartAgain), t);
    }

    /// <summary>Distance back (toward +x) to the nearest setback point behind the ball, else <see cref="defaultSetback"/>.</summary>
    public float calcDistanceToSetBack()
    {
        if (player is null)
            return defaultSetback;
        var ballX = player.Transform.Position.X;
        var best = float.PositiveInfinity;
        foreach (var point in setbackPoints)
        {
            if (!point.IsAlive())
                continue;
            var difference = point.Position.X - ballX;
            if (difference > 0f && difference < 1000f && difference < best)
                best = difference;
        }
        return float.IsPositiveInfinity(best) ? defaultSetback : best;
    }

    public float calcNeededTime(float speed, float distance) => distance / speed;

    protected override void Start()
    {
        PlayerController.OnTutorialFallingOut -= playerHasFallenOut;
        PlayerController.OnTutorialFallingOut += playerHasFallenOut;
    }

    protected override void OnDestroy() => PlayerController.OnTutorialFallingOut -= playerHasFallenOut;
}
