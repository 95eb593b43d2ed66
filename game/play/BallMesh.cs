using System.Numerics;
using Engine;

namespace Game.Play;

/// <summary>
/// The ball's mesh, the asset "meshes/Ball": a seamless sphere of radius 0.5 (so blended normals stay smooth)
/// with four blend shapes in the order the ball expects: 0 cube, 1 star, 2 molecule, 3 squash.
/// </summary>
public static class BallMesh
{
    public const int Subdivisions = 4;

    private static readonly Vector3[] atoms =
    [
        new(0.22f, 0.22f, 0.22f), new(-0.22f, -0.22f, 0.22f), new(-0.22f, 0.22f, -0.22f), new(0.22f, -0.22f, -0.22f),
    ];

    [MeshSource("Ball")]
    public static Mesh Create()
    {
        var (directions, triangles) = Icosphere.Subdivided(Subdivisions);
        var n = directions.Length;
        var positions = new Vector3[n];
        var uv = new Vector2[n];
        for (var i = 0; i < n; i++)
        {
            var d = directions[i];
            positions[i] = d * 0.5f;
            uv[i] = new Vector2(0.5f + MathF.Atan2(d.Z, d.X) / (2 * MathF.PI), 0.5f - MathF.Asin(Math.Clamp(d.Y, -1f, 1f)) / MathF.PI);
        }
        var mesh = new Mesh("Ball") { Vertices = positions };
        mesh.UV = uv;
        mesh.Triangles = triangles;
        mesh.Normals = directions;

        var spikes = Icosphere.Icosahedron().Vertices;
        mesh.AddBlendShape("Cube", Deltas(directions, positions, CubeRadius));
        mesh.AddBlendShape("Star", Deltas(directions, positions, d => StarRadius(d, spikes)));
        mesh.AddBlendShape("Molecule", Deltas(directions, positions, MoleculeRadius));
        var squash = new Vector3[n];
        for (var i = 0; i < n; i++)
        {
            var p = positions[i];
            // Flattened and widened, resting on the same lowest point as the sphere.
            squash[i] = new Vector3(p.X * 1.35f, p.Y * 0.55f - 0.225f, p.Z * 1.35f) - p;
        }
        mesh.AddBlendShape("Squash", squash);
        return mesh;
    }

    private static Vector3[] Deltas(Vector3[] directions, Vector3[] positions, Func<Vector3, float> radius)
    {
        var result = new Vector3[directions.Length];
        for (var i = 0; i < directions.Length; i++)
            result[i] = directions[i] * radius(directions[i]) - positions[i];
        return result;
    }

    /// <summary>A rounded cube (an 8-norm ball) of half-size 0.43.</summary>
    private static float CubeRadius(Vector3 d)
    {
        var s = MathF.Pow(MathF.Pow(MathF.Abs(d.X), 8) + MathF.Pow(MathF.Abs(d.Y), 8) + MathF.Pow(MathF.Abs(d.Z), 8), 1f / 8f);
        return 0.43f / s;
    }

    /// <summary>Twelve spikes along the icosahedron's corners, which are vertices of the mesh, so the tips stay sharp.</summary>
    private static float StarRadius(Vector3 d, Vector3[] spikes)
    {
        var best = 0f;
        foreach (var s in spikes)
            best = MathF.Max(best, Vector3.Dot(d, s));
        return 0.26f + 0.44f * MathF.Pow(best, 24f);
    }

    /// <summary>A core with four atoms around it: along each direction, the far side of whichever sphere reaches furthest.</summary>
    private static float MoleculeRadius(Vector3 d)
    {
        var reach = 0.27f;
        foreach (var c in atoms)
        {
            const float r = 0.22f;
            var along = Vector3.Dot(d, c);
            var disc = along * along - (c.LengthSquared() - r * r);
            if (disc >= 0)
                reach = MathF.Max(reach, along + MathF.Sqrt(disc));
        }
        return reach;
    }
}
