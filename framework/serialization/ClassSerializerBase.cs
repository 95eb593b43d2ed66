namespace Framework.Data.Serialization;

/// <summary>The record serializer of both formats, over the format's framing. Only the formats' own nested serializers derive from it.</summary>
public abstract class ClassSerializerBase : ISerializer
{
    private protected ClassSerializerBase()
    {
    }

    public int? GetSize() => null;

    public void SerializeObject(ISerializationContext context, object obj) => ((IFraming)context).WriteFields(obj, Class.Get(obj.GetType()).Fields);

    public object? DeserializeObject(ISerializationContext context)
    {
        var type = context.GetCurrentType()!;
        var record = ValueStore.Create(type);
        var byName = Class.Get(type).FieldByName;
        // A field the record no longer has is dropped; fields the data does not mention keep their constructor values.
        foreach (var (name, value) in ((IFraming)context).ReadFields())
            if (name is not null && byName.TryGetValue(name, out var field))
                field.SetValue(record, ValueStore.ForField(value, field));
        return record;
    }
}
