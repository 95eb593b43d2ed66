using Engine;

namespace Game.Play;

/// <summary>
/// Authoring data of a texture atlas: which meshes and materials were packed into one output material. Nothing
/// reads it at run time; it is loaded like any data asset and kept by the asset cache.
/// </summary>
public class TextureAtlas : DataAsset
{
    public sealed class Entry
    {
        public Mesh? InputMesh;

        public List<EntryMaterial> Materials = new();
    }

    public sealed class EntryMaterial
    {
        public Material? InputMaterial;

        public Mesh? OutputMesh;
    }

    public Material? OutputMaterial;

    public Texture? OutputTexture;

    public List<Entry> Entries = new();

    public int ExtrudeEdges;
}
