using System.Numerics;

namespace Engine;

/// <summary>
/// Triangles with positions, normals and texture coordinates, and optional blend shapes (per-vertex offsets
/// that a <see cref="SkinnedMeshRenderer"/> mixes by weight). Front faces wind clockwise seen from outside, so
/// that the normal of a triangle (a, b, c) is cross(b - a, c - a) in this left-handed world. Built in code on
/// any thread; the GPU copy is made on first draw. Up to <see cref="MaxVertices"/> vertices (16-bit indices).
/// </summary>
public sealed class Mesh
{
    public const int MaxVertices = 65535;

    private readonly List<(string Name, Vector3[] Deltas)> blendShapes = new();
    private Vector3[] vertices = [];
    private Vector3[] normals = [];
    private Vector2[] uv = [];
    private int[] triangles = [];
    private int[]? weldMap;
    private Bounds? blendBounds;

    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }

    /// <summary>Replacing an array (not writing into it) is what marks the mesh as changed.</summary>
    public Vector3[] Vertices
    {
        get => vertices;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length > MaxVertices)
                throw new ArgumentException($"mesh '{Name}' has {value.Length} vertices; at most {MaxVertices} fit 16-bit indices", nameof(value));
            vertices = value;
            Bounds = Bounds.Around(value);
            Changed();
        }
    }

    public Vector3[] Normals
    {
        get => normals;
        set
        {
            normals = value ?? throw new ArgumentNullException(nameof(value));
            Changed();
        }
    }

    public Vector2[] UV
    {
        get => uv;
        set
        {
            uv = value ?? throw new ArgumentNullException(nameof(value));
            Changed();
        }
    }

    /// <summary>Three vertex indices per triangle.</summary>
    public int[] Triangles
    {
        get => triangles;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length % 3 != 0)
                throw new ArgumentException($"mesh '{Name}': {value.Length} triangle indices is not a multiple of 3", nameof(value));
            triangles = value;
            Changed();
        }
    }

    public int VertexCount => vertices.Length;

    /// <summary>The box around the vertices in the mesh's own space, without blend shapes.</summary>
    public Bounds Bounds { get; private set; }

    public int BlendShapeCount => blendShapes.Count;

    /// <summary>Bumped on every change; renderers and the GPU copy compare it.</summary>
    internal int Version { get; private set; }

    internal GpuMesh? Gpu { get; set; }

    public string GetBlendShapeName(int index) => blendShapes[CheckShape(index)].Name;

    /// <summary>The index of the blend shape with that name, or -1.</summary>
    public int GetBlendShapeIndex(string name) => blendShapes.FindIndex(s => s.Name == name);

    /// <summary>Adds a blend shape: one offset per vertex, reached in full at weight 100.</summary>
    public void AddBlendShape(string name, Vector3[] deltaVertices)
    {
        ArgumentNullException.ThrowIfNull(deltaVertices);
        if (deltaVertices.Length != vertices.Length)
            throw new ArgumentException($"blend shape '{name}' of mesh '{Name}' has {deltaVertices.Length} offsets for {vertices.Length} vertices", nameof(deltaVertices));
        if (GetBlendShapeIndex(name) >= 0)
            throw new ArgumentException($"mesh '{Name}' already has a blend shape '{name}'", nameof(name));
        blendShapes.Add((name, deltaVertices));
        Changed();
    }

    public void ClearBlendShapes()
    {
        blendShapes.Clear();
        Changed();
    }

    internal Vector3[] GetBlendShapeDeltas(int index) => blendShapes[CheckShape(index)].Deltas;

    /// <summary>Per-triangle normals averaged at each vertex; vertices that share a position but not an index keep hard edges.</summary>
    public void RecalculateNormals()
    {
        var result = new Vector3[vertices.Length];
        MeshMath.ComputeNormals(vertices, triangles, null, result);
        Normals = result;
    }

    public void RecalculateBounds() => Bounds = Bounds.Around(vertices);

    /// <summary>Throws with the first thing that would keep the mesh from being drawn.</summary>
    internal void Validate()
    {
        if (normals.Length != 0 && normals.Length != vertices.Length)
            throw new InvalidOperationException($"mesh '{Name}' has {normals.Length} normals for {vertices.Length} vertices");
        if (uv.Length != 0 && uv.Length != vertices.Length)
            throw new InvalidOperationException($"mesh '{Name}' has {uv.Length} texture coordinates for {vertices.Length} vertices");
        for (var i = 0; i < triangles.Length; i++)
            if ((uint)triangles[i] >= (uint)vertices.Length)
                throw new InvalidOperationException($"mesh '{Name}': triangle index {triangles[i]} at {i} is outside its {vertices.Length} vertices");
    }

    /// <summary>For each vertex, the first vertex at the same position: blended normals are averaged over it so seams stay smooth.</summary>
    internal int[] WeldMap => weldMap ??= MeshMath.Weld(vertices);

    /// <summary>A box that holds the mesh under any mix of blend-shape weights from 0 to 100.</summary>
    internal Bounds BlendBounds => blendBounds ??= MeshMath.BlendBounds(vertices, blendShapes.Select(s => s.Deltas).ToList());

    private int CheckShape(int index)
    {
        if ((uint)index >= (uint)blendShapes.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"mesh '{Name}' has {blendShapes.Count} blend shapes");
        return index;
    }

    private void Changed()
    {
        Version++;
        weldMap = null;
        blendBounds = null;
    }

    public override string ToString() => $"{Name} ({vertices.Length} vertices, {triangles.Length / 3} triangles)";
}
