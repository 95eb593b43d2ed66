/*
 * Links the ball's events to particle systems held in an inspector list. Initialize has to be
 * called with the ball's transform before any event can start an effect; calling it again moves
 * the links to the new ball. From then on Play and StopAll switch the systems, Update sets the
 * emission of marked ones from the follow collider, and LateUpdate moves this object to the ball
 * while something plays.
 */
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

    public ParticleSystemInspectorHelper[] particleSystemList = [];

    public Transform? playerTransform;

    public Transform? theTransform;

    public BoxCollider? followCollider;

    /// <summary>
    /// Kept in fields because RemoveListener needs the same delegates that were added; a lambda
    /// written anew at removal would not match.
    /// </summary>
    private readonly Action playSparks;
    private readonly Action<string, float> playSmoke;
    private readonly Action playFire;
    private readonly Action stopAll;

    public PlayerParticleController()
    {
        playSparks = () => Play("sparks");
        playSmoke = (_, _) => Play("smoke");
        playFire = () => Play("fire");
        stopAll = StopAll;
    }

    public void Initialize(Transform player)
    {
        // Runs while playerController still points to the previous ball; after the assignment
        // below, that ball's listeners could no longer be reached.
        RemoveListeners();
        playerTransform = player;
        theTransform = Transform;
        playerController = player.SceneObject.GetComponent<PlayerController>();
        // A failed lookup is logged and the binding goes on; Update searches again while the
        // collider is null.
        try
        {
            followCollider = Scenes.FindObjectOfType<FollowCollider>()?.GetComponent<BoxCollider>();
        }
        catch (Exception e)
        {
            Framework.DebugHelper.LogException(e, SceneObject);
        }
        if (playerController is not null)
        {
            var events = playerController.events;
            events.PowerUpSlowGathered.AddListener(playSparks);
            events.PowerUpSpeedGathered.AddListener(playSmoke);
            events.BoosterActivated.AddListener(playFire);
            events.OnPlayerResetStarted.AddListener(stopAll);
        }
        // Keeps the systems from emitting until Play turns one on.
        foreach (var entry in particleSystemList)
            if (entry.particleSystem is not null)
                entry.particleSystem.Emission.Enabled = false;
    }

    public void ResetOnSceneLoad() => StopAll();

    public void StopAll()
    {
        foreach (var entry in particleSystemList)
        {
            if (entry.particleSystem is null)
                continue;
            entry.particleSystem.Stop(withChildren: false);
            entry.particleSystem.Emission.Enabled = false;
        }
    }

    public void Play(string particleType)
    {
        ParticleSystemInspectorHelper? found = null;
        // The loop runs to the end, so the last entry wins if two share an id. An unknown id plays
        // nothing.
        foreach (var entry in particleSystemList)
            if (entry.id == particleType)
                found = entry;
        var system = found?.particleSystem;
        if (system is null)
            return;
        // A system that is already playing is stopped first, so a repeated event restarts the
        // effect.
        if (system.IsPlaying)
        {
            system.Stop();
            system.Emission.Enabled = false;
        }
        system.Emission.Enabled = true;
        system.Play();
    }

    protected override void Update()
    {
        if (followCollider is null)
            followCollider = Scenes.FindObjectOfType<FollowCollider>()?.GetComponent<BoxCollider>();
        if (followCollider is null)
            return;
        // Only emission is switched, so a marked system keeps playing while the collider is off
        // and emits again once it is back on.
        foreach (var entry in particleSystemList)
            if (entry.disableDuringJump && entry.particleSystem is { IsPlaying: true } system)
                system.Emission.Enabled = followCollider.Enabled;
    }

    protected override void LateUpdate()
    {
        if (!playerTransform.IsAlive())
            return;
        foreach (var entry in particleSystemList)
        {
            if (entry.particleSystem is { IsPlaying: true })
            {
                // One playing system is enough to move the whole object, so the loop ends here.
                Transform.Position = playerTransform.Position;
                return;
            }
        }
    }

    /// <summary>
    /// Without this, the ball's events would go on calling a destroyed component.
    /// </summary>
    protected override void OnDestroy() => RemoveListeners();

    private void RemoveListeners()
    {
        if (playerController is null)
            return;
        var events = playerController.events;
        events.PowerUpSlowGathered.RemoveListener(playSparks);
        events.PowerUpSpeedGathered.RemoveListener(playSmoke);
        events.BoosterActivated.RemoveListener(playFire);
        events.OnPlayerResetStarted.RemoveListener(stopAll);
    }
}
