namespace Framework.Data.Serialization;

/// <summary>
/// The enumeration serializer of both formats: the value as a 32-bit integer; numbers without a named member
/// are kept as they are. Only the formats' own nested serializers derive from it.
/// </summary>
public abstract class EnumSerializerBase : ISerializer
{
    private protected EnumSerializerBase()
    {
    }

    public int? GetSize() => 4;

    public void SerializeObject(ISerializationContext context, object obj)
    {
        EnumLayout.Check(obj.GetType());
        context.WriteInt((int)obj);
    }

    public object? DeserializeObject(ISerializationContext context)
    {
        var type = context.GetCurrentType()!;
        EnumLayout.Check(type, reading: true);
        return Enum.ToObject(type, context.ReadInt());
    }
}
