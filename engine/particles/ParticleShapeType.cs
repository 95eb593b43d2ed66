namespace Engine;

/// <summary>Where particles start and which way they fly: out of a ball, out of its upper half (+y), or out of a cone along +z.</summary>
public enum ParticleShapeType
{
    Sphere,
    Hemisphere,
    Cone,
}
