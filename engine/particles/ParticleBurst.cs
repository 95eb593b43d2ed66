namespace Engine;

/// <summary>A number of particles emitted at once, <see cref="Time"/> seconds into each cycle, repeated <see cref="Cycles"/> times (0: every <see cref="Interval"/> for the rest of the cycle).</summary>
public struct ParticleBurst
{
    public float Time;
    public int Count;
    public int Cycles;
    public float Interval;

    public ParticleBurst()
    {
        Count = 30;
        Cycles = 1;
        Interval = 0.01f;
    }

    public ParticleBurst(float time, int count)
        : this()
    {
        Time = time;
        Count = count;
    }
}
