using System.Collections;
using System.Numerics;
using Engine;

namespace Game.Play;

/// <summary>
/// Pools of pick-up particle systems: sparkles attached to a flying pick-up for the length of its flight, and
/// single particles emitted along its trail from the five template systems. The pools are static and the
/// component of the level scene owns them; when it goes, its copies go with it and the pools are emptied, so
/// a destroyed copy is never handed out again. Main thread.
/// </summary>
public class CollectibleParticles : Behaviour
{
    public enum PARTICLE_TYPE
    {
        BRONZE = 0,
        SILVER = 1,
        GOLD = 2,
        POWERUP = 3,
        BOOSTER = 4,
    }

    public ParticleSystem? BronzeParticleSystem;

    public ParticleSystem? SilverParticleSystem;

    public ParticleSystem? GoldParticleSystem;

    public ParticleSystem? PowerupParticleSystem;

    public ParticleSystem? BoosterParticleSystem;

    /// <summary>Idle copies created per pooled type at start.</summary>
    public int PoolSize = 4;

    public static CollectibleParticles? instance;

    public static Dictionary<PARTICLE_TYPE, Stack<ParticleSystem>> pool = new();

    public static Dictionary<PARTICLE_TYPE, ParticleSystem?> systems = new();

    /// <summary>One fade per tint colour, kept for the process.</summary>
    public static Dictionary<Color, Gradient> gradientColors = new();

    protected override void Start()
    {
        // Idle copies live under their owner: a new owner starts from empty stacks.
        if (instance != this)
            pool.Clear();
        instance = this;
        systems.Clear();
        systems[PARTICLE_TYPE.BRONZE] = BronzeParticleSystem;
        systems[PARTICLE_TYPE.SILVER] = SilverParticleSystem;
        systems[PARTICLE_TYPE.GOLD] = GoldParticleSystem;
        systems[PARTICLE_TYPE.POWERUP] = PowerupParticleSystem;
        systems[PARTICLE_TYPE.BOOSTER] = BoosterParticleSystem;
        // The coin trails emit from these systems themselves throughout play: their room is made at the level's start.
        BronzeParticleSystem?.ReserveRoom();
        SilverParticleSystem?.ReserveRoom();
        GoldParticleSystem?.ReserveRoom();
        Fill(PARTICLE_TYPE.POWERUP);
        Fill(PARTICLE_TYPE.BOOSTER);
    }

    protected override void OnDestroy()
    {
        if (instance != this)
            return;
        instance = null;
        pool.Clear();
        systems.Clear();
    }

    public static void AttachPowerupParticle(Transform parent, float duration, Color color)
    {
        var copy = Next(PARTICLE_TYPE.POWERUP);
        if (copy is null)
            return;
        Attach(copy, parent);
        if (!gradientColors.TryGetValue(color, out var gradient))
        {
            gradient = new Gradient(
                [new GradientColorKey(color, 0f), new GradientColorKey(color, 1f)],
                [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 0.5f), new GradientAlphaKey(0f, 1f)]);
            gradientColors[color] = gradient;
        }
        copy.ColorOverLifetime = gradient;
        instance!.StartRoutine(PowerupParticle(PARTICLE_TYPE.POWERUP, copy, duration));
    }

    public static void AttachBoosterParticle(Transform parent, float duration)
    {
        var copy = Next(PARTICLE_TYPE.BOOSTER);
        if (copy is null)
            return;
        Attach(copy, parent);
        instance!.StartRoutine(PowerupParticle(PARTICLE_TYPE.BOOSTER, copy, duration));
    }

    /// <summary>One particle from the type's template system itself, at a world position.</summary>
    public static void Emit(PARTICLE_TYPE type, Vector3 position, float size)
    {
        if (systems.TryGetValue(type, out var system) && Exists(system))
            system.Emit(position, size);
    }

    public static IEnumerator PowerupParticle(PARTICLE_TYPE type, ParticleSystem copy, float duration)
    {
        yield return new WaitForSeconds(0.1f);
        if (Exists(copy))
            copy.Emission.Enabled = true;
        yield return new WaitForSeconds(duration - 0.1f);
        Free(type, copy);
    }

    public static void Free(PARTICLE_TYPE type, ParticleSystem copy)
    {
        if (!Exists(copy) || !instance.IsAlive())
            return;
        copy.Transform.SetParent(instance.Transform, worldPositionStays: false);
        copy.Emission.Enabled = false;
        Stack(type).Push(copy);
    }

    private static void Attach(ParticleSystem copy, Transform parent)
    {
        copy.Transform.SetParent(parent, worldPositionStays: false);
        copy.Transform.LocalPosition = Vector3.Zero;
    }

    /// <summary>An idle copy, or a new one when the stack has run dry; none without an owner or a template.</summary>
    private static ParticleSystem? Next(PARTICLE_TYPE type)
    {
        if (!instance.IsAlive())
            return null;
        var stack = Stack(type);
        while (stack.Count > 0)
        {
            var copy = stack.Pop();
            if (Exists(copy))
                return copy;
        }
        return Create(type);
    }

    private static ParticleSystem? Create(PARTICLE_TYPE type)
    {
        if (!systems.TryGetValue(type, out var template) || !Exists(template) || !instance.IsAlive())
            return null;
        var clone = SceneObject.Instantiate(template.SceneObject, instance.Transform);
        return clone.GetComponent<ParticleSystem>();
    }

    // A particle system's own IsAlive means "still showing particles"; this asks whether it still exists.
    private static bool Exists([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] ParticleSystem? system) => ObjectExtensions.IsAlive(system);

    private static Stack<ParticleSystem> Stack(PARTICLE_TYPE type)
    {
        if (!pool.TryGetValue(type, out var stack))
        {
            stack = new Stack<ParticleSystem>();
            pool[type] = stack;
        }
        return stack;
    }

    private void Fill(PARTICLE_TYPE type)
    {
        var stack = Stack(type);
        for (var i = 0; i < PoolSize; i++)
        {
            var copy = Create(type);
            if (copy is null)
                return;
            copy.Emission.Enabled = false;
            stack.Push(copy);
        }
    }
}
