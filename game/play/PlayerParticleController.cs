using Engine;

namespace Game.Play;

/// <summary>
/// Plays the ball's particle effects by id ("sparks", "smoke", "fire") when the ball's designer events fire,
/// keeps them at the ball and mutes marked ones while the ball is in the air. Part of the follower rig, main
/// thread; lives as long as the rig.
/// </summary>
public class PlayerParticleController : Behaviour
{
    public PlayerController? playerController;

    public Transform? playerTransform;

    public Transform? theTransform;

    public BoxCollider? followCollider;

    public void Initialize(Transform player)
    {
    }

    public void ResetOnSceneLoad() => StopAll();

    public void StopAll()
    {
    }

    public void Play(string particleType)
    {
    }
}
