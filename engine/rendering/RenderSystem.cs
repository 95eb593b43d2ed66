using System.Numerics;

namespace Engine;

/// <summary>
/// Keeps the cameras, renderers, lights, texts, particle systems and batches that are switched on, advances
/// particles in the animation phase and, in the render phase, works out which renderers each camera sees
/// (headless too) and tells their objects; with a window it then draws every camera, the debug lines and the
/// overlays. Registered on first use; dropped, with every GPU resource, when the runtime resets.
/// </summary>
internal sealed class RenderSystem : EngineSystem
{
    private readonly List<Camera> cameras = new();
    private readonly List<Renderer> renderers = new();
    private readonly List<Renderer> leaving = new();
    private readonly List<SceneLighting> lights = new();
    private readonly List<WorldText> texts = new();
    private readonly List<ParticleSystem> particleSystems = new();
    private readonly List<StaticBatch> batches = new();
    private readonly List<IOverlayDrawer> overlays = new();
    private readonly List<IOverlayDrawer> sortedOverlays = new();
    private readonly List<Action> debugSources = new();
    private readonly List<DebugLine> debugLines = new();
    private readonly List<(Renderer Renderer, bool Visible)> changes = new();
    private readonly List<Camera> frameCameras = new();
    private readonly List<Frustum> frustums = new();
    private readonly HashSet<Camera> badClipPlanes = new();
    private ScenePass? pass;

    public override int Order => 100;

    public int QualityLevel { get; set; } = QualitySettings.DefaultLevel;

    /// <summary>What the last frame's drawing cost; zero when headless.</summary>
    public RenderStats Stats { get; private set; }

    public IReadOnlyList<Renderer> Renderers => renderers;

    /// <summary>Bumped whenever a renderer joins or leaves <see cref="Renderers"/>.</summary>
    internal int RenderersVersion { get; private set; }

    public IReadOnlyList<ParticleSystem> ParticleSystems => particleSystems;

    public IReadOnlyList<WorldText> Texts => texts;

    public IReadOnlyList<StaticBatch> Batches => batches;

    public IReadOnlyList<DebugLine> DebugLines => debugLines;

    public SceneLighting? Lighting
    {
        get
        {
            foreach (var l in lights)
                if (l.IsActiveAndEnabled)
                    return l;
            return null;
        }
    }

    // ---- registration ------------------------------------------------------------------------

    public void Add(Camera camera)
    {
        if (!cameras.Contains(camera))
            cameras.Add(camera);
    }

    public void Remove(Camera camera) => cameras.Remove(camera);

    public void Add(Renderer renderer)
    {
        if (renderer.RenderSlot >= 0)
            return;
        renderer.RenderSlot = renderers.Count;
        renderers.Add(renderer);
        RenderersVersion++;
        // Off and on again within one frame: nothing changed as far as its object can tell.
        if (leaving.Remove(renderer))
            renderer.IsVisible = true;
    }

    public void Remove(Renderer renderer)
    {
        var slot = renderer.RenderSlot;
        if (slot < 0)
            return;
        var last = renderers[^1];
        renderers[slot] = last;
        last.RenderSlot = slot;
        renderers.RemoveAt(renderers.Count - 1);
        renderer.RenderSlot = -1;
        RenderersVersion++;
        if (renderer.IsVisible)
        {
            renderer.IsVisible = false;
            leaving.Add(renderer);
        }
    }

    public void Add(SceneLighting light)
    {
        if (!lights.Contains(light))
            lights.Add(light);
    }

    public void Remove(SceneLighting light) => lights.Remove(light);

    public void Add(WorldText text)
    {
        if (!texts.Contains(text))
            texts.Add(text);
    }

    public void Remove(WorldText text) => texts.Remove(text);

    public void Add(ParticleSystem system)
    {
        if (!particleSystems.Contains(system))
            particleSystems.Add(system);
    }

    public void Remove(ParticleSystem system) => particleSystems.Remove(system);

    public void Add(StaticBatch batch) => batches.Add(batch);

    /// <summary>Adds a 2D drawer for the overlay phase (see <see cref="IOverlayDrawer"/>).</summary>
    public static void AddOverlay(IOverlayDrawer drawer)
    {
        var overlays = Runtime.GetSystem<RenderSystem>().overlays;
        if (!overlays.Contains(drawer))
            overlays.Add(drawer);
    }

    public static void RemoveOverlay(IOverlayDrawer drawer) => Runtime.FindSystem<RenderSystem>()?.overlays.Remove(drawer);

    public void AddDebugSource(Action source)
    {
        if (!debugSources.Contains(source))
            debugSources.Add(source);
    }

    public void RemoveDebugSource(Action source) => debugSources.Remove(source);

    public void AddDebugLine(Vector3 from, Vector3 to, Color color, float duration) =>
        debugLines.Add(new DebugLine(from, to, color, Time.UnscaledTime + MathF.Max(0f, duration)));

    // ---- cameras ------------------------------------------------------------------------------

