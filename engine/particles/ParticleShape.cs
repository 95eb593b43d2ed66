using System.Numerics;

namespace Engine;

/// <summary>The emitter's shape, in the system's own space. Scene files: "Shape": {"Type": "Sphere", "Radius": 0.2}.</summary>
[Serializable]
public sealed class ParticleShape
{
    public ParticleShapeType Type = ParticleShapeType.Cone;

    /// <summary>Radius of the ball, or of the cone's base disc.</summary>
    public float Radius = 0.5f;

    /// <summary>Half-angle of the cone in degrees.</summary>
    public float Angle = 25f;

    /// <summary>A start point and a unit direction of flight.</summary>
    internal (Vector3 Position, Vector3 Direction) Sample(Random random)
    {
        switch (Type)
        {
            case ParticleShapeType.Cone:
            {
                var a = random.NextSingle() * 2f * MathF.PI;
                var r = MathF.Sqrt(random.NextSingle());
                var (cos, sin) = (MathF.Cos(a), MathF.Sin(a));
                var spread = MathF.Tan(Math.Clamp(Angle, 0f, 89f) * MathF.PI / 180f);
                var position = new Vector3(cos * r * Radius, sin * r * Radius, 0f);
                var direction = Vector3.Normalize(new Vector3(cos * r * spread, sin * r * spread, 1f));
                return (position, direction);
            }
            default:
            {
                var d = RandomDirection(random);
                if (Type == ParticleShapeType.Hemisphere)
                    d.Y = MathF.Abs(d.Y);
                return (d * Radius * MathF.Cbrt(random.NextSingle()), d);
            }
        }
    }

    private static Vector3 RandomDirection(Random random)
    {
        var z = random.NextSingle() * 2f - 1f;
        var a = random.NextSingle() * 2f * MathF.PI;
        var r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }
}
