namespace Framework.Data.Serialization;

/// <summary>Keeps a public field out of serialization.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class DontSerialize : Attribute
{
}
