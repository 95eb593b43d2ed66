using Engine;

namespace Game.Play;

/// <summary>Notes how long an effect's particles live, for designers; no code reads it. Lives with its scene.</summary>
public class ParticleSystemInfo : Behaviour
{
    public float MaxLifetimeSecs;
}
