namespace Framework.Data.Serialization;

/// <summary>Non-generic companion of <see cref="Serializer{T}"/>; nothing derives from it.</summary>
public class Serializer
{
}
