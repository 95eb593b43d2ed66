using System.Numerics;
using Engine;

namespace Game.Play;

/// <summary>
/// A thin kinematic box that floats just above the ground under the ball every physics step, so the ball
/// rolls over seams and gaps smoothly; whether it finds ground decides whether the ball may jump and turn.
/// Part of the follower rig; main thread.
/// </summary>
public class FollowCollider : Behaviour
{
    /// <summary>Height above the ground hit.</summary>
    public float floatHeight = 0.03f;

    /// <summary>Length of the ground ray cast down from the ball.</summary>
    public float minGroundDistance = 0.6f;

    /// <summary>A drop of at least this much onto ground counts as a landing.</summary>
    public float fallSoundThreshold = 1f;

    /// <summary>Ground cubes and obstacles (layers 9 and 11).</summary>
    public int cubeLayerMask = 2560;

    public PlayerController? playerController;

    public PlayerRotation? playerRotation;

    public Rigidbody? theRigidbody;

    public BoxCollider? theCollider;

    public Transform? theTransform;

    public Transform? playerTransform;

    /// <summary>Reached through the rig's initializeFollower event.</summary>
    public void Initialize(Transform player)
    {
        playerTransform = player;
        playerController = player.SceneObject.GetComponent<PlayerController>();
        playerRotation = player.SceneObject.GetComponent<PlayerRotation>();
        theRigidbody = GetComponent<Rigidbody>();
        theCollider = GetComponent<BoxCollider>();
        theTransform = Transform;
    }

    protected override void FixedUpdate()
    {
        if (!playerTransform.IsAlive() || theRigidbody is null || theCollider is null)
            return;
        var ball = playerTransform.Position;
        var grounded = Physics.Raycast(ball, -Vector3.UnitY, out var hit, minGroundDistance, cubeLayerMask);
        var h = grounded ? (hit.Collider is not null ? hit.Point.Y + floatHeight : ball.Y) : theRigidbody.Position.Y;
        if (theCollider.Enabled != grounded)
            theCollider.Enabled = grounded;
        if (playerController is not null && playerController.AllowJumping != grounded)
            playerController.AllowJumping = grounded;
        if (playerRotation is not null && playerRotation.PlayRoatationAnimation != grounded)
            playerRotation.PlayRoatationAnimation = grounded;
        var target = new Vector3(ball.X, h, ball.Z);
        if (theRigidbody.Position == target)
            return;
        if (grounded && theRigidbody.Position.Y - ball.Y >= fallSoundThreshold)
            playerController?.PlayCollisionSoundAndAnimation();
        theRigidbody.Position = target;
    }
}
