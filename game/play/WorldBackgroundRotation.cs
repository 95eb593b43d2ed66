using System.Numerics;
using Engine;

namespace Game.Play;

/// <summary>
/// Turns the background world slowly, faster while the ball is fast (its speed low-passed with weight 0.1 for
/// the newest sample). Main thread; lives with its level scene.
/// </summary>
public class WorldBackgroundRotation : Behaviour
{
    /// <summary>Euler degrees per second.</summary>
    public Vector3 InitialWorldRotationSpeed = new(0f, 0.2f, 0.2f);

    public SceneObject? PlayerSphere;

    /// <summary>Extra degrees per second per unit of ball speed.</summary>
    public Vector3 PlayerInfluenceOnRotation = new(0f, 0.1f, 0.1f);

    public Rigidbody? PlayerRigidbody;

    public float LowPassPlayerSpeed;

    private Transform? theTransform;

    protected override void Awake() => theTransform = Transform;

    protected override void Start()
    {
        if (PlayerSphere is null)
        {
            var players = SceneObject.FindAllWithTag("Player");
            if (players.Length == 1)
                PlayerSphere = players[0];
        }
        PlayerRigidbody = PlayerSphere?.GetComponent<Rigidbody>();
    }

    protected override void Update()
    {
        if (TimeScaleHelper.IsTimeStopped() || theTransform is null)
            return;
        var rate = InitialWorldRotationSpeed;
        if (PlayerRigidbody.IsAlive())
        {
            LowPassPlayerSpeed = 0.1f * PlayerRigidbody.Velocity.Length() + 0.9f * LowPassPlayerSpeed;
            rate = LowPassPlayerSpeed * PlayerInfluenceOnRotation + InitialWorldRotationSpeed;
        }
        theTransform.Rotate(rate * Time.DeltaTime, Space.World);
    }
}
