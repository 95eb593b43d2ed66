namespace Framework.Data.Serialization;

/// <summary>An inspector marker for list fields; serialization ignores it.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ListAttribute : Attribute
{
}
