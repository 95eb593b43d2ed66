namespace Engine;

/// <summary>How a playing system makes particles: a steady rate per second and bursts. Switched off, a playing system emits nothing but keeps playing.</summary>
[Serializable]
public sealed class ParticleEmission
{
    public bool Enabled = true;

    public float RateOverTime = 10f;

    public List<ParticleBurst> Bursts = new();
}
