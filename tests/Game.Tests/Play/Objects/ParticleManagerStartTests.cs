/*
 * Starts the game world at the main menu, loads a level, and checks that the same
 * `ParticleManager` and the same pools are still in use. The `using` declaration disposes the
 * world when the test ends.
 */
using System.Numerics;
using Engine;
using Game.Play;
using static Game.Play.ParticleManager;

namespace Game.Tests.Play.Objects;

/// <summary>The effect pools as the game builds them: from the persistent root of scene 1, kept across level loads.</summary>
public class ParticleManagerStartTests
{
    [Fact]
    public void The_main_menu_builds_the_pools_once_and_a_level_load_keeps_them()
    {
        using var world = new GameWorld();
        world.LoadMainMenu();
        var manager = ParticleManager.Instance;
        var pools = manager.effectDict;
        Assert.NotNull(pools);
        Assert.Equal((4, 12), (pools![ParticleEffect.ItemExplosion].Pool.Count, pools[ParticleEffect.ItemSmallExplosion].Pool.Count));

        world.Host.LoadScene("ObjectCourse");
        world.Host.Step();
        Assert.Same(manager, ParticleManager.Instance);
        Assert.Same(pools, ParticleManager.Instance.effectDict);
        Assert.True(ParticleManager.particlesContainer.IsAlive());
        // Showing an effect after the load proves that the kept pools still work: exactly one
        // small explosion becomes active.
        ShowEffect(ParticleEffect.ItemSmallExplosion, Vector3.Zero);
        Assert.Single(pools[ParticleEffect.ItemSmallExplosion].Active);
    }
}
