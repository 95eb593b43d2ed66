using System.Numerics;
using Raylib_cs;

namespace Engine;

/// <summary>
/// A vertex array with position, texture-coordinate and normal buffers (attributes 0, 1, 2) and 16-bit indices.
/// Made and drawn on the main thread while a graphics context exists; stale after the context goes.
/// </summary>
internal sealed unsafe class GpuMesh : IGpuResource
{
    private uint vao;
    private uint positionBuffer;
    private uint uvBuffer;
    private uint normalBuffer;
    private uint indexBuffer;
    private readonly int generation;

    private GpuMesh()
    {
        generation = GpuResources.Generation;
    }

    public int IndexCount { get; private set; }

    public int IndexCapacity { get; private set; }

    public int VertexCount { get; private set; }

    /// <summary>Which mesh version (or blend version) the buffers hold.</summary>
    public int SourceVersion { get; set; } = -1;

    public bool IsCurrent => vao != 0 && generation == GpuResources.Generation;

    public static GpuMesh Create(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<ushort> indices,
        bool dynamicVertices = false, bool dynamicIndices = false)
    {
        var n = positions.Length;
        var gpu = new GpuMesh { VertexCount = n, IndexCount = indices.Length, IndexCapacity = indices.Length };
        if (normals.Length != n)
        {
            var up = new Vector3[n];
            Array.Fill(up, Vector3.UnitY);
            normals = up;
        }
        if (uvs.Length != n)
            uvs = new Vector2[n];
        gpu.vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(gpu.vao);
        fixed (Vector3* p = positions)
            gpu.positionBuffer = Rlgl.LoadVertexBuffer(p, n * sizeof(Vector3), dynamicVertices);
        Rlgl.SetVertexAttribute(0, 3, Rlgl.FLOAT, false, 0, 0);
        Rlgl.EnableVertexAttribute(0);
        fixed (Vector2* p = uvs)
            gpu.uvBuffer = Rlgl.LoadVertexBuffer(p, n * sizeof(Vector2), false);
        Rlgl.SetVertexAttribute(1, 2, Rlgl.FLOAT, false, 0, 0);
        Rlgl.EnableVertexAttribute(1);
        fixed (Vector3* p = normals)
            gpu.normalBuffer = Rlgl.LoadVertexBuffer(p, n * sizeof(Vector3), dynamicVertices);
        Rlgl.SetVertexAttribute(2, 3, Rlgl.FLOAT, false, 0, 0);
        Rlgl.EnableVertexAttribute(2);
        fixed (ushort* p = indices)
            gpu.indexBuffer = Rlgl.LoadVertexBufferElement(p, indices.Length * sizeof(ushort), dynamicIndices);
        Rlgl.DisableVertexArray();
        GpuResources.Track(gpu);
        return gpu;
    }

    public static GpuMesh Create(Mesh mesh, bool dynamicVertices = false)
    {
        mesh.Validate();
        var gpu = Create(mesh.Vertices, mesh.Normals, mesh.UV, ToShorts(mesh.Triangles), dynamicVertices);
        gpu.SourceVersion = mesh.Version;
        return gpu;
    }

    public void UpdatePositions(ReadOnlySpan<Vector3> positions)
    {
        fixed (Vector3* p = positions)
            Rlgl.UpdateVertexBuffer(positionBuffer, p, Math.Min(positions.Length, VertexCount) * sizeof(Vector3), 0);
    }

    public void UpdateNormals(ReadOnlySpan<Vector3> normals)
    {
        fixed (Vector3* p = normals)
            Rlgl.UpdateVertexBuffer(normalBuffer, p, Math.Min(normals.Length, VertexCount) * sizeof(Vector3), 0);
    }

    /// <summary>Rewrites the front of the index buffer; its capacity stays what it was made with.</summary>
    public void UpdateIndices(ReadOnlySpan<ushort> indices)
    {
        if (indices.Length > IndexCapacity)
            throw new ArgumentException($"{indices.Length} indices do not fit a buffer of {IndexCapacity}", nameof(indices));
        // Bind our own vertex array first: the element buffer binding belongs to whichever array is bound.
        Rlgl.EnableVertexArray(vao);
        fixed (ushort* p = indices)
            Rlgl.UpdateVertexBufferElements(indexBuffer, p, indices.Length * sizeof(ushort), 0);
        Rlgl.DisableVertexArray();
        IndexCount = indices.Length;
    }

    /// <summary>One draw call of <paramref name="count"/> indices from <paramref name="first"/>, with whatever shader is enabled.</summary>
    public void Draw(int first, int count)
    {
        if (count <= 0)
            return;
        Rlgl.EnableVertexArray(vao);
        Rlgl.DrawVertexArrayElements(first, count, null);
        Rlgl.DisableVertexArray();
    }

    public void Draw() => Draw(0, IndexCount);

    /// <summary>Frees the buffers now (a batch that is dropped) instead of at the next reset.</summary>
    public void Dispose()
    {
        if (IsCurrent && Screen.HasGraphics)
            Release();
        GpuResources.Forget(this);
    }

    public void Release()
    {
        if (vao == 0)
            return;
        Rlgl.UnloadVertexArray(vao);
        Rlgl.UnloadVertexBuffer(positionBuffer);
        Rlgl.UnloadVertexBuffer(uvBuffer);
        Rlgl.UnloadVertexBuffer(normalBuffer);
        Rlgl.UnloadVertexBuffer(indexBuffer);
        vao = 0;
    }

    public static ushort[] ToShorts(int[] triangles)
    {
        var result = new ushort[triangles.Length];
        for (var i = 0; i < triangles.Length; i++)
            result[i] = checked((ushort)triangles[i]);
        return result;
    }
}
