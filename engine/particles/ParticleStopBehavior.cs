namespace Engine;

public enum ParticleStopBehavior
{
    /// <summary>No new particles; those out live on.</summary>
    StopEmitting,

    /// <summary>No new particles, and those out are removed.</summary>
    StopEmittingAndClear,
}