    public Camera? MainCamera()
    {
        foreach (var c in cameras)
            if (c.IsActiveAndEnabled && c.SceneObject.Tag == Camera.MainCameraTag)
                return c;
        return null;
    }

    public IReadOnlyList<Camera> EnabledCameras() => cameras.Where(c => c.IsActiveAndEnabled).ToArray();

    // ---- frame phases -------------------------------------------------------------------------

    public override void Animate()
    {
        var dt = Time.DeltaTime;
        for (var i = 0; i < particleSystems.Count; i++)
            particleSystems[i].Advance(dt);
    }

    public override void Render()
    {
        CollectCameras();
        UpdateVisibility();
        for (var i = batches.Count - 1; i >= 0; i--)
        {
            if (!batches[i].Root.IsAlive())
            {
                batches[i].Dispose();
                batches.RemoveAt(i);
            }
        }
        if (Screen.HasGraphics)
        {
            if (DebugDraw.IsActive)
                RunDebugSources();
            pass ??= new ScenePass(this);
            Stats = pass.Draw(frameCameras);
        }
        if (debugLines.Count > 0)
        {
            var now = Time.UnscaledTime;
            debugLines.RemoveAll(l => l.Until <= now);
        }
    }

    public override void Shutdown()
    {
        foreach (var b in batches)
            b.Dispose();
        batches.Clear();
        foreach (var r in renderers)
        {
            r.RenderSlot = -1;
            r.IsVisible = false;
        }
        renderers.Clear();
        GpuResources.ReleaseAll();
        pass = null;
    }

    /// <summary>The overlays by rising order, ties in the order added; the list is reused every frame.</summary>
    internal IReadOnlyList<IOverlayDrawer> SortedOverlays()
    {
        sortedOverlays.Clear();
        sortedOverlays.AddRange(overlays);
        StableSort(sortedOverlays, static o => o.OverlayOrder);
        return sortedOverlays;
    }

    /// <summary>Insertion sort: stable, allocation-free, and quick for the handful of items sorted here.</summary>
    private static void StableSort<T>(List<T> items, Func<T, float> key)
    {
        for (var i = 1; i < items.Count; i++)
        {
            var item = items[i];
            var k = key(item);
            var j = i - 1;
            while (j >= 0 && key(items[j]) > k)
            {
                items[j + 1] = items[j];
                j--;
            }
            items[j + 1] = item;
        }
    }

    private void CollectCameras()
    {
        frameCameras.Clear();
        frustums.Clear();
        foreach (var c in cameras)
        {
            if (!c.IsActiveAndEnabled)
                continue;
            if (!c.ClipPlanesValid)
            {
                if (badClipPlanes.Add(c))
                    Log.Error($"{c} is not drawn: its far clip plane ({c.FarClipPlane}) is not beyond its near one ({c.NearClipPlane})");
                continue;
            }
            frameCameras.Add(c);
        }
        // Stable: cameras of equal depth draw in the order they were switched on.
        StableSort(frameCameras, static c => c.Depth);
        foreach (var c in frameCameras)
            frustums.Add(new Frustum(c.ViewProjection));
    }

    internal bool SeenBy(int cameraIndex, Bounds bounds) => frustums[cameraIndex].Intersects(bounds);

    private void UpdateVisibility()
    {
        changes.Clear();
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var seen = 0u;
            var visible = false;
            if (r.DrawnMesh is not null && r.IsActiveAndEnabled)
            {
                // Every camera is asked, so that the scene pass can draw from these answers instead of culling again.
                var bounds = r.Bounds;
                for (var c = 0; c < frustums.Count; c++)
                {
                    if (!frustums[c].Intersects(bounds))
                        continue;
                    visible = true;
                    if (c < 32)
                        seen |= 1u << c;
                }
            }
            r.SeenByCameras = seen;
            if (visible != r.IsVisible)
            {
                r.IsVisible = visible;
                changes.Add((r, visible));
            }
        }
        foreach (var r in leaving)
            changes.Add((r, false));
        leaving.Clear();
        // Hooks run after the pass: they may switch renderers on and off.
        foreach (var (r, visible) in changes)
            Notify(r, visible ? Hooks.OnBecameVisible : Hooks.OnBecameInvisible);
        changes.Clear();
    }

    /// <summary>
    /// Tells the renderer's object; inactive objects hear nothing, as with every other message. A destroyed
    /// renderer's object still hears that it went out of sight, as when it was switched off.
    /// </summary>
    private static void Notify(Renderer r, Hooks hook)
    {
        var owner = r.SceneObject;
        if (!owner.IsAlive() || !owner.ActiveInHierarchy)
            return;
        var components = owner.components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsDestroyed)
                Runtime.Call(c, hook);
        }
    }

    private void RunDebugSources()
    {
        foreach (var source in debugSources.ToArray())
        {
            try
            {
                source();
            }
            catch (Exception e)
            {
                Log.Exception(e, "A debug drawer failed");
            }
        }
    }

    internal readonly record struct DebugLine(Vector3 From, Vector3 To, Color Color, float Until);
}
