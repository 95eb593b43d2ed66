using Engine;

namespace Game.Play;

/// <summary>Keeps a particle system moving on real time while the game is paused. Main thread; lives with its scene.</summary>
public class ParticleSystemExtension : Behaviour
{
    public ParticleSystem? particle;

    protected override void Start() => particle = GetComponent<ParticleSystem>();

    protected override void Update()
    {
        if (Time.TimeScale < 0.01f && particle is not null)
            particle.Simulate(Time.UnscaledDeltaTime, withChildren: true, restart: false);
    }
}
