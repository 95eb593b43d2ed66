using System.Numerics;

namespace Engine;

/// <summary>
/// Sphere geometry without seams: an icosahedron split into ever smaller triangles, its corners pushed out to
/// the unit sphere, so that normals blended across it stay smooth. The first twelve directions are the
/// icosahedron's corners.
/// </summary>
public static class Icosphere
{
    /// <summary>The twelve unit corners and twenty outward-facing triangles of a regular icosahedron.</summary>
    public static (Vector3[] Vertices, int[] Triangles) Icosahedron()
    {
        var t = (1f + MathF.Sqrt(5f)) / 2f;
        var v = new[]
        {
            new Vector3(-1, t, 0), new Vector3(1, t, 0), new Vector3(-1, -t, 0), new Vector3(1, -t, 0),
            new Vector3(0, -1, t), new Vector3(0, 1, t), new Vector3(0, -1, -t), new Vector3(0, 1, -t),
            new Vector3(t, 0, -1), new Vector3(t, 0, 1), new Vector3(-t, 0, -1), new Vector3(-t, 0, 1),
        };
        for (var i = 0; i < v.Length; i++)
            v[i] = Vector3.Normalize(v[i]);
        int[] f =
        [
            0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11, 1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
            3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9, 4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
        ];
        return (v, f);
    }

    /// <summary>Unit directions and outward-facing triangles of an icosahedron split <paramref name="levels"/> times.</summary>
    public static (Vector3[] Directions, int[] Triangles) Subdivided(int levels)
    {
        var (v, f) = Icosahedron();
        var vertices = new List<Vector3>(v);
        var faces = f.ToList();
        for (var level = 0; level < levels; level++)
        {
            var midpoints = new Dictionary<(int, int), int>();
            int Mid(int a, int b)
            {
                var key = a < b ? (a, b) : (b, a);
                if (!midpoints.TryGetValue(key, out var index))
                {
                    index = vertices.Count;
                    vertices.Add(Vector3.Normalize(vertices[a] + vertices[b]));
                    midpoints[key] = index;
                }
                return index;
            }
            var next = new List<int>(faces.Count * 4);
            for (var i = 0; i < faces.Count; i += 3)
            {
                int a = faces[i], b = faces[i + 1], c = faces[i + 2];
                int ab = Mid(a, b), bc = Mid(b, c), ca = Mid(c, a);
                next.AddRange([a, ab, ca, b, bc, ab, c, ca, bc, ab, bc, ca]);
            }
            faces = next;
        }
        var directions = vertices.ToArray();
        var triangles = faces.ToArray();
        for (var i = 0; i < triangles.Length; i += 3)
        {
            var (a, b, c) = (directions[triangles[i]], directions[triangles[i + 1]], directions[triangles[i + 2]]);
            if (Vector3.Dot(Vector3.Cross(b - a, c - a), a + b + c) < 0)
                (triangles[i + 1], triangles[i + 2]) = (triangles[i + 2], triangles[i + 1]);
        }
        return (directions, triangles);
    }
}
