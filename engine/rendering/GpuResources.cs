namespace Engine;

/// <summary>
/// Tracks what was uploaded to the current graphics context. The render system frees it all when the runtime
/// resets (the window host resets before it closes the window) and bumps <see cref="Generation"/>, so objects
/// that outlive a window (cached assets) upload again into the next one. Main thread only.
/// </summary>
internal static class GpuResources
{
    private static readonly List<IGpuResource> live = new();

    public static int Generation { get; private set; } = 1;

    public static void Track(IGpuResource resource)
    {
        // The render system's shutdown is what frees these; make sure there is one.
        Runtime.GetSystem<RenderSystem>();
        live.Add(resource);
    }

    public static void Forget(IGpuResource resource) => live.Remove(resource);

    public static void ReleaseAll()
    {
        if (Screen.HasGraphics)
        {
            foreach (var r in live)
            {
                try
                {
                    r.Release();
                }
                catch (Exception e)
                {
                    Log.Exception(e, "Freeing a GPU resource");
                }
            }
        }
        live.Clear();
        Generation++;
    }
}
