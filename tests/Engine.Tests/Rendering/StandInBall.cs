using System.Numerics;

namespace Engine.Tests.Rendering;

/// <summary>
/// A stand-in for the game's ball mesh, so that engine tests and the shipped render-test scene can name
/// "meshes/Ball" without the game: a sphere of radius 0.5 whose four blend shapes each swell it a little more.
/// </summary>
public static class StandInBall
{
    [MeshSource("Ball")]
    public static Mesh Create()
    {
        var (directions, triangles) = Icosphere.Subdivided(2);
        var mesh = new Mesh("Ball") { Vertices = directions.Select(d => d * 0.5f).ToArray() };
        mesh.Triangles = triangles;
        mesh.Normals = directions;
        mesh.UV = directions.Select(d => new Vector2(0.5f + d.X / 2, 0.5f - d.Y / 2)).ToArray();
        string[] names = ["Cube", "Star", "Molecule", "Squash"];
        for (var i = 0; i < names.Length; i++)
            mesh.AddBlendShape(names[i], directions.Select(d => d * 0.05f * (i + 1)).ToArray());
        return mesh;
    }
}
