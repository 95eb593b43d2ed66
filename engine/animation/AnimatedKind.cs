namespace Engine;

/// <summary>The kinds of value a curve can drive.</summary>
internal enum AnimatedKind
{
    None,
    Float,
    Double,
    Int,
    Enum,
    Bool,
    Vector2,
    Vector3,
    Vector4,
    Color,
    MaterialFloat,
    MaterialColor,
    MaterialVector,
    Active,
}
