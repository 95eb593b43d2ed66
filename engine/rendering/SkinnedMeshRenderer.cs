using System.Numerics;

namespace Engine;

/// <summary>
/// Draws a mesh with its blend shapes mixed in by weight (0 to 100 per blend shape, 100 = the full offset).
/// The mix is worked out on the CPU, with normals recomputed, only when a weight changed and the renderer is
/// drawn; the shared mesh itself is never changed. Scene files may give the starting weights:
/// "BlendShapeWeights": [0, 50].
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    private Mesh? sharedMesh;
    private float[] weights = [];
    private int weightsVersion;
    private int blendedWeightsVersion = -1;
    private int blendedMeshVersion = -1;
    private Vector3[]? blendedPositions;
    private Vector3[]? blendedNormals;

    public Mesh? SharedMesh
    {
        get => sharedMesh;
        set
        {
            sharedMesh = value;
            weightsVersion++;
        }
    }

    /// <summary>All weights by blend-shape index; missing entries are 0, entries past the mesh's blend shapes are ignored.</summary>
    public float[] BlendShapeWeights
    {
        get => (float[])weights.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            var copy = new float[value.Length];
            for (var i = 0; i < value.Length; i++)
                copy[i] = CheckWeight(value[i]);
            weights = copy;
            weightsVersion++;
        }
    }

    public float GetBlendShapeWeight(int index)
    {
        CheckIndex(index);
        return index < weights.Length ? weights[index] : 0f;
    }

    /// <summary>Sets one weight, clamped to 0..100.</summary>
    public void SetBlendShapeWeight(int index, float weight)
    {
        CheckIndex(index);
        weight = CheckWeight(weight);
        if (index >= weights.Length)
            Array.Resize(ref weights, sharedMesh!.BlendShapeCount);
        if (weights[index] == weight)
            return;
        weights[index] = weight;
        weightsVersion++;
    }

    internal GpuMesh? Gpu { get; set; }

    /// <summary>The mesh and mesh version the GPU copy was made from (triangles and texture coordinates come from it).</summary>
    internal (Mesh? Mesh, int Version) GpuSource { get; set; }

    /// <summary>Bumped whenever the blended vertices change; the GPU copy compares it.</summary>
    internal int BlendVersion { get; private set; }

    internal override Mesh? DrawnMesh => sharedMesh;

    internal override Bounds LocalBounds(Mesh mesh) => mesh.BlendBounds;

    /// <summary>The mesh's vertices with the current weights mixed in (the shared array itself when every weight is 0).</summary>
    internal Vector3[] BlendedVertices()
    {
        UpdateBlend();
        return blendedPositions ?? sharedMesh?.Vertices ?? [];
    }

    internal Vector3[] BlendedNormals()
    {
        UpdateBlend();
        return blendedNormals ?? sharedMesh?.Normals ?? [];
    }

    /// <summary>Recomputes the mix when a weight or the mesh changed; true when it did.</summary>
    internal bool UpdateBlend()
    {
        var mesh = sharedMesh;
        if (mesh is null || (blendedWeightsVersion == weightsVersion && blendedMeshVersion == mesh.Version))
            return false;
        blendedWeightsVersion = weightsVersion;
        blendedMeshVersion = mesh.Version;
        BlendVersion++;

        var count = Math.Min(weights.Length, mesh.BlendShapeCount);
        var any = false;
        for (var i = 0; i < count; i++)
            any |= weights[i] != 0f;
        if (!any)
        {
            blendedPositions = null;
            blendedNormals = null;
            return true;
        }

        var n = mesh.VertexCount;
        if (blendedPositions?.Length != n)
        {
            blendedPositions = new Vector3[n];
            blendedNormals = new Vector3[n];
        }
        var positions = blendedPositions;
        mesh.Vertices.CopyTo(positions, 0);
        for (var s = 0; s < count; s++)
        {
            var w = weights[s] / 100f;
            if (w == 0f)
                continue;
            var deltas = mesh.GetBlendShapeDeltas(s);
            for (var i = 0; i < n; i++)
                positions[i] += deltas[i] * w;
        }
        MeshMath.ComputeNormals(positions, mesh.Triangles, mesh.WeldMap, blendedNormals!);
        return true;
    }

    /// <summary>The blended copy is this renderer's alone: free it now rather than at the next reset.</summary>
    protected override void OnDestroy()
    {
        Gpu?.Dispose();
        Gpu = null;
        GpuSource = default;
    }

    private void CheckIndex(int index)
    {
        var mesh = sharedMesh ?? throw new InvalidOperationException($"{this} has no mesh, so no blend shapes");
        if ((uint)index >= (uint)mesh.BlendShapeCount)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"mesh '{mesh.Name}' has {mesh.BlendShapeCount} blend shapes");
    }

    private static float CheckWeight(float weight) =>
        float.IsNaN(weight) ? throw new ArgumentOutOfRangeException(nameof(weight), weight, "a blend-shape weight is a number from 0 to 100") : Math.Clamp(weight, 0f, 100f);
}
