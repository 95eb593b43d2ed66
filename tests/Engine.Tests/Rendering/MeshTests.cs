/*
 * Checks the built-in shapes, the error for an unknown mesh name and the refusal of malformed mesh
 * data. The shape test runs once per name in Shapes, loads the mesh through Assets and tests its
 * normals, bounds and triangle winding. The bad-data test separates what a setter refuses at once
 * from what Validate finds later.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

public class MeshTests : IDisposable
{
    private readonly TestWorld world = new();

    public void Dispose() => world.Dispose();

    public static TheoryData<string> Shapes => new() { "Cube", "Sphere", "Cylinder", "Wedge", "Ball", "Plane" };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Generated_meshes_face_outward_with_unit_normals_inside_the_unit_box(string name)
    {
        var mesh = Assets.Load<Mesh>("meshes/" + name);
        mesh.Validate();
        // An inside point of each convex shape (the box centre would lie on the wedge's slope).
        var center = mesh.Vertices.Aggregate(Vector3.Zero, (sum, v) => sum + v) / mesh.VertexCount;
        Assert.Equal(mesh.VertexCount, mesh.Normals.Length);
        Assert.Equal(mesh.VertexCount, mesh.UV.Length);
        Assert.All(mesh.Normals, n => Assert.Equal(1f, n.Length(), 3));
        // The extra 0.0001 leaves room for float rounding at the faces of the box.
        Assert.All(mesh.Vertices, v => Assert.True(MathF.Abs(v.X) <= 0.5001f && MathF.Abs(v.Y) <= 0.5001f && MathF.Abs(v.Z) <= 0.5001f, $"{v} outside the unit box"));
        var t = mesh.Triangles;
        for (var i = 0; i < t.Length; i += 3)
        {
            var (a, b, c) = (mesh.Vertices[t[i]], mesh.Vertices[t[i + 1]], mesh.Vertices[t[i + 2]]);
            // The cross product points to the side from which a, b, c run counterclockwise, and
            // its length is twice the triangle's area.
            var face = Vector3.Cross(b - a, c - a);
            // A triangle with almost no area has no dependable direction, so its winding is not
            // judged.
            if (face.LengthSquared() < 1e-12f)
                continue;
            // Every shape here is convex (the plane: faces up), so front faces point away from the middle.
            var outward = name == "Plane" ? Vector3.UnitY : (a + b + c) / 3 - center;
            Assert.True(Vector3.Dot(face, outward) > 0, $"{name} triangle {i / 3} winds inward");
        }
    }

    [Fact]
    public void Wedge_rises_toward_minus_x_like_a_ramp_the_ball_rolls_up()
    {
        var wedge = Primitives.Wedge();
        // Picks the vertices near the top; all must sit exactly on the -x side, which makes the
        // slope climb that way.
        var top = wedge.Vertices.Where(v => v.Y > 0.4f).ToArray();
        Assert.NotEmpty(top);
        Assert.All(top, v => Assert.Equal(-0.5f, v.X));
    }

    [Fact]
    public void Unknown_mesh_name_lists_the_meshes_there_are()
    {
        var e = Assert.Throws<AssetException>(() => Assets.Load<Mesh>("meshes/Torus"));
        Assert.Contains("meshes/Cube", e.Message);
        Assert.Contains("meshes/Ball", e.Message);
    }

    [Fact]
    public void Bad_mesh_data_is_refused_with_what_is_wrong()
    {
        var mesh = new Mesh("broken") { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY] };
        // Two indices do not make a triangle, so the setter itself throws.
        Assert.Throws<ArgumentException>(() => mesh.Triangles = [0, 1]);
        // Index 3 is one past the last of three vertices. The setter takes it, since the count is
        // right, and Validate reports it.
        mesh.Triangles = [0, 1, 3];
        Assert.Contains("outside its 3 vertices", Assert.Throws<InvalidOperationException>(mesh.Validate).Message);
        Assert.Throws<ArgumentException>(() => mesh.Vertices = new Vector3[Mesh.MaxVertices + 1]);
        // One offset for three vertices: a blend shape needs as many as the mesh has.
        Assert.Throws<ArgumentException>(() => mesh.AddBlendShape("short", [Vector3.Zero]));
    }
}
