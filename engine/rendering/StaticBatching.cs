namespace Engine;

/// <summary>
/// Merges still meshes into few draws: <see cref="Combine"/> takes the active, enabled mesh renderers at and
/// below a root that are not batched yet, and for each material builds combined meshes in the root's space
/// (up to <see cref="Mesh.MaxVertices"/> vertices each). The batch then follows the root, so a whole group can
/// still be moved or turned; its members no longer follow their own objects. Each member keeps its visibility,
/// and a member that is switched off, deactivated, destroyed or given another material is left out of (or
/// drawn with that material from) the batch from the next frame on. Main thread.
/// </summary>
public static class StaticBatching
{
    /// <summary>Batches the meshes under <paramref name="root"/>; returns how many renderers were merged.</summary>
    public static int Combine(SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (!root.IsAlive())
            throw new ArgumentException("cannot batch a destroyed object", nameof(root));
        var candidates = new List<MeshRenderer>();
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>())
            if (r.Enabled && !r.IsBatched && r.Mesh is { VertexCount: > 0 } mesh && Usable(mesh, r))
                candidates.Add(r);
        if (candidates.Count == 0)
            return 0;
        var batch = StaticBatch.Build(root.Transform, candidates);
        Runtime.GetSystem<RenderSystem>().Add(batch);
        return candidates.Count;
    }

    private static bool Usable(Mesh mesh, MeshRenderer r)
    {
        try
        {
            mesh.Validate();
            return true;
        }
        catch (InvalidOperationException e)
        {
            Log.Exception(e, $"{r} is left out of static batching");
            return false;
        }
    }
}
