using System.Numerics;

namespace Engine;

/// <summary>
/// The meshes generated in code. Each fits a unit box around the origin (the cube and wedge span -0.5 to 0.5,
/// the sphere and cylinder have radius 0.5, the plane is 1 x 1 in x and z facing up). Scene files reach them
/// as {"asset": "meshes/Cube"} (Cube, Sphere, Plane, Cylinder, Wedge); a program adds its own with <see cref="MeshSource"/>.
/// </summary>
public static class Primitives
{
    public static Mesh Cube()
    {
        var b = new MeshBuilder();
        const float h = 0.5f;
        foreach (var n in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ })
        {
            var (u, v) = FaceAxes(n);
            var c = n * h;
            b.Quad(c - u * h - v * h, c + u * h - v * h, c + u * h + v * h, c - u * h + v * h, n);
        }
        return b.Build("Cube");
    }

    /// <summary>A latitude-longitude sphere; <paramref name="segments"/> around, <paramref name="rings"/> from pole to pole.</summary>
    public static Mesh Sphere(int segments = 32, int rings = 16)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        ArgumentOutOfRangeException.ThrowIfLessThan(rings, 2);
        var b = new MeshBuilder();
        for (var r = 0; r <= rings; r++)
        {
            var phi = MathF.PI * r / rings;
            for (var s = 0; s <= segments; s++)
            {
                var theta = 2 * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                b.Add(n * 0.5f, n, new Vector2((float)s / segments, (float)r / rings));
            }
        }
        var row = segments + 1;
        for (var r = 0; r < rings; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                int i0 = r * row + s, i1 = i0 + 1, i2 = i0 + row, i3 = i2 + 1;
                if (r > 0)
                    b.Triangle(i0, i1, i2);
                if (r < rings - 1)
                    b.Triangle(i1, i3, i2);
            }
        }
        return b.Build("Sphere");
    }

    public static Mesh Plane()
    {
        var b = new MeshBuilder();
        b.Quad(new Vector3(-0.5f, 0, -0.5f), new Vector3(0.5f, 0, -0.5f), new Vector3(0.5f, 0, 0.5f), new Vector3(-0.5f, 0, 0.5f), Vector3.UnitY);
        return b.Build("Plane");
    }

    /// <summary>Upright along y, from -0.5 to 0.5, with caps.</summary>
    public static Mesh Cylinder(int segments = 24)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        var b = new MeshBuilder();
        for (var s = 0; s <= segments; s++)
        {
            var theta = 2 * MathF.PI * s / segments;
            var n = new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta));
            b.Add(n * 0.5f + new Vector3(0, -0.5f, 0), n, new Vector2((float)s / segments, 1));
            b.Add(n * 0.5f + new Vector3(0, 0.5f, 0), n, new Vector2((float)s / segments, 0));
        }
        for (var s = 0; s < segments; s++)
        {
            int a = 2 * s, c = a + 2;
            b.Triangle(a, c, a + 1);
            b.Triangle(c, c + 1, a + 1);
        }
        foreach (var y in new[] { -0.5f, 0.5f })
        {
            var n = new Vector3(0, MathF.Sign(y), 0);
            var center = b.Add(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
            var first = b.Count;
            for (var s = 0; s <= segments; s++)
            {
                var theta = 2 * MathF.PI * s / segments;
                var (cos, sin) = (MathF.Cos(theta), MathF.Sin(theta));
                b.Add(new Vector3(cos * 0.5f, y, sin * 0.5f), n, new Vector2(0.5f + cos * 0.5f, 0.5f + sin * 0.5f));
            }
            for (var s = 0; s < segments; s++)
                b.Triangle(center, first + s, first + s + 1);
        }
        return b.Build("Cylinder");
    }

    /// <summary>A ramp in the unit box: flat bottom, upright back face at x = -0.5, slope rising toward -x (the way the ball rolls).</summary>
    public static Mesh Wedge()
    {
        var b = new MeshBuilder();
        const float h = 0.5f;
        Vector3 lowFront0 = new(h, -h, -h), lowFront1 = new(h, -h, h);
        Vector3 lowBack0 = new(-h, -h, -h), lowBack1 = new(-h, -h, h);
        Vector3 top0 = new(-h, h, -h), top1 = new(-h, h, h);
        b.Quad(lowBack0, lowFront0, lowFront1, lowBack1, -Vector3.UnitY);
        b.Quad(lowBack0, lowBack1, top1, top0, -Vector3.UnitX);
        b.Quad(lowFront0, top0, top1, lowFront1, Vector3.Normalize(new Vector3(1, 1, 0)));
        foreach (var z in new[] { -h, h })
        {
            var n = new Vector3(0, 0, MathF.Sign(z));
            var a = b.Add(new Vector3(h, -h, z), n, new Vector2(1, 1));
            var c = b.Add(new Vector3(-h, -h, z), n, new Vector2(0, 1));
            var d = b.Add(new Vector3(-h, h, z), n, new Vector2(0, 0));
            b.Triangle(a, c, d);
        }
        return b.Build("Wedge");
    }

    private static (Vector3 U, Vector3 V) FaceAxes(Vector3 n)
    {
        var up = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitZ : Vector3.UnitY;
        var u = Vector3.Cross(up, n);
        return (u, Vector3.Cross(n, u));
    }
}
