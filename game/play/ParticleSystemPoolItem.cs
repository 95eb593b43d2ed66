using Engine;

namespace Game.Play;

/// <summary>
/// The root of one pooled effect object: plays and stops every particle system below it, and carries the game
/// time at which its pool takes it back. Main thread; kept across scene loads with its pool.
/// </summary>
public class ParticleSystemPoolItem : Behaviour
{
    /// <summary>Every particle system on the object and its descendants, collected once.</summary>
    public ParticleSystem[] particleSystems = [];

    public bool Initialized;

    /// <summary>Game time (seconds since start) of the pending return to the pool; NaN when none is pending.</summary>
    public float PendingReturn = float.NaN;

    public bool HasPendingReturn => !float.IsNaN(PendingReturn);

    public void Initialize()
    {
        particleSystems = SceneObject.GetComponentsInChildren<ParticleSystem>(includeInactive: true);
        Initialized = true;
    }

    public void Play()
    {
        if (!Initialized)
            Initialize();
        foreach (var system in particleSystems)
            system.Play(withChildren: false);
    }

    public void Stop()
    {
        if (!Initialized)
            Initialize();
        foreach (var system in particleSystems)
            system.Stop(withChildren: false, ParticleStopBehavior.StopEmittingAndClear);
    }
}
