/*
 * Merges the meshes of many renderers into shared vertex and index arrays, so that members with
 * the same material can go out in one draw call. Build sorts the renderers by material, appends
 * each mesh to a chunk in the root's space and then seals the chunks, which fixes their vertices.
 * After that only the index side changes: Refresh compares each member's state with the last one
 * seen and, on a difference, rewrites the compacted indices and ranges and raises the ranges
 * version. Dispose detaches the members and frees the GPU meshes.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// The combined meshes of one <see cref="StaticBatching.Combine"/> call. Each chunk keeps every member's
/// index range; when the set of drawable members or their materials changes, the chunk's index buffer is
/// rewritten with one contiguous range per material, each range one draw call.
/// </summary>
internal sealed class StaticBatch
{
    private StaticBatch(Transform root) => Root = root;

    public Transform Root { get; }

    public List<Chunk> Chunks { get; } = new();

    public int MemberCount => Chunks.Sum(c => c.Members.Count);

    public static StaticBatch Build(Transform root, List<MeshRenderer> renderers)
    {
        var batch = new StaticBatch(root);
        var toRoot = root.WorldToLocal;
        foreach (var group in renderers.GroupBy(r => r.SharedMaterial))
        {
            // Starting again at null for each material means a fresh chunk holds one material;
            // several ranges appear only when members change material later.
            Chunk? chunk = null;
            foreach (var r in group)
            {
                var mesh = r.Mesh!;
                // A mesh is never split: one that would take the chunk past the limit opens a new
                // chunk. Indices are 16-bit and count from the chunk's first vertex, so the limit
                // also bounds what they must reach.
                if (chunk is null || chunk.VertexCount + mesh.VertexCount > Mesh.MaxVertices)
                {
                    chunk = new Chunk();
                    batch.Chunks.Add(chunk);
                }
                // Vectors are rows here, so the product reads left to right: member space to
                // world, then world to root space.
                chunk.Append(r, mesh, r.Transform.LocalToWorld * toRoot);
                r.Batch = batch;
            }
        }
        // Sealing waits until all members are in, because it copies the lists to arrays that later
        // appends would not reach.
        foreach (var c in batch.Chunks)
            c.Seal();
        return batch;
    }

    /// <summary>Lets go of the members (the root is gone) and frees the GPU copy.</summary>
    public void Dispose()
    {
        foreach (var chunk in Chunks)
        {
            // A renderer that by now points to another batch keeps that link.
            foreach (var m in chunk.Members)
                if (ReferenceEquals(m.Renderer.Batch, this))
                    m.Renderer.Batch = null;
            chunk.Gpu?.Dispose();
            chunk.Gpu = null;
        }
    }

    /// <summary>
    /// FirstIndex counts into the full index list, which keeps hidden members too.
    /// </summary>
    internal readonly record struct Member(MeshRenderer Renderer, int FirstIndex, int IndexCount);

    /// <summary>
    /// First counts into the compacted indices, not the full list.
    /// </summary>
    internal readonly record struct Range(Material? Material, int First, int Count);

    internal sealed class Chunk
    {
        private readonly List<Vector3> positions = new();
        private readonly List<Vector3> normals = new();
        private readonly List<Vector2> uvs = new();
        private readonly List<ushort> indices = new();
        private bool[] drawable = [];
        private Material?[] materials = [];
        private ushort[] compacted = [];
        private int rangesVersion;

        public List<Member> Members { get; } = new();

        /// <summary>
        /// Read from the list because Build needs it before Seal fills Positions.
        /// </summary>
        public int VertexCount => positions.Count;

        /// <summary>Box around the chunk in the root's space.</summary>
        public Bounds LocalBounds { get; private set; }

        public List<Range> Ranges { get; } = new();

        public GpuMesh? Gpu { get; set; }

        /// <summary>The ranges version the GPU index buffer holds.</summary>
        public int UploadedRanges { get; set; } = -1;

        public int RangesVersion => rangesVersion;

        public Vector3[] Positions { get; private set; } = [];

        public Vector3[] Normals { get; private set; } = [];

        public Vector2[] Uvs { get; private set; } = [];

        public ushort[] Compacted => compacted;

        /// <summary>
        /// Entries of Compacted from this count on are leftovers of earlier rebuilds.
        /// </summary>
        public int CompactedCount { get; private set; }

        public void Append(MeshRenderer r, Mesh mesh, Matrix4x4 toRoot)
        {
            // Taken before the vertices go in: with 100 already present, the mesh's index 2
            // becomes 102.
            var baseVertex = positions.Count;
            var normalMatrix = MeshMath.NormalMatrix(toRoot);
            var meshNormals = mesh.Normals;
            var meshUvs = mesh.UV;
            for (var i = 0; i < mesh.VertexCount; i++)
            {
                positions.Add(Vector3.Transform(mesh.Vertices[i], toRoot));
                // Missing normals become straight up and missing texture coordinates zero, so the
                // three vertex lists stay equally long.
                var n = meshNormals.Length == mesh.VertexCount ? meshNormals[i] : Vector3.UnitY;
                normals.Add(Vector3.Normalize(Vector3.TransformNormal(n, normalMatrix)));
                uvs.Add(meshUvs.Length == mesh.VertexCount ? meshUvs[i] : Vector2.Zero);
            }
            var first = indices.Count;
            foreach (var index in mesh.Triangles)
                indices.Add((ushort)(baseVertex + index));
            // A mirroring scale flips the winding; put it back so the faces still point outward.
            if (toRoot.GetDeterminant() < 0)
                for (var t = first; t + 2 < indices.Count; t += 3)
                    (indices[t + 1], indices[t + 2]) = (indices[t + 2], indices[t + 1]);
            Members.Add(new Member(r, first, indices.Count - first));
        }

        public void Seal()
        {
            Positions = positions.ToArray();
            Normals = normals.ToArray();
            Uvs = uvs.ToArray();
            compacted = new ushort[indices.Count];
            LocalBounds = Bounds.Around(Positions);
            drawable = new bool[Members.Count];
            materials = new Material?[Members.Count];
            // Start with every member unknown so the first refresh builds the ranges.
            rangesVersion = 0;
            Array.Fill(drawable, false);
            Refresh(force: true);
        }

        /// <summary>Rebuilds the ranges when a member was switched on or off or changed material; true when it did.</summary>
        public bool Refresh(bool force = false)
        {
            // The loop below runs to the end even after a difference, so every member's snapshot
            // is current.
            var changed = force;
            for (var i = 0; i < Members.Count; i++)
            {
                var r = Members[i].Renderer;
                var now = !r.IsDestroyed && r.IsActiveAndEnabled;
                var material = r.SharedMaterial;
                if (now != drawable[i] || !ReferenceEquals(material, materials[i]))
                {
                    drawable[i] = now;
                    materials[i] = material;
                    changed = true;
                }
            }
            if (!changed)
                return false;
            Ranges.Clear();
            var count = 0;
            // Marks members already copied, so each enters at most once and the array, sized for
            // all indices, cannot overflow.
            var done = new bool[Members.Count];
            for (var i = 0; i < Members.Count; i++)
            {
                if (!drawable[i] || done[i])
                    continue;
                var material = materials[i];
                var start = count;
                // Gathers later members with the same material. Materials A, B, A with 6, 3 and 6
                // indices give A at 0 with 12 and B at 12 with 3.
                for (var j = i; j < Members.Count; j++)
                {
                    if (!drawable[j] || done[j] || !ReferenceEquals(materials[j], material))
                        continue;
                    done[j] = true;
                    var m = Members[j];
                    indices.CopyTo(m.FirstIndex, compacted, count, m.IndexCount);
                    count += m.IndexCount;
                }
                Ranges.Add(new Range(material, start, count - start));
            }
            CompactedCount = count;
            rangesVersion++;
            return true;
        }
    }
}
