using Engine;

namespace Game.Play;

/// <summary>One entry of the ball's particle list: a system, its id, and whether it is silent while the ball is in the air.</summary>
public sealed class ParticleSystemInspectorHelper
{
    public ParticleSystem? particleSystem;

    /// <summary>"sparks", "smoke" or "fire" for the ball's controller.</summary>
    public string id = "";

    public bool disableDuringJump;
}
