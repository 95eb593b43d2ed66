using System.Numerics;

namespace Engine;

/// <summary>Vertex arithmetic shared by meshes, blend shapes and batching.</summary>
internal static class MeshMath
{
    /// <summary>Area-weighted vertex normals; with a weld map, vertices at one position share theirs.</summary>
    public static void ComputeNormals(ReadOnlySpan<Vector3> positions, ReadOnlySpan<int> triangles, int[]? weld, Span<Vector3> normals)
    {
        normals.Clear();
        for (var t = 0; t + 2 < triangles.Length; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            var n = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            if (weld is not null)
            {
                a = weld[a];
                b = weld[b];
                c = weld[c];
            }
            normals[a] += n;
            normals[b] += n;
            normals[c] += n;
        }
        for (var i = 0; i < normals.Length; i++)
        {
            var n = weld is null ? normals[i] : normals[weld[i]];
            var length = n.Length();
            normals[i] = length > 1e-12f ? n / length : Vector3.UnitY;
        }
    }

    public static int[] Weld(Vector3[] positions)
    {
        var map = new int[positions.Length];
        var first = new Dictionary<Vector3, int>(positions.Length);
        for (var i = 0; i < positions.Length; i++)
        {
            if (!first.TryGetValue(positions[i], out var index))
                first[positions[i]] = index = i;
            map[i] = index;
        }
        return map;
    }

    /// <summary>Each vertex moved by every positive offset for the upper corner and every negative one for the lower.</summary>
    public static Bounds BlendBounds(Vector3[] positions, IReadOnlyList<Vector3[]> deltas)
    {
        if (positions.Length == 0)
            return default;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = 0; i < positions.Length; i++)
        {
            var low = positions[i];
            var high = positions[i];
            foreach (var d in deltas)
            {
                low += Vector3.Min(d[i], Vector3.Zero);
                high += Vector3.Max(d[i], Vector3.Zero);
            }
            min = Vector3.Min(min, low);
            max = Vector3.Max(max, high);
        }
        return Bounds.FromMinMax(min, max);
    }

    /// <summary>Row-vector normal matrix: the inverse transpose of the upper 3x3, so scaled normals stay perpendicular.</summary>
    public static Matrix4x4 NormalMatrix(Matrix4x4 model)
    {
        var m = model;
        m.M41 = m.M42 = m.M43 = 0;
        if (!Matrix4x4.Invert(m, out var inverse))
            return Matrix4x4.Identity;
        return Matrix4x4.Transpose(inverse);
    }
}
