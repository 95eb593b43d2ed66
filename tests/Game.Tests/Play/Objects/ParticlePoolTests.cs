/*
 * Exercises the particle manager's effect pools through its static ShowEffect and Reset, then
 * inspects the Active and Pool lists held in effectDict. The constructor builds a manager from its
 * template and initializes it before each test, because the static calls work on that instance.
 * Time moves only when a test steps the host, in frames of 0.02 s, so return times can be
 * bracketed closely. AssertConsistent is the shared rule: it follows shows, returns and resets,
 * and fails if an item is lost, duplicated or in the wrong active state.
 */
using System.Numerics;
using Engine;
using Game.Play;
using static Game.Play.ParticleManager;

namespace Game.Tests.Play.Objects;

/// <summary>The effect pools of the particle manager: reuse, delayed returns, reset, and no item ever held twice.</summary>
public class ParticlePoolTests : IDisposable
{
    private readonly HeadlessHost host = new() { FrameSeconds = 0.02f };

    private readonly ParticleManager manager;

    public ParticlePoolTests()
    {
        manager = SceneObject.Instantiate(Template.Load("ParticleManager")).GetComponent<ParticleManager>()!;
        manager.Initialize();
    }

    public void Dispose() => host.Dispose();

    private ParticleEffectData Pool(ParticleEffect effect) => manager.effectDict![effect];

    /// <summary>Every item is in exactly one place, active exactly when showing.</summary>
    private void AssertConsistent(ParticleEffect effect)
    {
        // Joining both lists and counting distinct items catches an item lost from both, held in
        // both, or entered twice in one. For ItemExplosion the joined count must stay 4 however
        // many items are showing.
        var data = Pool(effect);
        var all = data.Active.Concat(data.Pool).ToList();
        Assert.Equal(data.PoolSize, all.Count);
        Assert.Equal(all.Count, all.Distinct().Count());
        Assert.All(data.Active, i => Assert.True(i.SceneObject.ActiveSelf));
        Assert.All(data.Pool, i => Assert.False(i.SceneObject.ActiveSelf));
    }

    [Fact]
    public void Pools_are_filled_once_under_a_container_kept_across_scenes()
    {
        Assert.Equal((4, 12), (Pool(ParticleEffect.ItemExplosion).Pool.Count, Pool(ParticleEffect.ItemSmallExplosion).Pool.Count));
        Assert.All(Pool(ParticleEffect.ItemExplosion).Pool, i => Assert.Equal("Particles", i.Transform.Parent!.SceneObject.Name));
        var first = manager.effectDict;
        // Starting the instance again must keep the same dictionary object, so pools that are
        // already filled are not built a second time.
        manager.StartInstance();
        Assert.Same(first, manager.effectDict);
        Assert.Same(manager, Instance);
    }

    [Fact]
    public void A_shown_effect_plays_at_its_place_and_returns_two_seconds_later()
    {
        ShowEffect(ParticleEffect.ItemExplosion, new Vector3(3, 1, 0));
        var item = Pool(ParticleEffect.ItemExplosion).Active.Single();
        Assert.Equal(new Vector3(3, 1, 0), item.Transform.Position);
        Assert.True(item.particleSystems.Length == 2 && item.particleSystems.All(s => s.IsPlaying));

        // The steps bracket the 2 s return: at 1.9 s the item still shows, at 2.1 s it is back and
        // its particles are cleared.
        host.StepSeconds(1.9f);
        Assert.Single(Pool(ParticleEffect.ItemExplosion).Active);
        host.StepSeconds(0.2f);
        Assert.Empty(Pool(ParticleEffect.ItemExplosion).Active);
        Assert.All(item.particleSystems, s => Assert.Equal(0, s.ParticleCount));
        AssertConsistent(ParticleEffect.ItemExplosion);
    }

    [Fact]
    public void A_fifth_explosion_cuts_the_oldest_short_and_its_earlier_return_is_replaced()
    {
        // Four shows use up the pool of four, spaced 0.2 s apart so that Active[0] is clearly the
        // oldest. The fifth show comes at 0.8 s and has to take that item, which moves to the end
        // of Active.
        for (var i = 0; i < 4; i++)
        {
            ShowEffect(ParticleEffect.ItemExplosion, new Vector3(i, 0, 0));
            host.StepSeconds(0.2f);
        }
        var oldest = Pool(ParticleEffect.ItemExplosion).Active[0];
        ShowEffect(ParticleEffect.ItemExplosion, new Vector3(9, 0, 0));
        Assert.Same(oldest, Pool(ParticleEffect.ItemExplosion).Active[^1]);
        Assert.Equal(new Vector3(9, 0, 0), oldest.Transform.Position);

        // Its first return was due 2 s after the first show: it must not come then.
        host.StepSeconds(1.3f);
        Assert.Contains(oldest, Pool(ParticleEffect.ItemExplosion).Active);
        // The steps so far reach 2.1 s, past the first return due at 2.0 s. The fifth show at 0.8
        // s moved the return to 2.8 s, and this step goes to 2.9 s.
        host.StepSeconds(0.8f);
        Assert.DoesNotContain(oldest, Pool(ParticleEffect.ItemExplosion).Active);
        AssertConsistent(ParticleEffect.ItemExplosion);
    }

