using System.Numerics;
using Engine;
using Framework;

namespace Game.Play;

/// <summary>
/// The process-wide owner of pooled one-shot effects (item explosions): pools filled once, each shown item
/// returned a fixed time after it starts, and the oldest showing item reused when a pool runs dry. Main
/// thread; sits on the persistent root, so it and its "Particles" container survive scene loads.
/// </summary>
public class ParticleManager : Behaviour
{
    public enum ParticleEffect
    {
        ItemExplosion = 0,
        ItemSmallExplosion = 1,
    }

    /// <summary>One effect's pool.</summary>
    public sealed class ParticleEffectData
    {
        public Template? Template;

        /// <summary>Seconds from showing an item to its return.</summary>
        public float MaxLifetimeSecs = 1f;

        public int PoolSize;

        /// <summary>Items now showing, oldest first.</summary>
        public List<ParticleSystemPoolItem> Active = new();

        /// <summary>Idle items, last returned on top.</summary>
        public Stack<ParticleSystemPoolItem> Pool = new();

        public ParticleEffectData()
        {
        }

        public ParticleEffectData(Template? template, float life, int poolSize)
        {
            Template = template;
            MaxLifetimeSecs = life;
            PoolSize = poolSize;
            Active = new List<ParticleSystemPoolItem>(poolSize);
            Pool = new Stack<ParticleSystemPoolItem>(poolSize);
            FillPool();
        }

        /// <summary>Takes an item back. An item that is not showing is already idle and stays where it is, so none is held twice.</summary>
        public void AddToPool(ParticleSystemPoolItem item)
        {
            item.PendingReturn = float.NaN;
            if (!Active.Remove(item))
                return;
            item.Stop();
            item.SceneObject.SetActive(false);
            Pool.Push(item);
        }

        /// <summary>An idle item, or the oldest showing one cut short when none is idle.</summary>
        public ParticleSystemPoolItem Next()
        {
            ParticleSystemPoolItem item;
            if (Pool.Count == 0)
            {
                item = Active[0];
                item.SceneObject.SetActive(false);
                Active.RemoveAt(0);
            }
            else
            {
                item = Pool.Pop();
            }
            Active.Add(item);
            return item;
        }

        private void FillPool()
        {
            if (Template is null)
                return;
            for (var i = 0; i < PoolSize; i++)
            {
                var item = Create();
                Active.Add(item);
                AddToPool(item);
            }
        }

        private ParticleSystemPoolItem Create()
        {
            var clone = SceneObject.Instantiate(Template!, Vector3.Zero, Quaternion.Identity, particlesContainer?.Transform);
            clone.SetActive(false);
            return clone.GetComponent<ParticleSystemPoolItem>() ?? clone.AddComponent<ParticleSystemPoolItem>();
        }
    }

    public Template? ItemExplosionTemplate;

    public Template? ItemExplosionSmallTemplate;

    public int PoolSizeExplosion = 4;

    public int PoolSizeSmallExplosion = 12;

    public Dictionary<ParticleEffect, ParticleEffectData>? effectDict;

    public static SceneObject? particlesContainer;

    private static ParticleManager? instance;

    public static ParticleManager Instance
    {
        get
        {
            if (instance.IsAlive())
                return instance;
            instance = Scenes.FindObjectOfType<ParticleManager>() ?? throw new InvalidOperationException("ParticleManager instance not found!");
            return instance;
        }
    }

    /// <summary>Reached from the persistent root's start-up event list.</summary>
    public void Initialize()
    {
        if (!instance.IsAlive())
            instance = this;
        // A second call (a second copy of the persistent root) keeps the container that holds the pools.
        if (!particlesContainer.IsAlive())
        {
            particlesContainer = new SceneObject("Particles");
            particlesContainer.KeepAcrossScenes();
        }
        StartInstance();
    }

    public void StartInstance()
    {
        if (effectDict is not null)
            return;
        effectDict = new Dictionary<ParticleEffect, ParticleEffectData>
        {
            [ParticleEffect.ItemExplosion] = new(ItemExplosionTemplate, 2f, PoolSizeExplosion),
            [ParticleEffect.ItemSmallExplosion] = new(ItemExplosionSmallTemplate, 2f, PoolSizeSmallExplosion),
        };
    }

    public static void ShowEffect(ParticleEffect effect, Vector3 position)
    {
        try
        {
            Instance.Show(effect, position);
        }
        catch (Exception e)
        {
            DebugHelper.LogError("Particle Instantiate Error: " + e);
        }
    }

    /// <summary>Returns every showing item to its pool and cancels their pending returns.</summary>
    public static void Reset()
    {
        if (!instance.IsAlive() || instance.effectDict is null)
            return;
        foreach (var data in instance.effectDict.Values)
        {
            for (var n = data.Active.Count; n > 0; n--)
                data.AddToPool(data.Active[0]);
        }
    }

    /// <summary>Returns an item at once.</summary>
    public void AddToPool(ParticleEffect effect, ParticleSystemPoolItem item)
    {
        if (effectDict is not null && effectDict.TryGetValue(effect, out var data))
            data.AddToPool(item);
    }

    /// <summary>Returns an item after <paramref name="time"/> seconds of game time.</summary>
    public void AddToPool(ParticleEffect effect, ParticleSystemPoolItem item, float time)
    {
        item.PendingReturn = Time.TimeSinceStart + time;
    }

    public void OnSceneWasLoaded()
    {
    }

    // Due returns are checked here rather than in one routine per item, so showing an effect allocates nothing.
    protected override void Update()
    {
        if (effectDict is null)
            return;
        var now = Time.TimeSinceStart;
        foreach (var data in effectDict.Values)
        {
            for (var i = data.Active.Count - 1; i >= 0; i--)
            {
                if (i < data.Active.Count && data.Active[i] is { HasPendingReturn: true } item && item.PendingReturn <= now)
                    data.AddToPool(item);
            }
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    private void Show(ParticleEffect effect, Vector3 position)
    {
        if (effectDict is null || !effectDict.TryGetValue(effect, out var data) || data.Template is null)
            return;
        var item = data.Next();
        item.Transform.Position = position;
        item.SceneObject.SetActive(true);
        item.Play();
        // Taking an item that was still showing replaces its pending return with this one.
        AddToPool(effect, item, data.MaxLifetimeSecs);
    }
}
