/*
 * Builds the ball as one sphere mesh plus offsets that morph it into other shapes. Icosphere
 * splits an icosahedron into unit directions, and Create scales these to the base positions and
 * reuses them as normals. Each radius function says how far a shape reaches along a direction, and
 * Deltas turns that into per-vertex offsets from the sphere. All shapes therefore share one vertex
 * order and one triangle list, and the order of the AddBlendShape calls fixes their indices.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// The ball's mesh: a subdivided icosahedron (no seams, so blended normals stay smooth) of radius 0.5 with four
/// blend shapes in the order the ball expects: 0 cube, 1 star, 2 molecule, 3 squash.
/// </summary>
internal static class BallMesh
{
    /// <summary>
    /// Each level quadruples the triangles: four levels turn 20 into 5120, on 2562 shared vertices.
    /// </summary>
    public const int Subdivisions = 4;

    /// <summary>
    /// Alternate corners of a cube, which form a regular tetrahedron; each centre lies about 0.381
    /// from the origin.
    /// </summary>
    private static readonly Vector3[] atoms =
    [
        new(0.22f, 0.22f, 0.22f), new(-0.22f, -0.22f, 0.22f), new(-0.22f, 0.22f, -0.22f), new(0.22f, -0.22f, -0.22f),
    ];

    public static Mesh Create()
    {
        var (directions, triangles) = Icosphere(Subdivisions);
        var n = directions.Length;
        var positions = new Vector3[n];
        var uv = new Vector2[n];
        for (var i = 0; i < n; i++)
        {
            var d = directions[i];
            positions[i] = d * 0.5f;
            // Longitude and latitude mapping: +X lands on (0.5, 0.5) and +Y on v = 0. The clamp
            // matters because rounding can push a normalized Y just past 1, where Asin returns
            // NaN.
            uv[i] = new Vector2(0.5f + MathF.Atan2(d.Z, d.X) / (2 * MathF.PI), 0.5f - MathF.Asin(Math.Clamp(d.Y, -1f, 1f)) / MathF.PI);
        }
        var mesh = new Mesh("Ball") { Vertices = positions };
        mesh.UV = uv;
        mesh.Triangles = triangles;
        mesh.Normals = directions;

        var spikes = Icosahedron().Vertices;
        mesh.AddBlendShape("Cube", Deltas(directions, positions, CubeRadius));
        mesh.AddBlendShape("Star", Deltas(directions, positions, d => StarRadius(d, spikes)));
        mesh.AddBlendShape("Molecule", Deltas(directions, positions, MoleculeRadius));
        var squash = new Vector3[n];
        for (var i = 0; i < n; i++)
        {
            // The lowest point stays put: -0.5 * 0.55 - 0.225 = -0.5, while the top drops from 0.5
            // to 0.05.
            var p = positions[i];
            // Flattened and widened, resting on the same lowest point as the sphere.
            squash[i] = new Vector3(p.X * 1.35f, p.Y * 0.55f - 0.225f, p.Z * 1.35f) - p;
        }
        mesh.AddBlendShape("Squash", squash);
        return mesh;
    }

    /// <summary>
    /// Offsets are relative to the base sphere, so a full-weight shape puts each vertex at
    /// direction * radius(direction).
    /// </summary>
    private static Vector3[] Deltas(Vector3[] directions, Vector3[] positions, Func<Vector3, float> radius)
    {
        var result = new Vector3[directions.Length];
        for (var i = 0; i < directions.Length; i++)
            result[i] = directions[i] * radius(directions[i]) - positions[i];
        return result;
    }

    /// <summary>A rounded cube (an 8-norm ball) of half-size 0.43.</summary>
    internal static float CubeRadius(Vector3 d)
    {
        // The 8-norm of the direction: it is 1 along an axis, giving 0.43, and about 0.66 along a
        // cube diagonal, giving about 0.65.
        var s = MathF.Pow(MathF.Pow(MathF.Abs(d.X), 8) + MathF.Pow(MathF.Abs(d.Y), 8) + MathF.Pow(MathF.Abs(d.Z), 8), 1f / 8f);
        return 0.43f / s;
    }

    /// <summary>Twelve spikes along the icosahedron's corners, which are vertices of the mesh, so the tips stay sharp.</summary>
    internal static float StarRadius(Vector3 d, Vector3[] spikes)
    {
        // The largest dot product is the cosine of the angle to the nearest spike, which needs
        // both the direction and the spikes to be unit length.
        var best = 0f;
        foreach (var s in spikes)
            best = MathF.Max(best, Vector3.Dot(d, s));
        // The high power confines the spike to its tip: a cosine of 1 gives 0.70, while a face
        // centre (about 0.795) stays near 0.26.
        return 0.26f + 0.44f * MathF.Pow(best, 24f);
    }

    /// <summary>A core with four atoms around it: along each direction, the far side of whichever sphere reaches furthest.</summary>
    internal static float MoleculeRadius(Vector3 d)
    {
        // The core's radius is the floor, so directions that miss the atoms, or have one behind
        // them, still get 0.27.
        var reach = 0.27f;
        foreach (var c in atoms)
        {
            const float r = 0.22f;
            var along = Vector3.Dot(d, c);
            // Discriminant of the ray from the origin against the atom's sphere; negative means a
            // miss. Straight through an atom's centre it is 0.0484, so the reach is 0.381 + 0.22 =
            // 0.601.
            var disc = along * along - (c.LengthSquared() - r * r);
            if (disc >= 0)
                reach = MathF.Max(reach, along + MathF.Sqrt(disc));
        }
        return reach;
    }

    internal static (Vector3[] Vertices, int[] Triangles) Icosahedron()
    {
        // The golden ratio, which makes all edges of the corner layout below equally long.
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
    internal static (Vector3[] Directions, int[] Triangles) Icosphere(int levels)
    {
        var (v, f) = Icosahedron();
        // The twelve original corners keep indices 0 to 11 and are never moved, which is what
        // leaves a vertex at each star tip.
        var vertices = new List<Vector3>(v);
        var faces = f.ToList();
        for (var level = 0; level < levels; level++)
        {
            var midpoints = new Dictionary<(int, int), int>();
            int Mid(int a, int b)
            {
                // Neighbouring faces walk their shared edge in opposite directions; ordering the
                // pair gives both the same midpoint vertex instead of a duplicate.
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
                // Three corner triangles and the middle one.
                next.AddRange([a, ab, ca, b, bc, ab, c, ca, bc, ab, bc, ca]);
            }
            faces = next;
        }
        var directions = vertices.ToArray();
        var triangles = faces.ToArray();
        for (var i = 0; i < triangles.Length; i += 3)
        {
            var (a, b, c) = (directions[triangles[i]], directions[triangles[i + 1]], directions[triangles[i + 2]]);
            // The corner sum points away from the origin, so a negative dot product means the face
            // winds inward, and swapping two corners turns it round.
            if (Vector3.Dot(Vector3.Cross(b - a, c - a), a + b + c) < 0)
                (triangles[i + 1], triangles[i + 2]) = (triangles[i + 2], triangles[i + 1]);
        }
        return (directions, triangles);
    }
}
