namespace Engine;

/// <summary>Draws one mesh with one material. Scene files: {"type": "MeshRenderer", "Mesh": {"asset": "meshes/Cube"}, "SharedMaterial": {"asset": "materials/NAME"}}.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh { get; set; }

    /// <summary>Whether the mesh has been merged into a static batch; it is then drawn as part of it and no longer follows its object.</summary>
    public bool IsBatched => Batch is not null;

    internal StaticBatch? Batch { get; set; }

    internal override Mesh? DrawnMesh => Mesh;

    internal override Bounds LocalBounds(Mesh mesh) => mesh.Bounds;
}
