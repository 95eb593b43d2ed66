namespace Framework.Data.Serialization;

/// <summary>Limits a serializer class to the listed context types; a serializer without it serves every context.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public sealed class SpecificSerializer : Attribute
{
    public SpecificSerializer(params Type[] types)
    {
        Types = types;
    }

    public Type[] Types;
}