    [Fact]
    public void Reset_returns_every_showing_item_and_their_old_returns_never_take_a_reused_item_away()
    {
        for (var i = 0; i < 3; i++)
            ShowEffect(ParticleEffect.ItemSmallExplosion, Vector3.Zero);
        ParticleManager.Reset();
        Assert.Empty(Pool(ParticleEffect.ItemSmallExplosion).Active);
        Assert.Equal(12, Pool(ParticleEffect.ItemSmallExplosion).Pool.Count);
        AssertConsistent(ParticleEffect.ItemSmallExplosion);

        // The next level shows an effect a second later; the items' returns from before the reset are gone.
        host.StepSeconds(1f);
        // Shown 1 s after the reset, this item is due back at 3 s. Returns left over from the
        // first shows would come at 2 s, so looking at 2.5 s tells the two apart.
        ShowEffect(ParticleEffect.ItemSmallExplosion, Vector3.One);
        var shown = Pool(ParticleEffect.ItemSmallExplosion).Active.Single();
        host.StepSeconds(1.5f);
        Assert.Same(shown, Pool(ParticleEffect.ItemSmallExplosion).Active.Single());
        AssertConsistent(ParticleEffect.ItemSmallExplosion);
    }

    [Fact]
    public void Returning_an_item_that_is_already_idle_leaves_the_pool_as_it_was()
    {
        ShowEffect(ParticleEffect.ItemExplosion, Vector3.Zero);
        var item = Pool(ParticleEffect.ItemExplosion).Active[0];
        manager.AddToPool(ParticleEffect.ItemExplosion, item);
        // The first call returns the showing item; this one meets it already idle and must not
        // enter it again, which would make the pool five.
        manager.AddToPool(ParticleEffect.ItemExplosion, item);
        AssertConsistent(ParticleEffect.ItemExplosion);
        Assert.Equal(4, Pool(ParticleEffect.ItemExplosion).Pool.Count);
    }

    [Fact]
    public void A_level_of_effects_in_bursts_never_holds_an_item_twice()
    {
        // The fixed seed repeats the same bursts on each run, so a failure can be reproduced.
        var random = new Random(7);
        for (var frame = 0; frame < 3000; frame++)
        {
            // About 8 frames in 100 get a burst of one to five shows; the upper bound 6 is
            // exclusive. Bursts can outrun the four large explosions, which forces reuse of
            // showing items.
            var bursts = random.Next(100) < 8 ? random.Next(1, 6) : 0;
            for (var b = 0; b < bursts; b++)
                ShowEffect(random.Next(3) == 0 ? ParticleEffect.ItemExplosion : ParticleEffect.ItemSmallExplosion, new Vector3(-frame * 0.07f, 0, 0));
            if (frame % 1000 == 999)
                ParticleManager.Reset();
            host.Step();
            AssertConsistent(ParticleEffect.ItemExplosion);
            AssertConsistent(ParticleEffect.ItemSmallExplosion);
        }
    }

    [Fact]
    public void A_pool_without_template_shows_nothing_and_a_missing_manager_is_logged_not_thrown()
    {
        // The pool still holds its four items here, so it is the missing template alone that keeps
        // Active empty.
        manager.effectDict![ParticleEffect.ItemExplosion].Template = null;
        ShowEffect(ParticleEffect.ItemExplosion, Vector3.Zero);
        Assert.Empty(Pool(ParticleEffect.ItemExplosion).Active);

        SceneObject.Destroy(manager.SceneObject);
        // The step lets the destruction take effect before the log capture begins, so the messages
        // checked below come from the show without a manager.
        host.Step();
        using var log = Log.Capture();
        ShowEffect(ParticleEffect.ItemSmallExplosion, Vector3.Zero);
        Assert.True(log.Contains("Particle Instantiate Error: ") && log.Contains("ParticleManager instance not found!"));
        ParticleManager.Reset();
    }
}
